/*
 * Checks how MouseColliderController drives a circle from the pointer: while held, the collider is
 * on and the circle sits at the pointer's world position; on release it goes off and stays put. A
 * test builds a Fixture, whose constructor loads a small scene and runs one frame, then feeds
 * samples through Frame and reads Circle and Collider. The camera stands off the origin, so a
 * conversion that forgot its position would give wrong numbers.
 */
using System.Numerics;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Liquids.Spawner;

/// <summary>The circle that follows a held pointer, seen through a main camera off the origin.</summary>
public sealed class PointerCircleTests
{
    private static readonly Vector2 CameraAt = new(0.5f, -2f);
    private static readonly Vector2 CircleStart = new(-3f, 3f);

    /// <summary>
    /// Hands the engine whatever Sample holds until a test replaces it. Before the first Frame call
    /// that is the default sample, which the never-pressed test needs to count as not held.
    /// </summary>
    private sealed class Pointer : IPointerSource
    {
        public PointerSample Sample;
        public PointerSample Read() => Sample;
    }

    private sealed class Fixture
    {
        public readonly Engine Engine;
        public readonly Pointer Source = new();
        public Entity Circle = null!;
        public CircleCollider Collider = null!;

        public Fixture(bool withCamera = true)
        {
            Engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-liquid-tests")), new CodeSceneSource().Add("Pointer", s =>
            {
                if (withCamera)
                {
                    Entity camera = s.CreateEntity("Main Camera");
                    camera.Tag = Camera.MainCameraTag;
                    camera.Position = CameraAt;
                    camera.AddComponent<Camera>().OrthographicSize = 5f;
                }
                Circle = s.CreateEntity("Finger");
                Circle.Position = CircleStart;
                Collider = Circle.AddComponent<CircleCollider>();
                Collider.Radius = 0.3f;
                Circle.AddComponent<MouseColliderController>();
            }));
            // Set before the scene loads, so the frame run below already reads this source.
            Engine.Pointer.Source = Source;
            Engine.LoadScene("Pointer");
            Engine.RunFrame(1 / 60f);
        }

        public void Frame(Vector2 pixel, bool held)
        {
            Source.Sample = new PointerSample(pixel, held);
            Engine.RunFrame(1 / 60f);
        }
    }

    // 960 design pixels show 10 units: 96 pixels a unit, the camera at the centre pixel (270, 480).
    [Theory]
    [InlineData(270f, 480f, 0.5f, -2f)]
    [InlineData(366f, 384f, 1.5f, -1f)]
    [InlineData(30f, 960f, -2f, -7f)]
    public void HeldDown_TheCircleIsOnAndSitsUnderThePointer(float px, float py, float x, float y)
    {
        // In the second row the pixel is 96 right of the centre, +1 in X, and 96 above it (480 -
        // 384), +1 in Y because pixel Y grows downwards: (0.5, -2) becomes (1.5, -1).
        var f = new Fixture();
        f.Frame(new Vector2(px, py), held: true);

        Assert.True(f.Collider.Enabled);
        Assert.True(Vector2.DistanceSquared(new Vector2(x, y), f.Circle.Position) < 1e-8f, $"at {f.Circle.Position}");
    }

    [Fact]
    public void Released_TheCircleGoesOffWhereItIs_AndComesBackOnTheNextPress()
    {
        var f = new Fixture();
        f.Frame(new Vector2(366f, 384f), held: true);
        // This pixel would map to (-2, -7), so a circle still at (1.5, -1) shows that a released
        // pointer is not followed.
        f.Frame(new Vector2(30f, 960f), held: false);

        Assert.False(f.Collider.Enabled);
        Assert.True(Vector2.DistanceSquared(new Vector2(1.5f, -1f), f.Circle.Position) < 1e-8f);

        f.Frame(new Vector2(270f, 480f), held: true);
        Assert.True(f.Collider.Enabled);
        Assert.True(Vector2.DistanceSquared(CameraAt, f.Circle.Position) < 1e-8f);
    }

    [Fact]
    public void NeverPressed_TheCircleIsOffFromTheFirstFrame()
    {
        var f = new Fixture();
        Assert.False(f.Collider.Enabled);
        Assert.Equal(CircleStart, f.Circle.Position);
    }

    [Fact]
    public void WithNoCamera_TheCircleStaysPut_AndThatIsNotedOnce()
    {
        var f = new Fixture(withCamera: false);
        // Five held frames all lack a camera, so a single warning shows it is not repeated per
        // frame.
        for (int i = 0; i < 5; i++) f.Frame(new Vector2(100f, 100f), held: true);

        Assert.True(f.Collider.Enabled);
        Assert.Equal(CircleStart, f.Circle.Position);
        Assert.Single(f.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("MouseColliderController"));
    }
}

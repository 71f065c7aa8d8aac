/*
 * Checks how a single drop ages, vanishes, caps its fall speed and clears its trail. The Fixture
 * builds one weightless drop with a trail; Throw makes it active with a life time and velocity,
 * and Frames lets it act on them. Only the last test uses a LiquidWorld with a real spawner,
 * because it needs a drop that is taken back and thrown again.
 */
using System.Numerics;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Vandrel;

namespace Sendero.Tests.Liquids.Spawner;

/// <summary>One drop on its own: switching, ageing and the fall-speed cap. Weightless, so only what the
/// test gives it moves it.</summary>
public sealed class DropTests
{
    private sealed class Fixture
    {
        public readonly Engine Engine;
        public MetaballParticleClass Drop = null!;
        public RigidBody Body = null!;
        public TrailRenderer Trail = null!;

        public Fixture()
        {
            Engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-liquid-tests")), new CodeSceneSource().Add("Drop", s =>
            {
                Entity e = s.CreateEntity("Drop");
                LiquidWorld.FillDrop(e);
                Drop = e.GetComponent<MetaballParticleClass>()!;
                Body = e.GetComponent<RigidBody>()!;
                Trail = e.AddComponent<TrailRenderer>();
                // Far longer than any run here, so a trail that comes out empty was cleared and
                // did not just fade.
                Trail.Time = 100f;
            }));
            Engine.LoadScene("Drop");
            Frames(1);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Engine.RunFrame(LiquidWorld.Dt);
        }

        /// <summary>
        /// The velocity is set last, so the next frame starts from exactly the value given here.
        /// </summary>
        public void Throw(float lifeTime, Vector2 velocity)
        {
            Drop.LifeTime = lifeTime;
            Drop.Active = true;
            Body.Velocity = velocity;
        }
    }

    /// <summary>
    /// Only the downward part is limited: (2, -12) becomes (2, -8) and (-4, -30) becomes (-4, -8).
    /// A rise of 5 and a fall of exactly 8 pass unchanged, and x is never touched.
    /// </summary>
    [Theory]
    [InlineData(2f, -12f, 2f, -8f)]
    [InlineData(-3f, 5f, -3f, 5f)]
    [InlineData(0f, -8f, 0f, -8f)]
    [InlineData(-4f, -30f, -4f, -8f)]
    public void OnItsNextFrame_AFallFasterThanEightIsCapped_NothingElseIs(float vx, float vy, float ex, float ey)
    {
        var f = new Fixture();
        f.Throw(5f, new Vector2(vx, vy));
        f.Frames(1);
        Assert.Equal(new Vector2(ex, ey), f.Body.Velocity);
    }

    [Fact]
    public void ASwitchedOffDropIsNotCapped()
    {
        var f = new Fixture();
        f.Throw(5f, Vector2.Zero);
        f.Drop.Active = false;
        f.Body.Velocity = new Vector2(0f, -12f);
        // Clearing Active switched the entity off too. Turning it back on lets it take part in the
        // frame, so only the cleared flag can explain the missing cap.
        f.Drop.Entity.SetActive(true);
        f.Frames(1);
        Assert.Equal(new Vector2(0f, -12f), f.Body.Velocity);
    }

    [Fact]
    public void ADropWithLifeTimeFive_VanishesOnTheFirstFrameItsAgePassesFive()
    {
        var f = new Fixture();
        f.Throw(5f, Vector2.Zero);
        // Its age grows one frame time a frame from the first frame after the throw.
        f.Frames(300);
        Assert.True(f.Drop.Active);
        Assert.True(f.Drop.Entity.ActiveSelf);
        // The age must exceed five, not just reach it, and it is a sum of some 300 small steps;
        // two frames leave room for rounding.
        f.Frames(2);
        Assert.False(f.Drop.Active);
        Assert.False(f.Drop.Entity.ActiveSelf);
        Assert.Equal(0f, f.Drop.Age);
    }

    [Fact]
    public void ANegativeLifeTime_NeverVanishes_ButIsStillCapped()
    {
        var f = new Fixture();
        f.Throw(-1f, new Vector2(1f, -12f));
        f.Frames(900);
        Assert.True(f.Drop.Active);
        Assert.Equal(new Vector2(1f, -8f), f.Body.Velocity);
        // After 900 frames the age is still zero, so a negative life time stops the ageing itself,
        // not only the vanishing.
        Assert.Equal(0f, f.Drop.Age);
    }

    [Fact]
    public void ThrownAgain_TheDropsTrailStartsEmpty()
    {
        var f = new Fixture();
        f.Throw(5f, new Vector2(3f, 0f));
        f.Frames(10);
        Assert.True(f.Trail.PointCount > 5);
        f.Drop.Active = false;
        // Moved while off: points kept from the first flight would draw a streak from the old
        // place to this one.
        f.Drop.Entity.Position = new Vector2(-4f, 4f);
        f.Drop.Active = true;
        Assert.Equal(0, f.Trail.PointCount);
    }

    [Fact]
    public void WithoutMObject_ActiveOnlyFlipsTheFlag()
    {
        var f = new Fixture();
        f.Throw(5f, new Vector2(3f, 0f));
        f.Frames(10);
        int points = f.Trail.PointCount;
        // MObject is what links the flag to the entity. Without it, switching off leaves the
        // entity active and the trail's points in place.
        f.Drop.MObject = null;
        f.Drop.Active = false;
        Assert.True(f.Drop.Entity.ActiveSelf);
        Assert.Equal(points, f.Trail.PointCount);
    }

    [Fact]
    public void ADropTakenBackByRestore_KeepsItsAge_AndThrownAgainLivesOnlyTheRest()
    {
        var w = new LiquidWorld(1, s => s.Dynamic = false);
        w.Frame();
        Assert.Single(w.Throws);
        // Uses up about three of the drop's five seconds; being taken back does not reset its age,
        // so about two remain.
        w.RunFor(3f);
        w.Spawner.Restore();
        Assert.Equal(0, w.ActiveDrops());

        w.Spawner.Spawn(0);
        w.Frame();
        Assert.Equal(2, w.Throws.Count);
        // The loop ends when the drop vanishes, or after six seconds, so a drop that never
        // vanishes fails the range check rather than hanging the test.
        double rethrown = w.Now;
        while (w.ActiveDrops() == 1 && w.Now - rethrown < 6) w.Frame();

        Assert.InRange(w.Now - rethrown, 2.0 - LiquidWorld.Dt, 2.0 + 3 * LiquidWorld.Dt);
    }
}

/*
 * Checks the shipped liquid state machines in two ways: one is played in a live engine, and three
 * are read as plain clip data. RisingWaterArea builds a two-entity scene in code, a parent
 * carrying the machine and a child named "Water", and returns engine, machine and child so the
 * test can step frames and read the child's local position. The wrap check needs no engine,
 * because it only evaluates curves at time zero and at the clip's duration. Both take their
 * machines from one lazily loaded library.
 */
using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content.Liquid;

/// <summary>
/// The liquid machines as shipped: rising water waits for "Sube", rises its "Water" part by 1.5 units and
/// stays up; no looping liquid clip makes a visible part jump when it wraps round.
/// </summary>
public sealed class LiquidMachineTests
{
    private const float Dt = 1f / 60f;
    private const float Rise = 1.5f;
    /// <summary>
    /// Highest drift allowed above a resting height. With the 1e-4 float tolerance, idle offsets
    /// may run from -0.0001 to 0.0301.
    /// </summary>
    private const float Bob = 0.03f;
    /// <summary>
    /// Away from zero on both axes, so a clip that wrote absolute positions instead of offsets from
    /// the rest would fail the checks.
    /// </summary>
    private static readonly Vector2 WaterRest = new(0.4f, -2f);

    private static readonly Lazy<AnimationLibrary> Library = new(() =>
        AnimationLibrary.Load(Path.Combine(RepositoryScenesTests.ScenesFolder(), "animations"), new Log()));

    [Fact]
    public void RisingWaterWaitsForSubeThenRisesSmoothlyAndStaysUp()
    {
        var (engine, machine, water) = RisingWaterArea();
        float Offset() => water.LocalPosition.Y - WaterRest.Y;

        for (int i = 0; i < 300; i++)
        {
            engine.RunFrame(Dt);
            Assert.InRange(Offset(), -1e-4f, Bob + 1e-4f);
        }
        Assert.Equal(WaterRest.X, water.LocalPosition.X, 4);

        machine.SetTrigger("Sube");
        engine.RunFrame(Dt);
        float previous = Offset();
        float atHalfTime = float.NaN;
        // Together with the frame just run this makes 180 frames, or 3 s. Frame 90 falls about 1.5
        // s after the trigger, where the offset must lie between 0.6 and 0.9.
        for (int i = 1; i < 180; i++)
        {
            engine.RunFrame(Dt);
            float now = Offset();
            Assert.True(now >= previous - 1e-4f, $"the water sank while rising, {previous:F3} to {now:F3} at frame {i}");
            previous = now;
            if (i == 90) atHalfTime = now;
        }
        // Eased, so it starts and ends slowly and is half-way up half-way through.
        Assert.InRange(atHalfTime, Rise * 0.4f, Rise * 0.6f);

        // Ten seconds at the top, where the offset must stay between 1.48 and about 1.53. A second
        // rise would start from the bottom and leave that range.
        for (int i = 0; i < 600; i++)
        {
            engine.RunFrame(Dt);
            Assert.InRange(Offset(), Rise - 0.02f, Rise + Bob + 1e-4f);
            if (i == 100) machine.SetTrigger("Sube"); // a late drop must not send it round again
        }
        Assert.Equal(WaterRest.X, water.LocalPosition.X, 4);
    }

    public static TheoryData<string> LiquidMachines() => new() { "RisingWater", "WaterWallFlow", "SpoutDrip" };

    [Theory]
    [MemberData(nameof(LiquidMachines))]
    public void LoopingClipsHideOrHoldTheirPartsAtTheWrap(string name)
    {
        StateMachineDefinition machine = Library.Value.Find(name) ?? throw new Xunit.Sdk.XunitException($"no machine {name}");
        foreach (AnimationClip clip in machine.Clips.Where(c => c.Wrap == ClipWrap.Loop))
        foreach (IGrouping<string, AnimationTrack> part in clip.Tracks.GroupBy(t => t.TargetPath))
        {
            AnimationTrack? alpha = part.FirstOrDefault(t => t.Property == TrackProperty.Alpha);
            bool hiddenAtWrap = alpha is not null
                && alpha.Curves[0].Evaluate(0f) < 0.01f && alpha.Curves[0].Evaluate(clip.Duration) < 0.01f;
            // A part that is transparent at both ends of the clip may jump back unseen, so its
            // other tracks are not compared.
            if (hiddenAtWrap) continue;
            foreach (AnimationTrack track in part)
            for (int c = 0; c < track.Curves.Count; c++)
            {
                float start = track.Curves[c].Evaluate(0f), end = track.Curves[c].Evaluate(clip.Duration);
                Assert.True(MathF.Abs(start - end) < 1e-3f,
                    $"{name}/{clip.Name}: part \"{part.Key}\" {track.Property} jumps from {end} to {start} at the wrap");
            }
        }
    }

    private static (Engine, AnimationStateMachine, Entity) RisingWaterArea()
    {
        // Filled in by the scene callback, so neither local is usable until the scene has loaded.
        Entity water = null!;
        AnimationStateMachine machine = null!;
        var engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("Pool", s =>
        {
            Entity area = s.CreateEntity("RisingArea");
            water = s.CreateEntity("Water", area);
            water.LocalPosition = WaterRest;
            machine = new AnimationStateMachine { Controller = "RisingWater" };
            area.AddComponent(machine);
        }));
        engine.Animation.Library = Library.Value;
        engine.LoadScene("Pool");
        // A frame of zero length lets the scene start without using up clip time, so the caller
        // begins in "Idle" at the rest position.
        engine.RunFrame(0f);
        Assert.Equal("Idle", machine.CurrentState);
        return (engine, machine, water);
    }
}

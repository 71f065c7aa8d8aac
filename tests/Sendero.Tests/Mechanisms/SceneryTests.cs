/*
 * Tests four small scenery scripts, each in a SceneryWorld whose constructor runs the build
 * callback, loads the scene and plays one frame. Entities and scripts made in the callback are
 * captured in locals, so the test can inspect them afterwards. Time then moves only through Frames
 * or Move, which makes drift and visits countable in frames of 1/60 s. Results are read from
 * positions, log lines, collider state, or small helper behaviours that record what they saw.
 */
using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Mechanisms;

/// <summary>Clouds, butterflies, hinges and the rock catch.</summary>
public sealed class SceneryTests
{
    private static readonly Vector2 CloudStart = new(0f, 2f);
    private static readonly Vector2 CloudReturn = new(3f, 1f);

    /// <summary>A cloud drifting left at 2 units a second towards a marker with the given tag at x = -3.</summary>
    private static (SceneryWorld, Entity Cloud) Sky(string markerTag)
    {
        Entity cloud = null!;
        var world = new SceneryWorld(s =>
        {
            SceneryWorld.Area(s, "Marca", new Vector2(-3f, 2f), new Vector2(0.2f, 6f), markerTag);
            cloud = s.CreateEntity("Nube");
            cloud.LocalPosition = CloudStart;
            // A kinematic body keeps gravity out of it, so the height stays at CloudStart.Y while
            // the script moves the cloud.
            cloud.AddComponent<RigidBody>().Kind = BodyKind.Kinematic;
            cloud.AddComponent(new BoxCollider { Size = new Vector2(0.2f, 0.2f), IsTrigger = true });
            var nubes = cloud.AddComponent<Nubes>();
            nubes.Velocidad = 2f;
            nubes.PosX = CloudReturn.X;
            nubes.PosY = CloudReturn.Y;
        });
        return (world, cloud);
    }

    /// <summary>
    /// Sixty frames are one second of real time, so the drift is 2 units times the time scale: at
    /// 0.5 the cloud moves 1 unit, at 0 it stands still.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    public void ACloudDriftsLeftAtItsSpeed_InGameTime(float timeScale, float expectedDrift)
    {
        var (world, cloud) = Sky("Agua");
        world.Engine.Time.TimeScale = timeScale;
        // The constructor has already played one frame, so the drift is measured from here and not
        // from CloudStart.
        float before = cloud.Position.X;

        world.Frames(60);

        Assert.Equal(before - expectedDrift, cloud.Position.X, 3);
        Assert.Equal(CloudStart.Y, cloud.Position.Y);
    }

    [Theory]
    [InlineData("Agua", true)]
    [InlineData("Player", false)]
    [InlineData("", false)]
    public void ACloudJumpsBackOnlyFromWater(string markerTag, bool jumpsBack)
    {
        var (world, cloud) = Sky(markerTag);

        // It reaches the marker at about 1.4 s; step until something happens or it is well past.
        while (world.Engine.Time.Now < 2.0 && world.LogCount(Nubes.ResetLog) == 0) world.Frames(1);

        // The loop ends on the reset log line or at 2 s. With no reset the cloud has by then
        // drifted about 4 units, to x near -4, which is past the -3.5 asked for below.
        if (jumpsBack)
        {
            // Back at its return point, less this frame's drift.
            Assert.True(Vector2.Distance(cloud.Position, CloudReturn) < 2 * 2f * SceneryWorld.Dt, $"the cloud is at {cloud.Position}");
            world.Frames(30);
            // Thirty-one frames of drift: the one that did the reset plus the thirty just run.
            // That gives 3 - 2 * 31/60, about 1.97. The single log line shows that the return did
            // not set off another reset.
            Assert.Equal(CloudReturn.X - 2f * (31 * SceneryWorld.Dt), cloud.Position.X, 1);
            Assert.Equal(1, world.LogCount(Nubes.ResetLog));
        }
        else
        {
            Assert.True(cloud.Position.X < -3.5f, $"the cloud is at {cloud.Position}");
            Assert.Equal(0, world.LogCount(Nubes.ResetLog));
        }
    }

    /// <summary>
    /// The hero makes two visits with a departure between them, so two flights are expected. The
    /// thirty frames of staying would raise the count if the script reacted to presence instead of
    /// arrival.
    /// </summary>
    [Theory]
    [InlineData("Player", 2)]
    [InlineData("Enemy", 0)]
    [InlineData("", 0)]
    public void AButterflyFliesOffAtEveryNewVisitOfTheHero(string visitorTag, int flights)
    {
        Entity visitor = null!;
        FlightCounter counter = null!;
        var world = new SceneryWorld(s =>
        {
            Entity butterfly = SceneryWorld.Area(s, "Mariposa", Vector2.Zero, new Vector2(1f, 1f));
            // The FlightWatch machine calls Flew on this entity whenever its Fly clip starts, and
            // FlightCounter receives that call. The count therefore covers flights really begun by
            // the machine, not just triggers sent.
            butterfly.AddComponent(new AnimationStateMachine { Controller = "FlightWatch" });
            butterfly.AddComponent<Mariposa>();
            counter = butterfly.AddComponent<FlightCounter>();
            visitor = SceneryWorld.Figure(s, "Visitante", visitorTag, SceneryWorld.Away);
        });

        world.Move(visitor, Vector2.Zero);
        world.Frames(30); // staying near sends it off no more
        world.Move(visitor, SceneryWorld.Away);
        // Slightly off centre but still overlapping: the half-unit figure lies well within reach
        // of the one-unit area.
        world.Move(visitor, new Vector2(0.2f, 0f));
        world.Frames(3);

        Assert.Equal(flights, counter.Flights);
    }

    [Theory]
    [InlineData(false, true, false, "Abre2")]
    [InlineData(true, true, true, "Abre1 Abre2 Abre3")]
    [InlineData(true, false, true, "Abre1 Abre3")]
    [InlineData(false, false, false, "")]
    public void HingesRaiseTheFlagsAskedForBeforeTheirFirstFrame(bool one, bool two, bool three, string raised)
    {
        AnimationStateMachine animator = null!;
        FlagsAtFirstFrame seen = null!;
        // The world itself is not kept, because its constructor already plays the first frame, and
        // that is all this test needs.
        new SceneryWorld(s =>
        {
            Entity hinges = s.CreateEntity("Bisagras");
            animator = hinges.AddComponent<AnimationStateMachine>();
            var bisagras = hinges.AddComponent<Bisagras>();
            bisagras.UnSegundo = one;
            bisagras.DosSegundos = two;
            bisagras.TresSegundos = three;
            // Later on the same entity: its first frame comes right after the hinges'.
            seen = hinges.AddComponent<FlagsAtFirstFrame>();
            seen.Animator = animator;
        });

        // The names come in the fixed order in which the helper asks for them. An empty string
        // means it looked and found none, while "?" would mean that its first frame never came.
        Assert.Equal(raised, seen.Raised);
    }

    /// <summary>
    /// The rows separate name from tag: a "Roca" with another tag still arms the catch, while an
    /// entity only tagged "Roca", or whose name merely contains it, does not.
    /// </summary>
    [Theory]
    [InlineData("Roca", "", true)]
    [InlineData("Roca", "Enemy", true)]
    [InlineData("Piedra", "Roca", false)]
    [InlineData("HitRoca", "", false)]
    [InlineData("Roca 1", "", false)]
    public void ARockCatchArmsOnlyForAnEntityNamedRoca(string name, string tag, bool arms)
    {
        EdgeCollider edge = null!;
        Entity rock = null!;
        var world = new SceneryWorld(s =>
        {
            Entity pit = SceneryWorld.Area(s, "Foso", new Vector2(0f, -1f), new Vector2(1f, 0.4f));
            edge = pit.AddComponent<EdgeCollider>();
            edge.Points = new List<Vector2> { new(-0.5f, 0.5f), new(0.5f, 0.5f) };
            // Starts off, so that finding it enabled later can only be the result of the catch
            // arming.
            edge.Enabled = false;
            pit.AddComponent<Roca>();
            rock = SceneryWorld.Figure(s, name, tag, SceneryWorld.Away);
        });

        world.Move(rock, new Vector2(0f, -1f));
        Assert.Equal(arms, edge.Enabled);

        // Once on, it stays on after the rock has gone.
        world.Move(rock, SceneryWorld.Away);
        Assert.Equal(arms, edge.Enabled);
    }
}

/// <summary>Notes, at its own first frame, which opening flags an animator holds.</summary>
internal sealed class FlagsAtFirstFrame : Behaviour
{
    public AnimationStateMachine Animator = null!;
    /// <summary>
    /// Holds "?" until the first frame, so a missed callback cannot pass for an empty set of flags.
    /// </summary>
    public string Raised = "?";

    protected internal override void OnFirstFrame()
    {
        var flags = new List<string>();
        foreach (string flag in new[] { "Abre1", "Abre2", "Abre3" })
            if (Animator.GetFlag(flag)) flags.Add(flag);
        Raised = string.Join(" ", flags);
    }
}

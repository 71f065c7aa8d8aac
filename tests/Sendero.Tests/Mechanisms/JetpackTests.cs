using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Mechanisms;

/// <summary>
/// The jetpack's ride: the touch, the flight round its path, the stop and its stop box. A probe tagged
/// "Player" touches it for one frame and is taken away, so no later touch happens unless a test makes one.
/// </summary>
public sealed class JetpackTests
{
    private const float Frame = LauncherWorld.Dt;
    private const float Near = 0.05f;

    // A square's worth of path in the air: up 2, right 2, then the long way back to A.
    private static readonly Vector2 A = new(0f, 3f), B = new(0f, 5f), C = new(2f, 5f);

    private sealed class Ride
    {
        public LauncherWorld World = null!;
        public JetpackScript Jetpack = null!;
        public ClipWatch Clips = null!;
        public SoundSource Sound = null!;
        public BoxCollider StopBox = null!;
        public Entity Probe = null!;
        public double TouchedAt;

        public Vector2 Position => Jetpack.Entity.Position;

        public void Touch()
        {
            World.Touch(Probe, Jetpack.Entity);
            TouchedAt = World.Now - Frame;
        }

        public double Since => World.Now - TouchedAt;

        /// <summary>Runs on to the given time after the latest touch.</summary>
        public void RunTo(double secondsAfterTouch) => World.Frames((int)Math.Round((secondsAfterTouch - Since) / Frame));
    }

    private static Ride Build(float ride, Vector2 at, params Vector2[] path)
    {
        var r = new Ride();
        r.World = new LauncherWorld((s, _) => r.Jetpack = LauncherWorld.Jetpack(s, at, ride, path));
        r.Clips = r.Jetpack.Entity.GetComponent<ClipWatch>()!;
        r.Sound = r.Jetpack.Entity.GetComponent<SoundSource>()!;
        r.StopBox = r.Jetpack.BoxDetener!.GetComponent<BoxCollider>()!;
        r.Probe = r.World.Probe("Player", new Vector2(-40f, -40f));
        r.World.Frames(1);
        return r;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Near, $"expected about {expected}, found {actual}");

    [Fact]
    public void TheTouchFliesThePathRoundAtTheDefaultSpeedUntilTheRideIsOver()
    {
        Ride r = Build(3f, A, A, B, C);
        Assert.Equal(2f, r.Jetpack.moveSpeed);
        Assert.False(r.Jetpack.Activa);
        r.World.RunFor(1f);
        AssertNear(A, r.Position);

        r.Touch();
        Assert.True(r.Jetpack.Activa);

        float diagonal = MathF.Sqrt(0.5f);
        var checkpoints = new (double At, Vector2 Where, int FlyingTo)[]
        {
            (0.5, new Vector2(0f, 4f), 1),
            (1.5, new Vector2(1f, 5f), 2),
            // After C the path closes: back towards A.
            (2.5, C - new Vector2(diagonal, diagonal), 0),
            // Six units flown: two along C to A, and there it stays.
            (3.5, C - 2f * new Vector2(diagonal, diagonal), 0),
            (5.0, C - 2f * new Vector2(diagonal, diagonal), 0),
        };
        foreach (var (at, where, flyingTo) in checkpoints)
        {
            r.RunTo(at);
            AssertNear(where, r.Position);
            Assert.Equal(flyingTo, r.Jetpack.waypointIndex);
        }
        Assert.Equal(0f, r.Jetpack.moveSpeed);
        Assert.True(r.Jetpack.Activa);
    }

    [Theory]
    [InlineData(3f, 2.5, 3.0)]
    [InlineData(1f, 0.5, 1.0)]
    // Half a second or less: "Termina" at once, and the stop half a second after it.
    [InlineData(0.5f, Frame, 0.5)]
    [InlineData(0.2f, Frame, 0.5)]
    [InlineData(0f, Frame, 0.5)]
    public void TheRideEndsWithTerminaHalfASecondBeforeTheStop(float ride, double terminaAfter, double stopAfter)
    {
        Ride r = Build(ride, A, A, B, C);
        r.Touch();
        Assert.True(r.StopBox.Enabled);
        Assert.True(r.Sound.IsPlaying);
        Assert.Equal(1, r.Clips.Count("Inicia"));

        double stoppedAt = r.World.RunUntil(() => r.Jetpack.moveSpeed == 0f, ride + 1f) - r.TouchedAt;
        Assert.InRange(stoppedAt, stopAfter - Frame, stopAfter + 2 * Frame);
        Assert.False(r.StopBox.Enabled);
        Assert.True(r.Sound.IsPaused);

        // The machine takes a trigger at its next step, a frame after the routine set it.
        double termina = Assert.Single(r.Clips.Times("Termina")) - r.TouchedAt;
        Assert.InRange(termina, terminaAfter - Frame, terminaAfter + 2 * Frame);

        Vector2 stoppedHere = r.Position;
        r.World.RunFor(1f);
        Assert.Equal(stoppedHere, r.Position);
        Assert.Single(r.Clips.Times("Termina"));
    }

    [Fact]
    public void ASingleWaypointIsFlownToAndKept()
    {
        Vector2 only = new(1f, 4f);
        Ride r = Build(3f, A, only);

        r.Touch();
        // The touch puts the jetpack on the waypoint it flies to.
        AssertNear(only, r.Position);
        r.RunTo(2.0);
        AssertNear(only, r.Position);
        Assert.Equal(0, r.Jetpack.waypointIndex);
    }

    [Fact]
    public void ATouchDuringARideJumpsToTheWaypointAheadAndTheFirstRideToEndStopsIt()
    {
        Ride r = Build(3f, A, A, B, C);
        r.Touch();
        double first = r.TouchedAt;
        r.RunTo(0.5);
        AssertNear(new Vector2(0f, 4f), r.Position);

        r.Touch();
        AssertNear(B, r.Position);
        double second = r.TouchedAt;

        // The first ride's end stops the jetpack three seconds after the first touch ...
        double stoppedAt = r.World.RunUntil(() => r.Jetpack.moveSpeed == 0f, 3f);
        Assert.InRange(stoppedAt - first, 3.0 - Frame, 3.0 + 2 * Frame);
        Assert.False(r.StopBox.Enabled);
        Vector2 stoppedHere = r.Position;

        // ... and the second still winds down and ends on its own time.
        r.World.RunFor(1.5f);
        List<double> termina = r.Clips.Times("Termina");
        Assert.Equal(2, termina.Count);
        Assert.InRange(termina[0] - first, 2.5 - Frame, 2.5 + 2 * Frame);
        Assert.InRange(termina[1] - second, 2.5 - Frame, 2.5 + 2 * Frame);
        Assert.Equal(stoppedHere, r.Position);
        Assert.False(r.StopBox.Enabled);
    }

    [Fact]
    public void ATouchAfterTheStopPutsItOnItsWaypointAheadAndRunsTheStopBoxOnceMore()
    {
        Ride r = Build(1f, A, A, B, C);
        r.Touch();
        r.RunTo(1.5);
        Assert.Equal(0f, r.Jetpack.moveSpeed);
        AssertNear(new Vector2(0f, 5f), r.Position);
        Assert.Equal(2, r.Jetpack.waypointIndex);

        r.Touch();
        AssertNear(C, r.Position);
        Assert.True(r.StopBox.Enabled);
        Assert.Equal(2, r.Clips.Count("Inicia"));

        r.RunTo(1.5);
        AssertNear(C, r.Position);
        Assert.False(r.StopBox.Enabled);
        Assert.Equal(2, r.Clips.Count("Termina"));
    }

    public static TheoryData<string, Action<JetpackScript>, string> MissingParts() => new()
    {
        { "no stop box", j => j.BoxDetener = null, "BoxDetener is not set" },
        { "a stop box without a box", j => j.BoxDetener!.DestroyComponent(j.BoxDetener.GetComponent<BoxCollider>()!), "has no BoxCollider" },
        { "no path", j => j.waypoints.Clear(), "waypoints is empty" },
        { "a hole in the path", j => j.waypoints[1] = null, "waypoint 1 is not set" },
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void AMissingPartIsNotedOnceAndTheRestOfTheRideGoesOn(string what, Action<JetpackScript> remove, string warning)
    {
        Ride r = Build(1f, A, A, B, C);
        remove(r.Jetpack);
        r.World.Frames(1);

        r.Touch();
        r.RunTo(1.5);
        r.Touch();
        r.RunTo(1.5);

        string line = Assert.Single(r.World.Warnings());
        Assert.Contains(warning, line);
        Assert.True(r.Jetpack.Activa, what);
        Assert.Equal(2, r.Clips.Count("Inicia"));
        Assert.Equal(2, r.Clips.Count("Termina"));
        Assert.Equal(0f, r.Jetpack.moveSpeed);
    }
}

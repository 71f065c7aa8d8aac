/*
 * Checks the timing, origin, velocity and number of the drops a spawner throws. The tests run a
 * LiquidWorld and read its Throws list, which holds the drop, position, velocity, time and frame
 * of each throw. Some watch the throws made at start-up; the others begin from Stopped, which
 * takes the start-up drop back and clears the list, so that only their own requests are counted.
 * Requests are carried out by routines over later frames, so a test must run frames before it
 * reads the list.
 */
using System.Numerics;
using Sendero.Platform.Mathematics;
using Vandrel;

namespace Sendero.Tests.Liquids.Spawner;

/// <summary>When, from where and how fast the spawner throws its drops.</summary>
public sealed class EmissionTests
{
    /// <summary>
    /// The gap expected between two throws under the spawner's default setting. Nothing here writes
    /// it to the spawner, so it has to follow that default.
    /// </summary>
    private const float Delay = 0.05f;

    /// <summary>
    /// The limit is on the squared distance: 1e-8 allows the points to be 1e-4 apart.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.DistanceSquared(expected, actual) < 1e-8f, $"expected {expected}, got {actual}");

    [Fact]
    public void WithTheDefaults_AFortyDropPoolComesOutOverTwoSeconds_ThenEachDropIsThrownAgainAfterItsLifeTime()
    {
        var w = new LiquidWorld(40);
        // Forty drops have 39 gaps of 0.05 s, 1.95 s in all, so 2.1 s covers the whole pool and
        // ends before the first drop's five seconds are up.
        w.RunFor(2.1f);

        Assert.Equal(40, w.Throws.Count);
        Assert.Equal(w.FirstFrame + 1, w.Throws[0].Frame);
        for (int i = 1; i < 40; i++)
            Assert.InRange(w.Throws[i].Time - w.Throws[i - 1].Time, Delay - 1e-4, Delay + 1e-4);
        Assert.InRange(w.Throws[39].Time - w.Throws[0].Time, 39 * Delay - 1e-3, 39 * Delay + 1e-3);
        // Forty different drops in forty throws: none is used twice while others still wait.
        Assert.Equal(40, w.Throws.Select(t => t.Drop).Distinct().Count());
        foreach (Throw t in w.Throws)
        {
            AssertNear(LiquidWorld.SpawnerAt, t.Position);
            AssertNear(new Vector2(1f, -1.8f), t.Velocity);
        }

        // Brings the total to 5.3 s, enough for the first drop to outlive its five seconds and be
        // thrown again within a few frames.
        w.RunFor(3.2f);
        Throw first = w.Throws[0];
        Throw again = w.Throws.First(t => t.Drop == first.Drop && t.Frame > first.Frame);
        Assert.InRange(again.Time - first.Time, 5.0, 5.0 + 3 * LiquidWorld.Dt);
        AssertNear(LiquidWorld.SpawnerAt, again.Position);
    }

    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, 1)]
    public void NoDelayBetweenDrops_TheStartUpThrowsInTheFirstFrame_AllInDynamicModeAndOneOtherwise(bool dynamic, int expected)
    {
        var w = new LiquidWorld(12, s =>
        {
            s.DelayBetweenParticles = 0f;
            s.Dynamic = dynamic;
        });
        // Read before the test runs any frame of its own, so these throws belong to building the
        // world.
        Assert.Equal(expected, w.Throws.Count);
        Assert.All(w.Throws, t => Assert.Equal(w.FirstFrame, t.Frame));
        Assert.True(w.Spawner.IsWaterInScene);

        // Thirty more frames add nothing: in dynamic mode all twelve drops are out and still
        // alive, and otherwise the single throw was the whole job.
        w.Frames(30);
        Assert.Equal(expected, w.Throws.Count);
    }

    public static TheoryData<bool, Vector2, Vector2> PassedVelocities() => new()
    {
        // DynamicChanges, the velocity passed, the velocity thrown with (initSpeed is (0.5, 2))
        { false, Vector2.Zero, new Vector2(0.5f, 2f) },
        { false, new Vector2(-3f, 1f), new Vector2(-3f, 1f) },
        { true, new Vector2(-3f, 1f), new Vector2(0.5f, 2f) },
    };

    [Theory]
    [MemberData(nameof(PassedVelocities))]
    public void AZeroVelocityOrDynamicChanges_ThrowWithInitSpeedInstead(bool dynamicChanges, Vector2 passed, Vector2 thrown)
    {
        var w = Stopped(pool: 4);
        w.Spawner.DynamicChanges = dynamicChanges;
        w.Spawner.initSpeed = new Vector2(0.5f, 2f);

        // The position (9, 9) plays no part here; only the passed velocity and DynamicChanges
        // decide the outcome.
        w.Spawner.Spawn(2, new Vector3(9f, 9f, 0f), passed, 0f);
        w.RunFor(0.2f);

        Assert.Equal(2, w.Throws.Count);
        Assert.All(w.Throws, t => AssertNear(thrown, t.Velocity));
    }

    [Fact]
    public void DynamicChanges_ApplyTheCurrentSizeAndColoursToEachThrow()
    {
        var w = Stopped(pool: 3);
        // Set after the pool was built, so the thrown drop can show these values only if they are
        // applied at the throw.
        w.Spawner.size = 0.8f;
        w.Spawner.FillColor = new Rgba(1f, 0.3f, 0f);
        w.Spawner.StrokeColor = new Rgba(1f, 0.9f, 0.2f);

        w.Spawner.Spawn(1, Vector3.Zero, Vector2.Zero, 0f);
        w.Frame();

        Assert.Single(w.Throws);
        AssertNear(new Vector2(0.8f, 0.8f), w.Throws[0].Drop.LocalScale);
        // The colours are read from the spawner's water material, whereas the size is read from
        // the thrown drop itself.
        Assert.Equal(w.Spawner.FillColor, w.Spawner.WaterMaterial!.GetColor("_Color"));
        Assert.Equal(w.Spawner.StrokeColor, w.Spawner.WaterMaterial.GetColor("_StrokeColor"));
    }

    [Fact]
    public void SpawnWithAPosition_StillThrowsFromTheSpawner()
    {
        var w = Stopped(pool: 4);
        w.Spawner.Spawn(3, new Vector3(-7f, 8f, 0f));
        w.RunFor(0.3f);

        Assert.Equal(3, w.Throws.Count);
        Assert.All(w.Throws, t => AssertNear(LiquidWorld.SpawnerAt, t.Position));
    }

    /// <summary>
    /// Zero still gives one throw, and -1 empties the pool of six. Positive counts are met exactly.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-1, 6)]
    public void OutOfDynamicMode_ACountOfKThrowsKDropsADelayApart_ZeroThrowsOne_NegativeThrowsEveryInactiveDrop(int count, int thrown)
    {
        var w = Stopped(pool: 6);
        // Frame and time are noted before the call because the first throw comes one frame after
        // it. Throw i is then due at one frame plus i times 0.05 s, so the third comes 0.1 s after
        // the first.
        long call = w.FrameCount;
        double callTime = w.Now;
        w.Spawner.Spawn(count);
        w.RunFor(1f);

        Assert.Equal(thrown, w.Throws.Count);
        Assert.Equal(call + 1, w.Throws[0].Frame);
        for (int i = 0; i < thrown; i++)
            Assert.InRange(w.Throws[i].Time - callTime, LiquidWorld.Dt + i * Delay - 1e-4, LiquidWorld.Dt + i * Delay + 1e-4);
        // A finished request leaves no routine behind.
        Assert.Equal(0, w.Engine.Routines.Count);
    }

    [Fact]
    public void WithEveryDropOut_AFreshThrowFindsNothing_AndTheDynamicRoutinesKeepWaiting()
    {
        // A negative life time keeps drops out for good, so once the five are thrown the pool has
        // nothing left to give.
        var w = new LiquidWorld(5, s => s.LifeTime = -1f);
        w.RunFor(0.5f);
        Assert.Equal(5, w.ActiveDrops());
        Assert.Equal(5, w.Throws.Count);

        w.Spawner.Spawn();
        w.RunFor(2f);

        Assert.Equal(5, w.Throws.Count);
        // The start-up routine and the one from this Spawn call both stay alive, waiting for a
        // drop to come free.
        Assert.Equal(2, w.Engine.Routines.Count);
    }

    /// <summary>
    /// Outside dynamic mode the request for five is met exactly; in dynamic mode the count does not
    /// limit it and all ten drops come out.
    /// </summary>
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 10)]
    public void AMicroSpawn_ThrowsAtItsOwnVelocity_AndSwitchesDynamicChangesOffForGood(bool dynamic, int thrown)
    {
        var w = Stopped(pool: 10);
        w.Spawner.Dynamic = dynamic;
        w.Spawner.RunMicroSpawn(new Vector3(4f, 4f, 0f), 5, new Vector2(3f, 0f));
        w.RunFor(1.5f);

        Assert.Equal(thrown, w.Throws.Count);
        Assert.All(w.Throws, t => AssertNear(new Vector2(3f, 0f), t.Velocity));
        Assert.All(w.Throws, t => AssertNear(LiquidWorld.SpawnerAt, t.Position));
        // An even gap throughout shows a single stream of throws, even when the count goes past
        // the five requested.
        for (int i = 1; i < thrown; i++)
            Assert.InRange(w.Throws[i].Time - w.Throws[i - 1].Time, Delay - 1e-4, Delay + 1e-4);
        Assert.False(w.Spawner.DynamicChanges);
    }

    [Fact]
    public void QueuedMicroSpawnsRunBeforeTheNextSpawn_AndWithNoneQueuedDynamicChangesStays()
    {
        var w = Stopped(pool: 10);
        w.Spawner.Spawn(1);
        w.RunFor(0.2f);
        // A plain Spawn with nothing queued leaves the flag on, which proves that the later change
        // comes from the queued micro spawn.
        Assert.True(w.Spawner.DynamicChanges);
        Assert.Single(w.Throws);

        w.Spawner.addMicroSpawn(Vector3.Zero, 2, new Vector2(-2f, 0f));
        // With DynamicChanges still on, this velocity would give way to initSpeed. It is thrown as
        // passed because the queued micro spawn has switched the flag off first.
        w.Spawner.Spawn(1, Vector3.Zero, new Vector2(0f, 4f), 0f);
        w.RunFor(0.5f);

        Assert.False(w.Spawner.DynamicChanges);
        var later = w.Throws.Skip(1).Select(t => t.Velocity).ToList();
        Assert.Equal(3, later.Count);
        // The velocity tells the requests apart: two throws come from the queue and one from the
        // Spawn call.
        Assert.Equal(2, later.Count(v => Vector2.DistanceSquared(v, new Vector2(-2f, 0f)) < 1e-8f));
        Assert.Equal(1, later.Count(v => Vector2.DistanceSquared(v, new Vector2(0f, 4f)) < 1e-8f));
    }

    [Fact]
    public void JustStop_EndsTheRunningRoutinesAtTheirNextDrop_AndLeavesTheThrownDropsOut()
    {
        var w = new LiquidWorld(20);
        // Stops partway: at 0.05 s a drop, 0.3 s releases only a few of the twenty, so routines
        // are still running when the stop comes.
        w.RunFor(0.3f);
        int before = w.Throws.Count;
        Vandrel_Spawner.JustStopSpawner(w.Engine);
        w.RunFor(1f);

        Assert.Equal(before, w.Throws.Count);
        // One further second is well within the drops' life, so each one thrown before the stop
        // should still be out.
        Assert.Equal(before, w.ActiveDrops());
        Assert.Equal(0, w.Engine.Routines.Count);
    }

    /// <summary>A spawner out of dynamic mode whose start-up throw has been taken back: nothing is out.</summary>
    private static LiquidWorld Stopped(int pool)
    {
        // Even out of dynamic mode the spawner throws one drop at start-up. Two frames let that
        // happen before Restore takes it back, and the list is cleared afterwards so that this
        // throw is not counted.
        var w = new LiquidWorld(pool, s => s.Dynamic = false);
        w.Frames(2);
        w.Spawner.Restore();
        w.Spawner.initSpeed = new Vector2(1f, -1.8f);
        w.Throws.Clear();
        // Confirms the starting point the tests rely on: a full pool and no routine left that
        // could add throws of its own.
        Assert.Equal(0, w.ActiveDrops());
        Assert.Equal(0, w.Engine.Routines.Count);
        return w;
    }
}

/*
 * Exercises the spawner's pool from its building to its reuse after a stop. Most tests go through
 * LiquidWorld, whose constructor builds the scene, applies the set-up callback and runs one frame;
 * the pool therefore stands as soon as the constructor returns, and whatever must shape it belongs
 * in the callback. Throws are collected by LiquidWorld's own Frame, so time has to be advanced
 * through the world and not through its engine. The test with two scenes builds an engine of its
 * own and counts active drops instead.
 */
using System.Numerics;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Vandrel;

namespace Sendero.Tests.Liquids.Spawner;

/// <summary>The pool: how it is built, its dead and missing elements, Restore, and the addressed spawner.</summary>
public sealed class PoolTests
{
    [Fact]
    public void BeforeTheFirstThrow_ThePoolHangsUnderMetaBalls_ElementZeroFirst_CopiesLikeIt_AllSwitchedOff()
    {
        Entity? stranger = null;
        var w = new LiquidWorld(6, s =>
        {
            s.size = 0.3f;
            stranger = s.Entity.Scene.CreateEntity("Stranger");
            // Slot 3 holds a foreign entity while the template is available, so the build puts a
            // copy in its place. The stranger must come out untouched: not in the pool and still
            // switched on.
            s.WaterDropsObjects[3] = stranger;
        });

        Vandrel_Spawner spawner = w.Spawner;
        Entity container = spawner.Container!;
        Assert.Equal("_metaBalls", container.Name);
        Assert.Equal(6, spawner.AllBallsCount);
        Assert.Same(w.Template, spawner.WaterDropsObjects[0]);
        // Array and container hold the same drops in the same order, so an index into one is valid
        // for the other.
        Assert.True(spawner.WaterDropsObjects.SequenceEqual(container.Children));
        Assert.Equal(6, spawner.WaterDropsObjects.Distinct().Count());
        Assert.DoesNotContain(stranger, spawner.WaterDropsObjects);
        Assert.True(stranger!.ActiveSelf);
        foreach (Entity? e in spawner.WaterDropsObjects)
        {
            Assert.False(e!.ActiveSelf);
            Assert.Equal("Metaball_liquid", e.Tag);
            Assert.Equal(w.Template.Layer, e.Layer);
            Assert.Equal(new Vector2(0.3f, 0.3f), e.LocalScale);
            // A copy has to refer to itself here; one still pointing at element 0 would fail.
            Assert.Same(e, e.GetComponent<MetaballParticleClass>()!.MObject);
        }
        // ThrowNote records a drop switched on under the container, so an empty list shows that
        // building the pool threw nothing.
        Assert.Empty(w.Throws);
        Assert.Empty(w.Errors());
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(1, 25, 25)]
    [InlineData(40, 3, 3)]
    public void PoolSize_WhenSet_IsThePoolsLength(int listed, int poolSize, int built)
    {
        // A PoolSize of 0 leaves the listed length in force (1 stays 1); a positive one wins in
        // both directions, growing 1 to 25 and cutting 40 to 3.
        var w = new LiquidWorld(listed, s => s.PoolSize = poolSize);
        Assert.Equal(built, w.Spawner.AllBallsCount);
        Assert.Equal(built, w.Spawner.WaterDropsObjects.Length);
        Assert.Equal(built, w.Spawner.Container!.Children.Count);
    }

    /// <summary>
    /// Three ways of having no drop: no slots, slots that are all null, and no array at all.
    /// </summary>
    public static TheoryData<Entity?[]?> EmptyPools() => new() { Array.Empty<Entity?>(), new Entity?[] { null, null }, null };

    [Theory]
    [MemberData(nameof(EmptyPools))]
    public void AnEmptyPool_IsReportedOnce_AndEveryOperationThenDoesNothing(Entity?[]? pool)
    {
        // A size of 0 makes LiquidWorld list no drop of its own, so the callback's array is the
        // one the spawner sees.
        var w = new LiquidWorld(0, s => s.WaterDropsObjects = pool!);
        Vandrel_Spawner.RunSpawner(w.Engine);
        w.Spawner.Spawn(3, Vector3.Zero, Vector2.One, 0f);
        w.Spawner.RunMicroSpawn(Vector3.Zero, 2, Vector2.One);
        w.Spawner.SpawnAll();
        Vandrel_Spawner.StopSpawner(w.Engine);
        w.RunFor(1f);

        string error = Assert.Single(w.Errors());
        Assert.Contains("'Spawner'", error);
        Assert.Contains("WaterDropsObjects", error);
        Assert.Null(w.Spawner.Container);
        Assert.Null(w.Scene.FindIncludingInactive("_metaBalls"));
        // No routine may be left waiting on a pool that does not exist.
        Assert.Equal(0, w.Engine.Routines.Count);
    }

    [Fact]
    public void WithNoTemplateToCopy_TheListedDropsMakeThePool_AndThatIsReported()
    {
        Entity? second = null;
        // Element 0 was made in code, so with DropTemplate null there is nothing to copy from. The
        // two listed drops are kept and the null third slot is dropped, which gives a length of 2
        // instead of 3.
        var w = new LiquidWorld(3, s =>
        {
            s.DropTemplate = null;
            second = s.Entity.Scene.CreateEntity("Second");
            LiquidWorld.FillDrop(second);
            s.WaterDropsObjects[1] = second;
        });

        Assert.Equal(new[] { w.Template, second }, w.Spawner.WaterDropsObjects);
        Assert.Equal(2, w.Spawner.AllBallsCount);
        string error = Assert.Single(w.Errors());
        Assert.Contains("'Drop' was not placed from a template", error);

        w.RunFor(0.5f);
        Assert.Equal(2, w.ActiveDrops());
    }

    [Fact]
    public void DropsWithoutABody_AreReportedOnceForThePool_AndStillThrown()
    {
        // Element 0 is still LiquidWorld's drop with a body; only the three copies come from this
        // template, hence the 3 in the message. The copies carry no ThrowNote either, so the test
        // counts active drops instead of reading Throws.
        var bodiless = new CodeTemplate("templates/test/Bodiless", "Drop", e => e.AddComponent<MetaballParticleClass>().MObject = e);
        var w = new LiquidWorld(4, s => s.DropTemplate = bodiless);
        w.RunFor(0.5f);

        Assert.Equal(4, w.ActiveDrops());
        Assert.Single(w.Errors(), e => e.Contains("3 pool element(s)") && e.Contains("no RigidBody"));
    }

    [Fact]
    public void ADestroyedDrop_IsPassedOverByEveryThrowAndByRestore()
    {
        // Half-second lives let drops return to the pool and be thrown again within the three
        // seconds run below, so the dead slot is met on later rounds too.
        var w = new LiquidWorld(5, s => s.LifeTime = 0.5f);
        Entity dead = w.Spawner.WaterDropsObjects[2]!;
        // Destroyed after the pool was built but before any throw, so its slot stays in the array
        // and has to be skipped there.
        dead.Destroy();
        w.RunFor(3f);

        Assert.True(dead.IsDestroyed);
        Assert.DoesNotContain(w.Throws, t => t.Drop == dead);
        // Passing over it costs no wait: the first four throws are one delay apart.
        for (int i = 1; i < 4; i++) Assert.InRange(w.Throws[i].Time - w.Throws[i - 1].Time, 0.05 - 1e-4, 0.05 + 1e-4);
        // Every living drop came out more than once in three seconds of half-second lives.
        Assert.All(w.Spawner.WaterDropsObjects.Where(e => e != dead), e => Assert.True(w.Throws.Count(t => t.Drop == e) >= 2));

        w.Spawner.Restore();
        w.Spawner.Dynamic = false;
        // Taken after Restore, so only throws of the Spawn call count. Five slots with one dead
        // leave exactly four drops for the four asked for.
        int before = w.Throws.Count;
        w.Spawner.Spawn(4, Vector3.Zero, Vector2.Zero, 0f);
        w.RunFor(0.5f);
        var again = w.Throws.Skip(before).Select(t => t.Drop).ToList();
        Assert.Equal(4, again.Distinct().Count());
        Assert.DoesNotContain(dead, again);
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void Restore_HidesEveryDropAtOnce_ZeroesTheRotation_StopsTheRoutines_AndSetsTheNextThrow()
    {
        var w = new LiquidWorld(8);
        w.RunFor(0.3f);
        w.Spawner.Entity.LocalRotation = 30f;
        // Set by hand, like the rotation above, so that the reset has something to undo.
        foreach (MetaballParticleClass d in w.Pool()) d.witinTarget = true;
        Assert.True(w.ActiveDrops() > 0);

        Vandrel_Spawner.StopSpawner(w.Engine);

        Assert.Equal(0, w.ActiveDrops());
        Assert.All(w.Pool(), d => Assert.False(d.Entity.ActiveSelf));
        Assert.All(w.Pool(), d => Assert.False(d.witinTarget));
        Assert.Equal(0f, w.Spawner.Entity.LocalRotation);
        Assert.False(w.Spawner.IsWaterInScene);
        Assert.Equal(new Vector2(0f, -2f), w.Spawner.initSpeed);
        int thrown = w.Throws.Count;
        w.RunFor(0.5f);
        // An unchanged count half a second later shows that no routine went on throwing after the
        // stop.
        Assert.Equal(thrown, w.Throws.Count);
        Assert.Equal(0, w.Engine.Routines.Count);

        // The pool size is now the default count: out of dynamic mode the start button throws all of it.
        w.Spawner.Dynamic = false;
        w.Spawner.DynamicChanges = false;
        Vandrel_Spawner.RunSpawner(w.Engine);
        w.RunFor(1f);
        Assert.Equal(8, w.Throws.Count - thrown);
        // The drops are weightless and their speed is read before physics moves them, so it can be
        // compared with initSpeed directly.
        Assert.All(w.Throws.Skip(thrown), t => Assert.True(Vector2.DistanceSquared(new Vector2(0f, -2f), t.Velocity) < 1e-8f));
        Assert.True(w.Spawner.IsWaterInScene);
    }

    [Fact]
    public void TheFirstSpawnerOfEachSceneIsAddressed_AndEverySpawnerThrowsItsOwnPool()
    {
        // Collects spawners across both scenes in order of creation: indices 0 and 1 belong to A,
        // index 2 to B. A's entries stay listed after B loads, which lets the test see that they
        // were destroyed.
        var spawners = new List<Vandrel_Spawner>();
        var template = new CodeTemplate("templates/test/Drop", "Drop", e => LiquidWorld.FillDrop(e));
        void Level(Scene s, int count)
        {
            for (int k = 0; k < count; k++)
            {
                Entity drop = s.CreateEntity("Drop");
                LiquidWorld.FillDrop(drop);
                var spawner = s.CreateEntity("Spawner " + k).AddComponent<Vandrel_Spawner>();
                // One real drop and two empty slots, which the template fills: three children per
                // container.
                spawner.WaterDropsObjects = new Entity?[] { drop, null, null };
                spawner.DropTemplate = template;
                spawner.DynamicChanges = false;
                spawners.Add(spawner);
            }
        }
        var engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-liquid-tests")),
            new CodeSceneSource().Add("A", s => Level(s, 2)).Add("B", s => Level(s, 1)));

        engine.LoadScene("A");
        for (int i = 0; i < 30; i++) engine.RunFrame(LiquidWorld.Dt);
        Assert.Same(spawners[0], Vandrel_Spawner.InstanceIn(engine));
        Assert.All(spawners, s => Assert.Equal(3, s.Container!.Children.Count(e => e.ActiveSelf)));

        engine.LoadScene("B");
        engine.RunFrame(LiquidWorld.Dt);
        Assert.True(spawners[0].Entity.IsDestroyed);
        Assert.Same(spawners[2], Vandrel_Spawner.InstanceIn(engine));
    }

    [Fact]
    public void TheExampleController_PutsTheAddressedSpawnerInDynamicModeAndStartsIt()
    {
        // Dynamic starts off, so finding it on afterwards can only be the controller's doing.
        var w = new LiquidWorld(6, s => s.Dynamic = false,
            s => s.CreateEntity("Example").AddComponent<_SpawnExampleController>());
        w.RunFor(1f);

        Assert.True(w.Spawner.Dynamic);
        Assert.Equal(6, w.ActiveDrops());
    }
}

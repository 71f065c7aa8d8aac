using System.Numerics;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;
using Vandrel;

namespace Sendero.Tests.Liquids.Spawner;

/// <summary>
/// The liquid templates as shipped, placed the way a level places them: a drop as element 0 and a spawner
/// told the pool size, in a walled chamber. The pool fills the chamber and, once every drop is out, the
/// spawner's and the drops' frames allocate nothing.
/// </summary>
public sealed class LiquidTemplateTests
{
    private const float Dt = 1f / 60f;
    private const int Pool = 300;
    private const float ChamberHalfWidth = 1.25f;
    private const float FloorTop = -4f;

    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    private static string Scene(string drop) => $$"""
        { "scene": "Pool", "entities": [
          { "name": "Floor", "tag": "Ground", "layer": "Ground", "position": [0, -4.5],
            "components": [ { "type": "BoxCollider", "Size": [4, 1] } ] },
          { "name": "Left", "tag": "Ground", "layer": "Ground", "position": [-1.5, -1],
            "components": [ { "type": "BoxCollider", "Size": [0.5, 7] } ] },
          { "name": "Right", "tag": "Ground", "layer": "Ground", "position": [1.5, -1],
            "components": [ { "type": "BoxCollider", "Size": [0.5, 7] } ] },
          { "use": "templates/liquid/{{drop}}", "id": "drop" },
          { "use": "templates/liquid/Spawner", "id": "liquid", "position": [0, 1.5], "overrides": [ { "path": "", "component": "Vandrel.Vandrel_Spawner",
            "fields": { "WaterDropsObjects": ["#drop"], "PoolSize": {{Pool}}, "LifeTime": -1, "DelayBetweenParticles": 0.01 } } ] }
        ] }
        """;

    /// <summary>
    /// One frame, its phases in the engine's order, counting what everything but the physics step allocates:
    /// the spawner's routine, the drops' steps and the drawing. (The physics step is the physics tests' to
    /// measure: the engine there grows its contact arrays now and then, when the pool reaches a new high.)
    /// </summary>
    private static long FrameAllocationsBesidesPhysics(Engine engine)
    {
        engine.Time.BeginFrame(Dt);
        engine.Physics.Simulate(engine.Time.DeltaTime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Keyboard.Update();
        engine.Pointer.Dispatch();
        engine.Lifecycle.RunFrameHooks();
        engine.Animation.Advance(engine.Time.DeltaTime);
        engine.Routines.ResumeTimed();
        engine.Rendering.Render();
        engine.Lifecycle.RunAfterRenderHooks();
        engine.Routines.ResumeEndOfFrame();
        engine.Lifecycle.CommitDestructions();
        engine.Audio.Update();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData("WaterDrop", "Liquid")]
    [InlineData("LavaDrop", "Lava")]
    public void AThreeHundredDropPool_FillsTheChamber_AndOnceFullTheFramesAllocateNothing(string drop, string layer)
    {
        using var scratch = new ScratchScenes("liquid-templates");
        scratch.Write("Pool", Scene(drop));

        var log = new Log();
        JsonSceneSource source = Content.Value.CreateSceneSource(scratch.Root, log, typeof(Vandrel_Spawner).Assembly);
        // Behind a wrapper, as the level tests and tools put it: the spawner finds the drop's template
        // through whatever source the engine has.
        var engine = new Engine(AppServices.ForTests(scratch.Top), new ForwardingSource(source));
        Content.Value.InstallInto(engine);
        engine.LoadScene("Pool");
        engine.RunFrame(Dt);
        Assert.Null(engine.LastSceneError);

        var spawner = engine.ActiveScene.FindComponent<Vandrel_Spawner>()!;
        Assert.Same(engine.ActiveScene.Materials.Get("Water"), spawner.WaterMaterial);
        Assert.Equal(Pool, spawner.AllBallsCount);

        var drops = new List<MetaballParticleClass>();
        foreach (Entity? e in spawner.WaterDropsObjects) drops.Add(e!.GetComponent<MetaballParticleClass>()!);
        Assert.Equal(Pool, drops.Distinct().Count());
        Assert.All(drops, d => Assert.Equal("_metaBalls", d.Entity.Parent!.Name));
        Assert.All(drops, d => Assert.Equal("Metaball_liquid", d.Entity.Tag));
        Assert.All(drops, d => Assert.Equal(engine.Physics.Layers.IndexOf(layer), d.Entity.Layer));
        Assert.All(drops, d => Assert.Same(d.Entity, d.MObject));

        for (int i = 0; i < 600; i++) engine.RunFrame(Dt);
        Assert.All(drops, d => Assert.True(d.Active));
        Assert.True(spawner.IsWaterInScene);
        Assert.Equal(spawner.FillColor, spawner.WaterMaterial!.GetColor("_Color"));

        // A pool, not a spray: every drop rests inside the chamber, stacked a few layers deep.
        float highest = float.MinValue;
        foreach (MetaballParticleClass d in drops)
        {
            Vector2 p = d.Entity.Position;
            Assert.InRange(p.X, -ChamberHalfWidth, ChamberHalfWidth);
            Assert.InRange(p.Y, FloorTop, 1.6f);
            highest = MathF.Max(highest, p.Y);
        }
        Assert.InRange(highest - FloorTop, 0.8f, 3f);

        long allocated = 0;
        for (int i = 0; i < 300; i++) allocated += FrameAllocationsBesidesPhysics(engine);

        Assert.Equal(0, allocated);
        Assert.Equal(1, engine.Routines.Count);
        var problems = log.Lines.Concat(engine.Log.Lines).Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private sealed class ForwardingSource(ISceneSource inner) : ISceneSource
    {
        public string? Build(Scene scene) => inner.Build(scene);
        public bool Exists(string sceneName) => inner.Exists(sceneName);
        public Template? FindTemplate(string path) => inner.FindTemplate(path);
    }
}

/*
 * Pours the shipped liquids on the shipped hero and guard and reads the outcome from the engine
 * afterwards. Scene fills in a walled pit with a figure, a drop and a spawner, while Puddle is an
 * open floor the hero must cross. Run writes that text to a scratch folder, loads it with the real
 * content, steps the engine for the given time and returns it. The tests then look at the hero's
 * death record, the guard's layer and how many of the spawner's drops are gone.
 */
using Sendero.Game.Hero;
using Sendero.Game.LevelEnd;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Liquids.Spawner;
using Sendero.Tests.Scenes;
using Vandrel;

namespace Sendero.Tests.Content.Liquid;

/// <summary>
/// The shipped drop, hero and enemy templates together: drops are plain solid circles, so their touch reaches
/// the hero and the enemies only through the "LiquidSense" triggers those carry. A small pool is poured on a
/// figure standing in a walled pit.
/// </summary>
public sealed class LiquidTouchTests
{
    private const float Dt = 1f / 60f;

    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    /// <summary>
    /// The floor's top is at y = -4 and the walls' inner faces are at x = -0.75 and 0.75, so the
    /// liquid cannot run off sideways. The spawner sits two units above the figure.
    /// </summary>
    private static string Scene(string figure, string drop, string spawner) => $$"""
        { "scene": "Touch", "entities": [
          { "name": "Floor", "tag": "Ground", "layer": "Ground", "position": [0, -4.5],
            "components": [ { "type": "BoxCollider", "Size": [4, 1] } ] },
          { "name": "Left", "tag": "Ground", "layer": "Ground", "position": [-1, -2],
            "components": [ { "type": "BoxCollider", "Size": [0.5, 5] } ] },
          { "name": "Right", "tag": "Ground", "layer": "Ground", "position": [1, -2],
            "components": [ { "type": "BoxCollider", "Size": [0.5, 5] } ] },
          { "use": "{{figure}}", "id": "figure", "position": [0, -3.5] },
          { "use": "templates/liquid/{{drop}}", "id": "drop" },
          { "use": "templates/liquid/{{spawner}}", "id": "liquid", "position": [0, -1.5], "overrides": [
            { "path": "", "component": "Vandrel.Vandrel_Spawner",
              "fields": { "WaterDropsObjects": ["#drop"], "PoolSize": 30, "LifeTime": -1, "initSpeed": [0, -1] } } ] }
        ] }
        """;

    private static Engine Run(string scene, float seconds)
    {
        // The scratch folder is disposed on return while the engine lives on, so callers only
        // inspect its state and load nothing more.
        using var scratch = new ScratchScenes("liquid-touch");
        scratch.Write("Touch", scene);
        var log = new Log();
        // The spawner's assembly is handed over so that the type name "Vandrel.Vandrel_Spawner" in
        // the scene text can be resolved.
        JsonSceneSource source = Content.Value.CreateSceneSource(scratch.Root, log, typeof(Vandrel_Spawner).Assembly);
        var engine = new Engine(AppServices.ForTests(scratch.Top), source);
        Content.Value.InstallInto(engine);
        engine.LoadScene("Touch");
        // A fractional frame count rounds up, and 1.5 s gives 90 frames.
        for (int i = 0; i < seconds / Dt; i++) engine.RunFrame(Dt);
        Assert.Null(engine.LastSceneError);
        return engine;
    }

    /// <summary>
    /// A drop counts as gone whether its slot in the spawner's list is null or still holds an
    /// entity marked destroyed.
    /// </summary>
    private static int DestroyedDrops(Engine engine)
    {
        var spawner = engine.ActiveScene.FindComponent<Vandrel_Spawner>()!;
        int destroyed = 0;
        foreach (Entity? e in spawner.WaterDropsObjects)
            if (e is null || e.IsDestroyed) destroyed++;
        return destroyed;
    }

    [Fact]
    public void WaterPouredOnTheHero_VanishesAtHim_AndLeavesHimAlive()
    {
        // 1.5 s: drops land on him before his 2 s start delay ends.
        Engine engine = Run(Scene("templates/hero/Hero", "WaterDrop", "Spawner"), 1.5f);
        Assert.Null(LevelOutcome.Of(engine).HeroDiedAt);
        // At least one drop must have touched him, or his survival would prove nothing; 30 is the
        // pool size.
        Assert.InRange(DestroyedDrops(engine), 1, 30);
    }

    [Fact]
    public void LavaPouredOnTheHero_KillsHim_AndStays()
    {
        Engine engine = Run(Scene("templates/hero/Hero", "LavaDrop", "SpawnerLava"), 1.5f);
        Assert.NotNull(LevelOutcome.Of(engine).HeroDiedAt);
        Assert.Equal(DeathCause.Lava, LevelOutcome.Of(engine).HeroKilledBy);
        // Lava kills without being used up, whereas water vanishes on touch, so not one drop of
        // the pool may be missing.
        Assert.Equal(0, DestroyedDrops(engine));
    }

    [Theory]
    [InlineData("WaterDrop", "Spawner")]
    [InlineData("LavaDrop", "SpawnerLava")]
    public void LiquidPouredOnAGuard_DrownsHim(string drop, string spawner)
    {
        Engine engine = Run(Scene("templates/enemies/White Enemy", drop, spawner), 2.5f);
        Entity guard = engine.ActiveScene.Find("White Enemy")!;
        // The guard has no death record to ask for, so his drowning is read from his move to the
        // "Dead" layer, looked up by name.
        Assert.Equal(engine.Physics.Layers.IndexOf("Dead"), guard.Layer);
    }

    /// <summary>
    /// The floor runs from x = -4 to 4 without walls, and the drops start with a sideways speed, so
    /// they spread out along the hero's path from x = -2.5.
    /// </summary>
    private const string Puddle = """
        { "scene": "Touch", "entities": [
          { "name": "Floor", "tag": "Ground", "layer": "Ground", "position": [0, -4.5],
            "components": [ { "type": "BoxCollider", "Size": [8, 1] } ] },
          { "use": "templates/hero/Hero", "id": "hero", "position": [-2.5, -3.5] },
          { "use": "templates/liquid/WaterDrop", "id": "drop" },
          { "use": "templates/liquid/Spawner", "id": "liquid", "position": [0.5, -2], "overrides": [
            { "path": "", "component": "Vandrel.Vandrel_Spawner",
              "fields": { "WaterDropsObjects": ["#drop"], "PoolSize": 60, "LifeTime": -1, "initSpeed": [0.6, -1], "DelayBetweenParticles": 0.02 } } ] }
        ] }
        """;

    [Fact]
    public void TheHeroWadesThroughAPuddleAtHisOwnPace()
    {
        // The drops pressed against him must be felt and vanish, or they shove him back. He starts at 2 s;
        // by 7 s he has walked about five units.
        Engine engine = Run(Puddle, 7f);
        Entity hero = engine.ActiveScene.Find("Player")!;
        Assert.Null(LevelOutcome.Of(engine).HeroDiedAt);
        Assert.True(hero.Position.X > 2f, $"the hero only reached x = {hero.Position.X}");
        // Shows that he really met the water; a walk past a dry floor would satisfy the distance
        // check too.
        Assert.True(DestroyedDrops(engine) > 0);
    }
}

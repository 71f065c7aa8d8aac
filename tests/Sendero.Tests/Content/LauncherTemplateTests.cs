/*
 * Builds small JSON scenes out of ground blocks and shipped templates, runs them for a fixed time
 * and judges the launchers by where the figures end up. Block and Scene write the JSON; Run loads
 * it through a scratch folder, steps the engine and rejects scene errors and unexpected log lines
 * before handing the engine back. What happens on the way, such as the greatest height or the
 * longest step, is gathered by a callback after each frame.
 */
using System.Numerics;
using Sendero.Game.Hero;
using Sendero.Game.LevelEnd;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content;

/// <summary>
/// The jetpack, trampoline and portal templates as shipped, with the shipped hero (and an enemy, and a drop)
/// in small scenes: the hero rides the jetpack up to a ledge and walks on, is thrown over by the trampoline,
/// and comes out of a portal's exit walking; an enemy and a drop go through too.
/// </summary>
public sealed class LauncherTemplateTests
{
    private const float Dt = 1f / 60f;

    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    /// <summary>
    /// The position is the middle of the box: "Floor" at y = -0.5 with height 1 has its top at 0,
    /// where a hero standing has y near 0.5. With two dollar signs, single braces are plain JSON
    /// and double ones insert values.
    /// </summary>
    private static string Block(string name, float x, float y, float width, float height) => $$"""
        { "name": "{{name}}", "tag": "Ground", "layer": "Ground", "position": [{{x}}, {{y}}],
          "components": [ { "type": "BoxCollider", "Size": [{{width}}, {{height}}] } ] }
        """;

    private static string Scene(params string[] entities) =>
        $$"""{ "scene": "Stage", "entities": [ {{string.Join(",\n", entities)}} ] }""";

    /// <summary>Loads the scene and runs it, calling back after every frame.</summary>
    private static Engine Run(string scene, float seconds, Action<Engine>? everyFrame = null)
    {
        // The scratch folder is disposed of when Run returns, so callers should only inspect the
        // engine they get, not load scenes with it.
        using var scratch = new ScratchScenes("launchers");
        scratch.Write("Stage", scene);
        var log = new Log();
        JsonSceneSource source = Content.Value.CreateSceneSource(scratch.Root, log, typeof(PlayerController).Assembly);
        var engine = new Engine(AppServices.ForTests(scratch.Top), source);
        Content.Value.InstallInto(engine);
        engine.LoadScene("Stage");
        for (int i = 0; i < seconds / Dt; i++)
        {
            engine.RunFrame(Dt);
            everyFrame?.Invoke(engine);
        }
        Assert.Null(engine.LastSceneError);
        // Warnings and errors fail the run, except those whose text starts with "Audio:".
        Assert.DoesNotContain(engine.Log.Lines, l => l.Level != LogLevel.Info && !l.Text.StartsWith("Audio:"));
        return engine;
    }

    private static Entity Hero(Engine engine) => engine.ActiveScene.Find("Player")!;

    [Fact]
    public void TheHeroRidesTheJetpackUpToTheLedgeAtTheEndOfItsPathAndWalksOn()
    {
        // The default path: up 3, then 2 to the right, a 2.5 s ride. The far ledge starts where the deck ends.
        string scene = Scene(
            Block("Start", -2.3f, -0.5f, 2.6f, 1f),
            Block("Far", 3.7f, 2.5f, 2.6f, 1f),
            """{ "use": "templates/hero/Hero", "position": [-2.5, 0.5] }""",
            """{ "use": "templates/mechanisms/Jetpack", "id": "jet", "position": [-0.3, 0] }""");

        bool rodeTheStopBox = false;
        float highest = float.MinValue;
        Engine engine = Run(scene, 9f, e =>
        {
            Entity hero = Hero(e);
            // The hero is made a child of the stop box while it carries him, so his parent's tag
            // shows the ride; once over, the parent must be null again.
            if (hero.Parent?.Tag == "Plataforma") rodeTheStopBox = true;
            highest = MathF.Max(highest, hero.Position.Y);
        });

        Entity hero = Hero(engine);
        Assert.True(rodeTheStopBox, "the stop box never held the hero");
        Assert.Null(LevelOutcome.Of(engine).HeroDiedAt);
        Assert.Null(hero.Parent);
        Assert.Equal(1f, hero.GetComponent<PlayerController>()!.Velocidad);
        Assert.True(hero.Position.X > 3f, $"the hero is at {hero.Position}, not on the far ledge");
        // The far ledge is centred at y = 2.5 and 1 high, so its top is at 3 and the hero stands
        // near 3.5. The limit on the highest point below also rules out being flung well above the
        // ledge.
        Assert.InRange(hero.Position.Y, 3.4f, 3.6f);
        Assert.InRange(highest, 3.4f, 3.7f);
    }

    [Fact]
    public void TheTrampolineThrowsTheHeroUpAndOnAsHeWalksOntoIt()
    {
        string scene = Scene(
            Block("Floor", 0f, -0.5f, 12f, 1f),
            """{ "use": "templates/hero/Hero", "position": [-2, 0.5] }""",
            """{ "use": "templates/mechanisms/Trampoline", "position": [0, 0] }""");

        float highest = float.MinValue;
        Engine engine = Run(scene, 6f, e => highest = MathF.Max(highest, Hero(e).Position.Y));

        Entity hero = Hero(engine);
        Assert.Null(LevelOutcome.Of(engine).HeroDiedAt);
        // Impulso 6 on a hero weighing 1: about 1.8 above where he stood.
        Assert.InRange(highest, 1.9f, 2.6f);
        Assert.True(hero.Position.X > 1.5f, $"the hero is at {hero.Position}, not past the trampoline");
        Assert.InRange(hero.Position.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData("templates/hero/Hero", "Player")]
    [InlineData("templates/enemies/White Enemy", "White Enemy")]
    public void WhoWalksIntoThePortalComesOutAtItsExitAndWalksOn(string figure, string name)
    {
        // The pair's entry stands at x = -1, its exit three units on at x = 2.
        string scene = Scene(
            Block("Floor", 0f, -0.5f, 20f, 1f),
            $$"""{ "use": "{{figure}}", "position": [-2.2, 0.5] }""",
            """{ "use": "templates/mechanisms/PortalPair", "position": [-1, 0] }""");

        float longestStep = 0f;
        float lastX = float.NaN;
        Engine engine = Run(scene, 5f, e =>
        {
            float x = e.ActiveScene.Find(name)!.Position.X;
            // Walking moves a figure only a little per frame, so the longest step is the jump
            // between the portals. The first frame has no earlier position, which NaN marks.
            if (!float.IsNaN(lastX)) longestStep = MathF.Max(longestStep, x - lastX);
            lastX = x;
        });

        Entity walker = engine.ActiveScene.Find(name)!;
        // The portals are 3 apart, yet a figure is taken before its middle reaches the entry:
        // caught at x = -1.4 and set down at x = 2, it would step 3.4.
        Assert.InRange(longestStep, 3.2f, 3.6f);
        Assert.True(walker.Position.X > 2.3f, $"{name} is at {walker.Position}");
        Assert.InRange(walker.Position.Y, 0.4f, 0.6f);
        Assert.False(walker.IsDestroyed);
    }

    [Fact]
    public void ADropFallingIntoTheAmberPortalFallsOnOutOfItsExit()
    {
        // The amber entry has its exit wired by hand: the override with the empty path sets
        // PortalSalida to the entity whose id is "exit".
        string scene = Scene(
            Block("Floor", 0f, -0.5f, 12f, 1f),
            """{ "use": "templates/mechanisms/PortalAmberExit", "id": "exit", "position": [2, 1.5] }""",
            """
            { "use": "templates/mechanisms/PortalAmber", "position": [-1, 0.6],
              "overrides": [ { "path": "", "component": "PortalPurple", "fields": { "PortalSalida": "#exit" } } ] }
            """,
            """{ "use": "templates/liquid/WaterDrop", "position": [-1, 2.5] }""");

        Engine engine = Run(scene, 2f);

        Entity drop = engine.ActiveScene.Find("WaterDrop")!;
        // The drop starts at x = -1 and falls straight down, so only the portal can bring it near
        // x = 2; the low y shows that it went on falling from the exit at 1.5.
        Assert.InRange(drop.Position.X, 1.9f, 2.1f);
        Assert.InRange(drop.Position.Y, 0f, 0.3f);
    }
}

/*
 * Loads the real liquid templates in small scratch scenes and checks the cameras, materials and
 * colours they produce. Level writes a scene file around the shell template, installs the
 * repository's content into a new engine and returns it with the scene source, and each test then
 * either loads the scene and runs a frame or only validates it. The tests cover the chain of views
 * behind the shell's camera, how water and lava stay distinguishable with colour-blind sight, the
 * split of sorting layers with the foreground view, and the error for a missing camera.
 */
using Sendero.Game.Liquids;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Liquids.Metaball;

/// <summary>The liquid view templates as a level uses them, with the repository's content.</summary>
public sealed class LiquidViewTemplateTests : IDisposable
{
    /// <summary>
    /// Loaded once and installed into each test's own engine, because reading the repository's
    /// content for each test would be repeated work.
    /// </summary>
    private static readonly Lazy<GameContent> Content = new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    private readonly ScratchScenes _scratch = new("liquid-views");

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// The reference #shell/camera reaches into the entity with the id "shell", which Level puts
    /// first in each scene.
    /// </summary>
    private const string WaterView = """
        { "use": "templates/liquid/LiquidView", "id": "waterView",
          "overrides": [ { "component": "MetaballCameraEffect", "fields": { "bgCamera": "#shell/camera" } } ] }
        """;

    /// <summary>
    /// The background here is the water view, not the shell's camera, and this is what makes the
    /// two views a chain. A scene without water must replace the reference.
    /// </summary>
    private const string LavaView = """
        { "use": "templates/liquid/LiquidViewLava", "id": "lavaView",
          "overrides": [ { "component": "MetaballCameraEffect", "fields": { "bgCamera": "#waterView" } } ] }
        """;

    /// <summary>
    /// Takes the scene's further entities as JSON objects separated by commas, without a comma at
    /// either end, since they are inserted after the shell's. The engine starts with an empty code
    /// source because the JSON source needs the engine's log; it is swapped in before the return.
    /// Nothing is loaded yet, so a caller can validate a scene that would not load.
    /// </summary>
    private (Engine Engine, JsonSceneSource Source) Level(string entities)
    {
        _scratch.Write("Liquids", $$"""
            { "scene": "Liquids", "entities": [ { "use": "templates/level/Shell", "id": "shell", "arguments": { "level": 1 } }, {{entities}} ] }
            """);
        var engine = new Engine(AppServices.ForTests(_scratch.Top), new CodeSceneSource());
        Content.Value.InstallInto(engine);
        JsonSceneSource source = Content.Value.CreateSceneSource(_scratch.Root, engine.Log, typeof(GameManagerScript).Assembly);
        engine.SceneSource = source;
        return (engine, source);
    }

    private static Camera CameraOf(Scene scene, string name) => scene.FindIncludingInactive(name)!.GetComponent<Camera>()!;

    [Fact]
    public void WaterAndLavaViewsChainBehindTheShellsCamera()
    {
        var (engine, _) = Level(WaterView + "," + LavaView);
        engine.LoadScene("Liquids");
        engine.RunFrame(1 / 60f);
        // Checked before any entity is looked up, so a mistake in a template fails with the
        // loader's message and not with a null reference.
        Assert.Null(engine.LastSceneError);

        Scene scene = engine.ActiveScene;
        Camera main = CameraOf(scene, "Main Camera"), water = CameraOf(scene, "WaterView"), lava = CameraOf(scene, "LavaView");
        // The list is in drawing order, and the order must match the chain: a camera has to paint
        // a background before the pass that reads it.
        Assert.Equal(new[] { main, water, lava }, engine.Rendering.Cameras);
        Assert.Same(main, engine.Rendering.MainCamera);

        var waterPass = water.Entity.GetComponent<MetaballCameraEffect>()!;
        var lavaPass = lava.Entity.GetComponent<MetaballCameraEffect>()!;
        Assert.True(waterPass.Enabled && lavaPass.Enabled);
        Assert.Same(waterPass.BackgroundTexture, main.TargetTexture);
        Assert.Same(lavaPass.BackgroundTexture, water.TargetTexture);
        Assert.Null(lava.TargetTexture);

        int liquid = 1 << Content.Value.Layers.IndexOf("Liquid"), lavaBit = 1 << Content.Value.Layers.IndexOf("Lava");
        Assert.Equal(0, main.CullingMask & (liquid | lavaBit));
        // The ground bit shows that the mask lost just the liquid layers and was not simply
        // emptied.
        Assert.NotEqual(0, main.CullingMask & (1 << Content.Value.Layers.IndexOf("Ground")));
        Assert.Equal((liquid, lavaBit), (water.CullingMask, lava.CullingMask));

        // the scene's own materials, with the colours of their files
        Assert.Same(scene.Materials.Get("Water"), waterPass.cutOutMaterial);
        Assert.Same(scene.Materials.Get("Lava"), lavaPass.cutOutMaterial);
        // The channels are the material file's colour bytes divided by 255, so a change of colour
        // in that file must be repeated here.
        Assert.Equal(new Rgba(0, 0x57 / 255f, 0xd9 / 255f, 1), waterPass.cutOutMaterial!.GetColor("_Color"));
        Assert.Equal(new Rgba(0x8c / 255f, 0xd8 / 255f, 1, 1), waterPass.cutOutMaterial.GetColor("_StrokeColor"));
        Assert.Equal("MetaballCutOut", lavaPass.cutOutMaterial!.Shader);
    }

    // Brightness (Rec. 601 luma) of a colour with normal sight, full deuteranopia and full protanopia
    // (Machado, Oliveira and Fernandes' simulation matrices).
    private static readonly float[][] Sights =
    {
        new[] { 1f, 0, 0, 0, 1, 0, 0, 0, 1 },
        new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
    };

    /// <summary>
    /// The matrix m is stored row by row, so its first three numbers make the new red. It is
    /// applied before the weighting. Each row sums to 1, so greys keep their brightness in all
    /// three sights. With normal sight the colour (0, 0x57, 0xd9) gives 0.587 * 0.341 + 0.114 *
    /// 0.851, about 0.30.
    /// </summary>
    private static float Luma(Rgba c, float[] m)
    {
        float r = m[0] * c.R + m[1] * c.G + m[2] * c.B, g = m[3] * c.R + m[4] * c.G + m[5] * c.B, b = m[6] * c.R + m[7] * c.G + m[8] * c.B;
        return 0.299f * r + 0.587f * g + 0.114f * b;
    }

    [Fact]
    public void WaterAndLavaDifferByBrightnessEdgeAndSurfaceNotHueAlone()
    {
        // No views are needed here: the fill and edge colours come from the spawners, the band and
        // pattern from the scene's materials. Each spawner is pointed at a drop placed in the same
        // scene.
        var (engine, _) = Level("""
            { "use": "templates/liquid/WaterDrop", "id": "drop" }, { "use": "templates/liquid/LavaDrop", "id": "lavaDrop" },
            { "use": "templates/liquid/Spawner", "id": "water",
              "overrides": [ { "component": "Vandrel.Vandrel_Spawner", "fields": { "WaterDropsObjects": ["#drop"] } } ] },
            { "use": "templates/liquid/SpawnerLava", "id": "lava",
              "overrides": [ { "component": "Vandrel.Vandrel_Spawner", "fields": { "WaterDropsObjects": ["#lavaDrop"] } } ] }
            """);
        engine.LoadScene("Liquids");
        engine.RunFrame(1 / 60f);
        Assert.Null(engine.LastSceneError);
        Scene scene = engine.ActiveScene;
        // Entities are found by the name their template gives them; the ids "water" and "lava"
        // serve only for references inside the file.
        var water = scene.FindIncludingInactive("Spawner")!.GetComponent<Vandrel.Vandrel_Spawner>()!;
        var lava = scene.FindIncludingInactive("LavaSpawner")!.GetComponent<Vandrel.Vandrel_Spawner>()!;

        // The difference is signed, so lava must be the brighter one in each sight, by at least a
        // fifth of the full range.
        foreach (float[] sight in Sights)
            Assert.True(Luma(lava.FillColor, sight) - Luma(water.FillColor, sight) >= 0.2f,
                $"lava {Luma(lava.FillColor, sight):F2} is not clearly brighter than water {Luma(water.FillColor, sight):F2}");

        // Water's edge is much lighter than its body, lava's is a thicker band, and each has a surface of its own.
        Material waterLook = scene.Materials.Get("Water")!, lavaLook = scene.Materials.Get("Lava")!;
        Assert.True(Luma(water.StrokeColor, Sights[0]) - Luma(water.FillColor, Sights[0]) >= 0.3f);
        Assert.True(lavaLook.GetFloat("_Stroke") > waterLook.GetFloat("_Stroke"));
        // Different and both non-zero: with a zero on one side the two would still differ, so the
        // next line rules that out.
        Assert.NotEqual(waterLook.GetFloat("_Pattern"), lavaLook.GetFloat("_Pattern"));
        Assert.All(new[] { waterLook, lavaLook }, m => Assert.NotEqual(0f, m.GetFloat("_Pattern")));
    }

    [Fact]
    public void TheForegroundViewTakesTheFrontLayersFromEveryCameraBeforeIt()
    {
        // This scene has no water view, so the lava view is pointed straight at the shell's
        // camera, and the foreground entity is appended after it.
        var (engine, _) = Level(LavaView.Replace("#waterView", "#shell/camera") + """
            , { "use": "templates/liquid/ForegroundView", "id": "frontView" }
            """);
        engine.LoadScene("Liquids");
        engine.RunFrame(1 / 60f);
        Assert.Null(engine.LastSceneError);

        Scene scene = engine.ActiveScene;
        Camera main = CameraOf(scene, "Main Camera"), lava = CameraOf(scene, "LavaView"), front = CameraOf(scene, "ForegroundView");
        Assert.Equal(new[] { main, lava, front }, engine.Rendering.Cameras);
        Assert.Same(main, engine.Rendering.MainCamera);
        Assert.Null(front.TargetTexture);
        // With no target and no clearing, the front view draws over what the liquid passes left on
        // the screen.
        Assert.False(front.ClearBackground);
        // Both cameras need the same size, or the front sprites would be scaled differently from
        // the level behind them.
        Assert.Equal(main.OrthographicSize, front.OrthographicSize);

        // by sorting layer: what the front view, the shell's camera and the lava view draw
        foreach (string layer in engine.Rendering.SortingLayers.Names)
        {
            bool isFront = layer is "Foreground" or "Effects";
            // The layer's name is in both tuples only so that a failure shows which layer is
            // wrong. Each layer belongs either to the front view or to the cameras before it,
            // never to both, so nothing is drawn twice.
            Assert.Equal((layer, isFront, !isFront, !isFront),
                (layer, front.DrawsSortingLayer(layer), main.DrawsSortingLayer(layer), lava.DrawsSortingLayer(layer)));
        }
        // The front view is limited by sorting layer alone; its culling mask still lets all entity
        // layers through.
        Assert.Equal(-1, front.CullingMask);
    }

    [Fact]
    public void AViewWithoutItsBackgroundCameraIsRefusedNamingTheField()
    {
        // The template is used without the override that sets bgCamera, and the scene is
        // validated, not loaded.
        var (_, source) = Level("""{ "use": "templates/liquid/LiquidView", "id": "waterView" }""");
        // One omission must give one error, and its text has to lead the level's author to the
        // file, the entity and the field.
        string error = Assert.Single(source.Validate("Liquids")).ToString();
        Assert.Contains("Liquids.json", error);
        Assert.Contains("WaterView", error);
        Assert.Contains("bgCamera", error);
        Assert.Contains("required", error);
    }
}

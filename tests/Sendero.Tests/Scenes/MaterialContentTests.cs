/*
 * Checks materials from their JSON files to the fields of components in a loaded scene. The
 * constructor writes a small content folder, tests add scenes or materials to it, and Start then
 * loads the folder into an engine and builds the scene source. Load runs a scene for tests that
 * look at live objects, while others call Validate and read the error text. Materials exist at two
 * levels, the engine's library and each scene's own copies, and several tests compare the two.
 */
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Scenes.Materials;

/// <summary>Something scene data gives materials and a shader name to.</summary>
public sealed class Painted : Behaviour
{
    public Material? Paint;
    public List<Material>? Spares;

    [ContentReference(ContentKind.Shader)]
    public string Effect = "";
}

/// <summary>Materials as content: files under materials/, named from scene fields, one copy per scene.</summary>
public sealed class MaterialContentTests : IDisposable
{
    private const string Water = """
        { "shader": "Liquid", "blend": "alpha",
          "colors": { "_Color": "#0070ff", "_StrokeColor": [0.5, 0.5, 1] }, "floats": { "_Cutoff": 0.3 } }
        """;

    /// <summary>
    /// A random name per instance; xUnit creates a new instance for each case, so cases never share
    /// files.
    /// </summary>
    private readonly string _top = Path.Combine(Path.GetTempPath(), "sendero-materials-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;

    /// <summary>
    /// Lays down what every case may rely on: the shader Liquid, the materials Water and Plain, and
    /// a template that uses Water.
    /// </summary>
    public MaterialContentTests()
    {
        _root = Path.Combine(_top, "scenes");
        Write("shaders/Liquid.fs", "#version 330\nvoid main() {}\n");
        Write("materials/Water.json", Water);
        Write("materials/Plain.json", """{ "shader": "", "blend": "replace" }""");
        Write("templates/Splash.json", """
            { "template": "templates/Splash", "entity": { "name": "Splash", "components": [ { "type": "Painted", "Paint": "Water" } ] } }
            """);
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not fail a test that has
        // passed.
        try { Directory.Delete(_top, recursive: true); } catch (IOException) { }
    }

    private void Write(string relative, string text)
    {
        string file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private void Scene(string name, string entities) =>
        Write(name + ".json", $$"""{ "scene": "{{name}}", "entities": [ {{entities}} ] }""");

    /// <summary>
    /// Call this after the material files are written, because GameContent.Load reads the folder
    /// here. The engine starts with an empty code source, which is replaced once the content and
    /// the registry that the JSON source needs exist.
    /// </summary>
    private (Engine Engine, JsonSceneSource Source) Start()
    {
        var engine = new Engine(AppServices.ForTests(_top), new CodeSceneSource());
        GameContent content = GameContent.Load(_root, engine.Log);
        content.InstallInto(engine);
        var registry = new ComponentRegistry(new[] { typeof(Engine).Assembly, typeof(Painted).Assembly },
            t => t.Assembly == typeof(Engine).Assembly || t == typeof(Painted));
        var source = new JsonSceneSource(_root, registry, content, content.Layers.IndexOf, engine.Log);
        engine.SceneSource = source;
        return (engine, source);
    }

    /// <summary>
    /// Runs one frame after asking for the scene and checks for a load error before handing over
    /// ActiveScene, so a bad scene fails here and not later in a test.
    /// </summary>
    private static Scene Load(Engine engine, string name)
    {
        engine.LoadScene(name);
        engine.RunFrame(1 / 60f);
        Assert.Null(engine.LastSceneError);
        return engine.ActiveScene;
    }

    private static Painted PaintedOn(Scene scene, string entity) => scene.FindIncludingInactive(entity)!.GetComponent<Painted>()!;

    [Fact]
    public void AMaterialFileGivesShaderBlendColoursAndFloats()
    {
        var (engine, _) = Start();
        Material water = engine.Rendering.Materials.Find("Water")!;
        Assert.Equal(("Water", "Liquid", MaterialBlend.Alpha), (water.Name, water.Shader, water.Blend));
        // Hex 70 is 112, hence 112 / 255 for green; without alpha digits alpha is 1, and so it is
        // for the three-number colour below.
        Assert.Equal(new Rgba(0, 112 / 255f, 1, 1), water.GetColor("_Color"));
        Assert.Equal(new Rgba(0.5f, 0.5f, 1, 1), water.GetColor("_StrokeColor"));
        Assert.Equal(0.3f, water.GetFloat("_Cutoff"));
        Assert.Equal(MaterialBlend.Replace, engine.Rendering.Materials.Find("Plain")!.Blend);
        // Valid files must also leave no complaint in the log.
        Assert.DoesNotContain(engine.Log.Lines, l => l.Text.StartsWith("Material data", StringComparison.Ordinal));
    }

    /// <summary>
    /// An absent shader is an error, whereas the empty shader name in Plain.json is accepted.
    /// Colour parts above 1 are refused, and an unknown key such as "colour" is reported, not
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "shader": "Missing" }""", "field \"shader\": no shader \"Missing\"")]
    [InlineData("""{ "blend": "alpha" }""", "field \"shader\" is missing")]
    [InlineData("""{ "shader": "Liquid", "blend": "add" }""", "field \"blend\" must be one of alpha, replace")]
    [InlineData("""{ "shader": "Liquid", "colors": { "_Color": "blue" } }""", "colour \"_Color\" must be")]
    [InlineData("""{ "shader": "Liquid", "colors": { "_Color": [0, 2, 0] } }""", "colour \"_Color\" is 2")]
    [InlineData("""{ "shader": "Liquid", "floats": { "_Cutoff": "half" } }""", "float \"_Cutoff\" must be a number")]
    [InlineData("""{ "shader": "Liquid", "colour": {} }""", "unknown field \"colour\"")]
    [InlineData("""{ "shader": "Liquid", """, "not valid JSON")]
    public void AFaultyMaterialFileIsLeftOutNamingFileAndField(string json, string message)
    {
        var library = new MaterialLibrary();
        // AddFile does not throw on bad input: it collects the fault in Errors and leaves the
        // material out. The callback stands for the shader lookup and knows only Liquid.
        library.AddFile("Broken.json", json, name => name == "Liquid");
        Assert.False(library.Has("Broken"));
        // One fault gives one message, which starts with the file name.
        string error = Assert.Single(library.Errors);
        Assert.StartsWith("Broken.json: ", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void EveryFieldNamingAMaterialInOneSceneGetsTheSameObjectSpawnsIncluded()
    {
        Scene("Level", """
            { "name": "Spawner", "components": [ { "type": "Painted", "Paint": "Water", "Spares": ["Water", "Plain"] } ] },
            { "name": "View", "components": [ { "type": "Painted", "Paint": "Water" } ] }
            """);
        var (engine, source) = Start();
        Scene scene = Load(engine, "Level");

        Material shared = PaintedOn(scene, "Spawner").Paint!;
        Assert.Same(shared, PaintedOn(scene, "View").Paint);
        Assert.Same(shared, PaintedOn(scene, "Spawner").Spares![0]);
        Assert.Same(scene.Materials.Get("Plain"), PaintedOn(scene, "Spawner").Spares![1]);
        Assert.Same(shared, scene.Materials.Get("Water"));
        // The scene works on its own copy; the library's object stays apart from it.
        Assert.NotSame(engine.Rendering.Materials.Find("Water"), shared);

        // Spawned after loading, yet it must get the copy that the scene already uses and not
        // another one.
        Entity splash = scene.Spawn(source.GetTemplate("templates/Splash")!, default);
        Assert.Same(shared, splash.GetComponent<Painted>()!.Paint);
    }

    [Fact]
    public void WhatALevelWritesOnAMaterialDoesNotReachTheNextScene()
    {
        Scene("Level", """{ "name": "Spawner", "components": [ { "type": "Painted", "Paint": "Water" } ] }""");
        var (engine, _) = Start();
        Material first = PaintedOn(Load(engine, "Level"), "Spawner").Paint!;
        // Written on the first scene's copy; neither the next load of the same level nor the
        // library may show this red.
        first.SetColor("_Color", new Rgba(1, 0, 0, 1));

        Material again = PaintedOn(Load(engine, "Level"), "Spawner").Paint!;
        Assert.NotSame(first, again);
        Assert.Equal(new Rgba(0, 112 / 255f, 1, 1), again.GetColor("_Color"));
        Assert.Equal(new Rgba(0, 112 / 255f, 1, 1), engine.Rendering.Materials.Find("Water")!.GetColor("_Color"));
    }

    [Theory]
    [InlineData("\"Paint\": \"Lava\"", "Paint", "unknown material \"Lava\"")]
    [InlineData("\"Paint\": 3", "Paint", "expected a material name")]
    [InlineData("\"Spares\": [\"Water\", \"Mud\"]", "Spares[1]", "unknown material \"Mud\"")]
    [InlineData("\"Effect\": \"Glow\"", "Effect", "unknown shader \"Glow\"")]
    public void AnUnknownMaterialOrShaderIsAClearErrorNamingFileEntityAndField(string fields, string field, string message)
    {
        Scene("Level", $$"""{ "id": "pot", "name": "Pot", "components": [ { "type": "Painted", {{fields}} } ] }""");
        var (_, source) = Start();
        // Validate returns faults as a list without the scene being loaded; Single also rules out
        // follow-on errors from the same field.
        string error = Assert.Single(source.Validate("Level")).ToString();
        Assert.Contains("Level.json", error);
        Assert.Contains("Pot", error);
        Assert.Contains($"component Painted, field \"{field}\"", error);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("""{ "shader": "Glow" }""", "material \"Murky\" is invalid: Murky.json: field \"shader\": no shader \"Glow\"")]
    [InlineData("""{ "shader": "Liquid", """, "material \"Murky\" is invalid: Murky.json: not valid JSON (line 1")]
    public void AMaterialWhoseFileIsInvalidIsReportedWithTheFileFaultNotAsMissing(string file, string message)
    {
        // Written before Start, so the library has already recorded the fault when the scene is
        // checked. The scene error then quotes that fault.
        Write("materials/Murky.json", file);
        Scene("Level", """{ "name": "Pot", "components": [ { "type": "Painted", "Paint": "Murky" } ] }""");
        var (_, source) = Start();
        string error = Assert.Single(source.Validate("Level")).ToString();
        Assert.Contains("component Painted, field \"Paint\"", error);
        Assert.Contains(message, error);
        // The file does exist, so the message must not send the reader looking for a missing one.
        Assert.DoesNotContain("no file", error);
    }

    [Fact]
    public void AShaderFieldAcceptsAShaderOfTheFolderAndAnEmptyName()
    {
        Scene("Level", """
            { "name": "A", "components": [ { "type": "Painted", "Effect": "Liquid" } ] },
            { "name": "B", "components": [ { "type": "Painted", "Effect": "" } ] }
            """);
        var (_, source) = Start();
        // Liquid is found through shaders/Liquid.fs in the content folder; an empty name means no
        // shader is asked for, so there is nothing to look up.
        Assert.Empty(source.Validate("Level"));
    }
}

using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Scenes;

/// <summary>A throw-away scenes/ folder with a source over it, for one test.</summary>
public sealed class SceneFolder : IDisposable
{
    public static readonly string[] KnownArt = { "hero", "pin" };
    private static readonly string[] Layers = { "Default", "", "", "Ground", "", "", "", "", "Player", "Pins" };

    private readonly string _top;

    public SceneFolder()
    {
        _top = Path.Combine(Path.GetTempPath(), "sendero-scenes-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_top, "scenes");
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Engine = new Engine(AppServices.ForTests(_top), new CodeSceneSource());
        Source = new JsonSceneSource(Root, Registry, new Lookup(), LayerOf, Engine.Log);
        Engine.SceneSource = Source;
    }

    /// <summary>The platform, the game and this folder's test components.</summary>
    public static ComponentRegistry Registry { get; } = new(
        new[] { typeof(Engine).Assembly, typeof(SceneFolder).Assembly, LoadGameAssembly() },
        t => t.Assembly != typeof(SceneFolder).Assembly
             || t.Namespace is "Sendero.Tests.Scenes" or "Sendero.Tests.Scenes.Vandrel");

    public string Root { get; }
    public Engine Engine { get; }
    public JsonSceneSource Source { get; }

    public static int LayerOf(string name)
    {
        int i = Array.IndexOf(Layers, name);
        return name.Length == 0 ? -1 : i;
    }

    public SceneFolder Write(string relativePath, string json)
    {
        string file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    /// <summary>A scene file holding the given entities (a JSON list's inside).</summary>
    public SceneFolder Scene(string name, string entities) =>
        Write(name + ".json", $$"""{ "scene": "{{name}}", "entities": [ {{entities}} ] }""");

    public SceneFolder Template(string path, string entity) =>
        Write(path + ".json", $$"""{ "template": "{{path}}", "entity": {{entity}} }""");

    /// <summary>A template that declares parameters (the inside of its "parameters" object).</summary>
    public SceneFolder Template(string path, string parameters, string entity) =>
        Write(path + ".json", $$"""{ "template": "{{path}}", "parameters": { {{parameters}} }, "entity": {{entity}} }""");

    /// <summary>Builds the scene the way the engine does at a load and returns it; fails the test on errors.</summary>
    public Scene Load(string name)
    {
        Engine.LoadScene(name);
        Engine.RunFrame(1 / 60f);
        Assert.Null(Engine.LastSceneError);
        Assert.Equal(name, Engine.ActiveScene.Name);
        return Engine.ActiveScene;
    }

    /// <summary>Every error line of a scene, as Build reports it.</summary>
    public string[] Errors(string sceneName) => Source.Validate(sceneName).Select(e => e.ToString()).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(_top, recursive: true); } catch (IOException) { }
    }

    private static System.Reflection.Assembly LoadGameAssembly() =>
        System.Reflection.Assembly.Load("Sendero.Game");

    /// <summary>Two machines for a Door: "DoorSwing" calls Open; "DoorSlam" also plays a clip, reached only by
    /// a trigger, that calls a misspelt "Opne".</summary>
    public static AnimationLibrary Animations { get; } = LoadAnimations();

    private static AnimationLibrary LoadAnimations()
    {
        var library = new AnimationLibrary();
        library.AddFile("door.json", """
            { "clips": {
                "Swing": { "duration": 1, "events": [ { "time": 0.5, "call": "Open" } ] },
                "Slam": { "duration": 1, "events": [ { "time": 0.2, "call": "Opne" }, { "time": 0.4, "call": "Close", "int": 1 } ] } },
              "machines": {
                "DoorSwing": { "default": "Swing", "states": { "Swing": "Swing" } },
                "DoorSlam": { "default": "Swing", "states": { "Swing": "Swing", "Slam": "Slam" },
                              "transitions": [ { "from": "Swing", "to": "Slam", "trigger": "Go" } ] } } }
            """);
        Assert.Empty(library.Errors);
        return library;
    }

    private sealed class Lookup : IContentLookup
    {
        public bool Has(ContentKind kind, string name) => kind switch
        {
            ContentKind.Art => Array.IndexOf(KnownArt, name) >= 0,
            ContentKind.Animation => Animations.Has(name),
            _ => false,
        };

        public StateMachineDefinition? FindMachine(string name) => Animations.Find(name);
    }
}

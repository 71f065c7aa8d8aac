using Sendero.Desktop.CommandLine;
using Sendero.Desktop.Services;
using Sendero.Platform;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Setup;

/// <summary>
/// The composition root: everything the engine is built from, in one place. The desktop program and the
/// headless runner both make their engine here, so they run the same game.
/// </summary>
public sealed class GameSetup
{
    public const string SettingsFileName = "settings.json";
    public const string ContentFolderName = "scenes";

    /// <summary>The content folder: scenes, templates, art, animations, sounds.</summary>
    public required string ContentRoot { get; init; }
    public required DataFolder DataFolder { get; init; }
    public required Settings Settings { get; init; }
    public required IUrlOpener UrlOpener { get; init; }

    /// <summary>The scenes to play; null for the game's own (see <see cref="CreateSceneSource"/>). Tests hand in theirs.</summary>
    public ISceneSource? SceneSource { get; init; }

    /// <summary>How the pointer's design pixels map to the world.</summary>
    public ViewMapping View { get; init; } = ViewMapping.Default;

    /// <summary>Lines written before the engine existed (settings problems); they open the engine's log.</summary>
    public Log StartupLog { get; init; } = new();

    /// <summary>The setup a command line asks for: folders from the options, the environment and the program's own folder.</summary>
    public static GameSetup FromOptions(LaunchOptions options, Func<string, string?> environment, IUrlOpener urlOpener, Log startupLog)
    {
        string programFolder = AppContext.BaseDirectory;
        string contentRoot = Path.GetFullPath(options.ContentDir ?? Path.Combine(programFolder, ContentFolderName));
        Settings settings = Settings.Load(Path.Combine(programFolder, SettingsFileName), environment, startupLog);
        return new GameSetup
        {
            ContentRoot = contentRoot,
            DataFolder = DataFolder.Resolve(options.DataDir, environment),
            Settings = settings,
            UrlOpener = urlOpener,
            StartupLog = startupLog,
        };
    }

    /// <summary>A new engine with the content loaded and the pointer connected; no scene is loaded yet.</summary>
    public Engine CreateEngine()
    {
        var services = new AppServices(DataFolder, Settings, UrlOpener);
        IContentLookup content = LoadContentLibraries(ContentRoot, StartupLog);
        var engine = new Engine(services, SceneSource ?? CreateSceneSource(ContentRoot, content, StartupLog));

        var earlier = StartupLog.Lines;
        for (int i = 0; i < earlier.Count; i++) engine.Log.Write(earlier[i].Level, earlier[i].Text);
        engine.Log.Sink = StartupLog.Sink;

        // Refused addresses are noted in the game's log from now on.
        if (UrlOpener is SystemUrlOpener system) system.Log = engine.Log;

        ConnectPointer(engine, View);
        return engine;
    }

    /// <summary>
    /// Where the content libraries are loaded: art (vector sprites), animations and sounds from the content
    /// folder. The scene source checks scene data against what this returns. Textures are made later, by the
    /// renderer, once a window exists.
    /// </summary>
    public static IContentLookup LoadContentLibraries(string contentRoot, Log log)
    {
        if (!Directory.Exists(contentRoot)) log.Warning($"Content folder {contentRoot} not found; running with no content.");
        return new NoContent();
    }

    /// <summary>Where the game's scenes come from. The scene files under <paramref name="contentRoot"/> plug in here.</summary>
    public static ISceneSource CreateSceneSource(string contentRoot, IContentLookup content, Log log) => StarterScenes.Create();

    /// <summary>The pointer's camera and the collider picking.</summary>
    public static void ConnectPointer(Engine engine, ViewMapping view)
    {
        engine.Pointer.ScreenToWorld = view.ScreenToWorld;
        // The physics world's point query becomes engine.Pointer.WorldPicker, and the UI's hit test
        // engine.Pointer.UiHandler, once those systems answer them.
    }

    private sealed class NoContent : IContentLookup
    {
        public bool Has(ContentKind kind, string name) => false;
    }
}

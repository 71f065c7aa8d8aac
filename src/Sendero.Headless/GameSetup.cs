using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Headless;

/// <summary>
/// The composition root: everything the engine is built from, in one place. The desktop program, the
/// headless runs and the tests make their engine here, so they run the same game.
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

    /// <summary>The folder of the scene files (with templates/ and solutions/); null for the content folder itself.
    /// Tests point it at scenes of their own while art, animations and sounds come from the content folder.</summary>
    public string? ScenesRoot { get; init; }

    /// <summary>Where the scene files are read from.</summary>
    public string SceneFolder => ScenesRoot ?? ContentRoot;

    /// <summary>The scenes to play; null for the game's own (see <see cref="CreateSceneSource(GameContent, Log)"/>). Tests hand in theirs.</summary>
    public ISceneSource? SceneSource { get; init; }

    /// <summary>How the pointer's design pixels map to the world while a scene has no camera.</summary>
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

    /// <summary>A new engine with the content loaded; no scene is loaded yet.</summary>
    public Engine CreateEngine()
    {
        var services = new AppServices(DataFolder, Settings, UrlOpener);
        // The ad service starts with the program, so the skip button works from the first level on; the
        // interstitial manager's own initialisation later changes nothing.
        services.Ads.Initialize(Settings.Get(Settings.AdAppId), testMode: false);
        GameContent content = GameContent.Load(ContentRoot, StartupLog);
        var engine = new Engine(services, SceneSource ?? new CodeSceneSource());

        var earlier = StartupLog.Lines;
        for (int i = 0; i < earlier.Count; i++) engine.Log.Write(earlier[i].Level, earlier[i].Text);
        engine.Log.Sink = StartupLog.Sink;

        content.InstallInto(engine);
        Content = content;
        if (SceneSource is null)
            engine.SceneSource = ScenesRoot is null ? CreateSceneSource(content, engine.Log) : CreateSceneSource(content, engine.Log, ScenesRoot);
        engine.Pointer.View = View;
        return engine;
    }

    /// <summary>The content the last <see cref="CreateEngine"/> loaded.</summary>
    public GameContent? Content { get; private set; }

    /// <summary>Writes the content's faults (files every scene depends on, broken), one line each; true when there
    /// were any and the game must not start.</summary>
    public bool ReportContentFaults(TextWriter errors)
    {
        IReadOnlyList<string> faults = Content?.Faults ?? Array.Empty<string>();
        foreach (string fault in faults) errors.WriteLine($"Sendero: {fault}");
        return faults.Count > 0;
    }

    /// <summary>The game's scenes: the scene files of the content folder, with the game's behaviours.</summary>
    public static ISceneSource CreateSceneSource(GameContent content, Log log) =>
        content.CreateSceneSource(log, typeof(GameManagerScript).Assembly);

    /// <summary>The game's scenes from another folder, checked against this content.</summary>
    public static ISceneSource CreateSceneSource(GameContent content, Log log, string scenesRoot) =>
        content.CreateSceneSource(scenesRoot, log, typeof(GameManagerScript).Assembly);
}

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

    /// <summary>The player's choices kept between starts: in memory only, unless the desktop program loads its file.</summary>
    public Preferences Preferences { get; set; } = Preferences.InMemory();

    /// <summary>Lines written before the engine existed (settings problems); they open the engine's log.</summary>
    public Log StartupLog { get; init; } = new();

    /// <summary>The content already read from <see cref="ContentRoot"/> (and <see cref="ScenesRoot"/>) for a run of
    /// many engines; null to read it for each engine.</summary>
    public SharedContent? Shared { get; init; }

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

    /// <summary>This setup for one engine of a run that shares its content, with its own data folder and address opener.</summary>
    public GameSetup ForSharedRun(SharedContent shared, DataFolder dataFolder, IUrlOpener urlOpener) => new()
    {
        ContentRoot = ContentRoot,
        ScenesRoot = ScenesRoot,
        SceneSource = SceneSource,
        View = View,
        StartupLog = StartupLog,
        Settings = Settings,
        Shared = shared,
        DataFolder = dataFolder,
        UrlOpener = urlOpener,
    };

    /// <summary>A new engine with the content loaded; no scene is loaded yet. With <see cref="Shared"/> content the
    /// engine still reads and checks the scene files for itself: see <see cref="LeaseEngine"/>.</summary>
    public Engine CreateEngine()
    {
        Engine engine = MakeEngine(out GameContent content);
        if (SceneSource is null)
            engine.SceneSource = ScenesRoot is null ? CreateSceneSource(content, engine.Log) : CreateSceneSource(content, engine.Log, ScenesRoot);
        return engine;
    }

    /// <summary>An engine for one run. With <see cref="Shared"/> content it borrows scene files and templates already
    /// read and checked by earlier engines, and gives them back when the lease is disposed; don't run the
    /// engine after that.</summary>
    public EngineLease LeaseEngine()
    {
        if (Shared is null || SceneSource is not null) return new EngineLease(CreateEngine(), null, null);
        Engine engine = MakeEngine(out _);
        SharedContent.PooledScenes scenes = Shared.Borrow(engine);
        engine.SceneSource = scenes.Source;
        return new EngineLease(engine, Shared, scenes);
    }

    private Engine MakeEngine(out GameContent content)
    {
        if (Shared is not null && !Shared.Serves(this))
            throw new InvalidOperationException($"The shared content was read from {Shared.ContentRoot}, not from this setup's folders.");
        var services = new AppServices(DataFolder, Settings, UrlOpener) { Preferences = Preferences };
        // The ad service starts with the program, so the skip button works from the first level on; the
        // interstitial manager's own initialisation later changes nothing.
        services.Ads.Initialize(Settings.Get(Settings.AdAppId), testMode: false);
        content = Shared?.Content ?? GameContent.Load(ContentRoot, StartupLog);
        var engine = new Engine(services, SceneSource ?? new CodeSceneSource());

        var earlier = StartupLog.Lines;
        for (int i = 0; i < earlier.Count; i++) engine.Log.Write(earlier[i].Level, earlier[i].Text);
        Shared?.WriteLoadLinesTo(engine.Log);
        engine.Log.Sink = StartupLog.Sink;

        content.InstallInto(engine);
        Content = content;
        engine.Pointer.View = View;
        return engine;
    }

    /// <summary>The content of the last engine made.</summary>
    public GameContent? Content { get; private set; }

    /// <summary>Writes the content's faults (files every scene depends on, broken), one line each; true when there
    /// were any and the game must not start.</summary>
    public bool ReportContentFaults(TextWriter errors) => Content is not null && ReportContentFaults(Content, errors);

    /// <summary>The same for content loaded elsewhere (a shared run's).</summary>
    public static bool ReportContentFaults(GameContent content, TextWriter errors)
    {
        IReadOnlyList<string> faults = content.Faults;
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

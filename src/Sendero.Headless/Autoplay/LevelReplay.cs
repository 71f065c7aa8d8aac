using Sendero.Game.LevelEnd;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;

namespace Sendero.Headless;

/// <summary>
/// Plays a level headless with timed clicks at a fixed frame time, until it is won, the hero dies or the time
/// limit passes, and tells which, when, and how many clicks were made. A touch of the flag wins only once the
/// end screen has opened in the same scene: a death just after the flag can restart the level first.
/// </summary>
public static class LevelReplay
{
    /// <summary>Game seconds after the touch of the flag within which the end screen must open (the flag takes 3).</summary>
    public const double EndScreenWait = 5.0;

    /// <summary>The content folder beside the program: the game's own scenes, art, animations and sounds.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, GameSetup.ContentFolderName);

    /// <summary>Replays a level of the game's own content, from a data folder of its own that is removed afterwards.</summary>
    public static ReplayResult Run(string sceneName, IReadOnlyList<ScriptedClick> clicks, double dt, double timeLimit)
    {
        string data = CreateFreshDataFolder();
        try
        {
            return Run(ForContent(DefaultContentRoot, data), sceneName, clicks, dt, timeLimit);
        }
        finally
        {
            DeleteDataFolder(data);
        }
    }

    /// <summary>Replays a level on a new engine made by the setup.</summary>
    public static ReplayResult Run(GameSetup setup, string sceneName, IReadOnlyList<ScriptedClick> clicks, double dt, double timeLimit)
    {
        using EngineLease lease = setup.LeaseEngine();
        return Play(lease.Engine, sceneName, clicks, dt, timeLimit);
    }

    /// <summary>Replays a stored solution.</summary>
    public static ReplayResult Run(GameSetup setup, LevelSolution solution, double dt) =>
        AsSolution(Run(setup, solution.Scene, solution.Solution, dt, solution.TimeLimit));

    /// <summary>A solution's replay: a solution without a single click is a problem of its own, whatever happened.</summary>
    public static ReplayResult AsSolution(ReplayResult replay)
    {
        if (replay.ClicksGiven > 0) return replay;
        var problems = new List<string>(replay.Problems) { "the solution has no clicks" };
        return replay with { Problems = problems };
    }

    /// <summary>Replays one of a level's failing sequences, with the level's time limit.</summary>
    public static ReplayResult Run(GameSetup setup, LevelSolution solution, FailingSequence failing, double dt) =>
        Run(setup, solution.Scene, failing.Clicks, dt, solution.TimeLimit);

    /// <summary>A setup for replays: the content folder given, the data folder given, nothing opened outside.</summary>
    public static GameSetup ForContent(string contentRoot, string dataFolder, string? scenesRoot = null) => new()
    {
        ContentRoot = Path.GetFullPath(contentRoot),
        ScenesRoot = scenesRoot is null ? null : Path.GetFullPath(scenesRoot),
        DataFolder = new DataFolder(dataFolder),
        Settings = new Settings(),
        UrlOpener = new RecordingUrlOpener(),
    };

    /// <summary>A setup for one replay of a run that shares its content: the data folder is the replay's own.</summary>
    public static GameSetup ForContent(SharedContent shared, string dataFolder) => new()
    {
        ContentRoot = shared.ContentRoot,
        ScenesRoot = shared.ScenesRoot,
        Shared = shared,
        DataFolder = new DataFolder(dataFolder),
        Settings = new Settings(),
        UrlOpener = new RecordingUrlOpener(),
    };

    /// <summary>Replays on a made engine with no scene loaded yet; the pointer is taken over by the clicks. With
    /// <paramref name="goalRoom"/>, a replay of a run is won once that room (from 0) is on screen with the hero alive
    /// in it, as if it were the flag.</summary>
    public static ReplayResult Play(Engine engine, string sceneName, IReadOnlyList<ScriptedClick> clicks, double dt, double timeLimit,
        int? goalRoom = null)
    {
        if (!(timeLimit > 0) || !double.IsFinite(timeLimit))
            throw new ArgumentOutOfRangeException(nameof(timeLimit), timeLimit, "The time limit must be a number of seconds above 0.");
        int lastFrame = ScriptedRun.FramesFor(timeLimit, dt);
        int endScreenFrames = ScriptedRun.FramesFor(EndScreenWait, dt);
        // The watch below ends every replay by then: a flag touched in the last frame still gets its wait for the end screen.
        var run = new ScriptedRun(engine, clicks, dt, (int)Math.Min((long)lastFrame + endScreenFrames, int.MaxValue));

        if (!engine.SceneSource.Exists(sceneName))
            return new ReplayResult(ReplayOutcome.NotLoaded, 0, 0, clicks.Count, new[] { $"there is no scene named \"{sceneName}\"" });
        if (run.Start(sceneName) is string sceneError)
            return new ReplayResult(ReplayOutcome.NotLoaded, 0, 0, clicks.Count, new[] { sceneError }) { Frames = run.Frame, SecondsPlayed = run.Frame * dt };

        LevelOutcome report = LevelOutcome.Of(engine);
        Scene level = engine.ActiveScene;
        double? flagAt = null, diedAt = null;
        int flagFrame = 0;
        var rooms = new RoomTimes();
        ReplayOutcome outcome;
        double time;

        for (; ; run.Step())
        {
            int frame = run.Frame;
            bool stillThere = ReferenceEquals(engine.ActiveScene, level);
            if (stillThere)
            {
                flagAt ??= report.FlagReachedAt;
                diedAt ??= report.HeroDiedAt;
                if (flagAt is not null && flagFrame == 0) flagFrame = frame;
                rooms.Update(report);
                if (goalRoom is int goal && diedAt is null && rooms.Shown.Count > goal)
                {
                    outcome = ReplayOutcome.Won;
                    time = rooms.Entered[goal];
                    break;
                }
            }

            if (flagAt is null || (diedAt is double before && before <= flagAt))
            {
                if (diedAt is double death) { outcome = ReplayOutcome.Died; time = death; break; }
                if (!stillThere) { outcome = ReplayOutcome.LeftLevel; time = engine.Time.Now; break; }
                if (frame >= lastFrame) { outcome = ReplayOutcome.TimedOut; time = timeLimit; break; }
                continue;
            }

            // The flag is reached: the level is won when its end screen stops game time before anything reloads.
            if (!stillThere)
            {
                outcome = diedAt is null ? ReplayOutcome.LeftLevel : ReplayOutcome.Died;
                time = diedAt ?? engine.Time.Now;
                break;
            }
            if (engine.Time.TimeScale == 0f) { outcome = ReplayOutcome.Won; time = flagAt.Value; break; }
            if (frame - flagFrame >= endScreenFrames) { outcome = ReplayOutcome.TimedOut; time = engine.Time.Now; break; }
        }

        int missed = run.Pointer.Missed.Count;
        int made = run.ClicksMade;
        var problems = new List<string>();
        for (int i = 0; i < missed; i++)
            problems.Add($"the {run.Pointer.Missed[i]} {run.Pointer.MissedBecause[i]}");
        if (outcome == ReplayOutcome.Won && made == 0)
            problems.Add("the level was won without a click, so no click solved it");

        return new ReplayResult(outcome, time, made, clicks.Count, problems)
        {
            FlagReachedAt = flagAt,
            DiedAt = diedAt,
            RoomsEnteredAt = rooms.Entered,
            RoomsShownAt = rooms.Shown,
            ClicksMissed = missed,
            Frames = run.Frame,
            SecondsPlayed = run.Frame * dt,
        };
    }

    // The rooms of a run as the level reported them, copied before a restart clears the report.
    private sealed class RoomTimes
    {
        public List<double> Entered { get; } = new();
        public List<double> Shown { get; } = new();

        public void Update(LevelOutcome report)
        {
            for (int i = Entered.Count; i < report.RoomsEnteredAt.Count; i++) Entered.Add(report.RoomsEnteredAt[i]);
            for (int i = Shown.Count; i < report.RoomsShownAt.Count; i++) Shown.Add(report.RoomsShownAt[i]);
        }
    }

    /// <summary>A new empty folder under the system's temporary folder, so a replay reads and writes no real progress.</summary>
    public static string CreateFreshDataFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "sendero-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public static void DeleteDataFolder(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}

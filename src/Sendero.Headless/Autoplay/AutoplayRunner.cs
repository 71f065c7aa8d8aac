using Sendero.Platform;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Headless;

/// <summary>
/// --autoplay: replays a level's stored solution (or one of its failing sequences) headless and prints one
/// line saying how the level ended. Exit code 0 only for a win.
/// </summary>
public static class AutoplayRunner
{
    // Enough of the game's own errors to see what broke, without burying the outcome line.
    private const int MaxErrorsShown = 10;

    /// <summary>The program's entry: the setup from the command line, with a fresh data folder unless --data-dir is given.</summary>
    public static int Run(LaunchOptions options, Func<string, string?> environment, TextWriter output, TextWriter errors)
    {
        string? fresh = options.DataDir is null ? LevelReplay.CreateFreshDataFolder() : null;
        try
        {
            LaunchOptions withData = fresh is null ? options : options with { DataDir = fresh };
            // The game's log is kept, not printed: the outcome line is what this run is for.
            GameSetup setup = GameSetup.FromOptions(withData, environment, new RecordingUrlOpener(), new Log());
            return Play(options, setup, output, errors);
        }
        finally
        {
            if (fresh is not null) LevelReplay.DeleteDataFolder(fresh);
        }
    }

    /// <summary>Replays with a made setup; its scene folder holds solutions/.</summary>
    public static int Play(LaunchOptions options, GameSetup setup, TextWriter output, TextWriter errors)
    {
        string scene = options.Autoplay ?? throw new ArgumentException("Not an --autoplay run.", nameof(options));
        string path = SolutionFile.PathFor(setup.SceneFolder, scene);
        if (!SceneCatalog.IsSceneName(scene) || !File.Exists(path))
        {
            errors.WriteLine($"Sendero: \"{scene}\" has no stored solution: expected the file {path}.");
            return ExitCodes.BadInput;
        }
        SolutionFile.Result read = SolutionFile.Load(path);
        if (read.Error is not null)
        {
            errors.WriteLine($"Sendero: {read.Error}");
            return ExitCodes.BadInput;
        }
        LevelSolution solution = read.Solution!;

        IReadOnlyList<ScriptedClick> clicks = solution.Solution;
        string label = "solution";
        if (options.Failing is string which)
        {
            FailingSequence? failing = solution.FindFailing(which);
            if (failing is null)
            {
                errors.WriteLine($"Sendero: {path} has no failing sequence named or numbered \"{which}\"; it has {ListFailing(solution)}.");
                return ExitCodes.BadInput;
            }
            clicks = failing.Clicks;
            label = $"failing \"{failing.Name}\"";
        }

        Engine engine = setup.CreateEngine();
        if (setup.ReportContentFaults(errors)) return ExitCodes.Failed;
        ReplayResult result = LevelReplay.Play(engine, scene, clicks, options.FrameTime, solution.TimeLimit);
        if (options.Failing is null) result = LevelReplay.AsSolution(result);
        output.WriteLine($"{scene}, {label}: {result.Describe()}");

        int shown = 0;
        foreach (LogLine line in engine.Log.Lines)
        {
            if (line.Level != LogLevel.Error || shown++ >= MaxErrorsShown) continue;
            errors.WriteLine($"Sendero: the game logged at frame {line.Frame}: {line.Text}");
        }

        if (options.Dump is string dump && !StateDump.TryWriteFile(engine, dump, errors)) return ExitCodes.Failed;
        if (result.Outcome == ReplayOutcome.NotLoaded && !engine.SceneSource.Exists(scene)) return ExitCodes.BadInput;
        return result.IsWin ? ExitCodes.Done : ExitCodes.Failed;
    }

    private static string ListFailing(LevelSolution solution)
    {
        if (solution.Failing.Count == 0) return "none";
        var names = new string[solution.Failing.Count];
        for (int i = 0; i < names.Length; i++) names[i] = $"{i} \"{solution.Failing[i].Name}\"";
        return string.Join(", ", names);
    }
}

using System.Diagnostics;
using System.Globalization;
using Sendero.Platform;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;

namespace Sendero.Headless;

/// <summary>
/// --autoplay: replays the stored solutions of one level or many (or one failing sequence, or every failing
/// sequence too) headless, side by side, and prints one line per replay, in level order, saying how the level
/// ended. Several replays end with a summary. Exit code 0 only when every solution won and every failing
/// sequence replayed as such lost; a single failing sequence asked for by --failing exits 0 only for a win.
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

    /// <summary>Replays with a made setup; its scene folder holds solutions/. Each replay gets a fresh data folder
    /// of its own, unless the options name one (and then only one replay may run).</summary>
    public static int Play(LaunchOptions options, GameSetup setup, TextWriter output, TextWriter errors)
    {
        string request = options.Autoplay ?? throw new ArgumentException("Not an --autoplay run.", nameof(options));
        if (ReadJobs(options, request, setup.SceneFolder, errors) is not { } jobs) return ExitCodes.BadInput;
        bool single = jobs.Count == 1;
        if (!single && options.DataDir is not null)
        {
            errors.WriteLine("Sendero: --data-dir goes with the replay of one solution or failing sequence; several replays each get a fresh folder.");
            return ExitCodes.BadInput;
        }
        if (!single && options.Dump is not null)
        {
            errors.WriteLine("Sendero: --dump goes with the replay of one solution or failing sequence, not several.");
            return ExitCodes.BadInput;
        }

        var gameErrors = new List<string>?[jobs.Count];
        string? dumpFailure = null;
        bool sceneMissing = false;
        var printer = new InOrderPrinter(jobs.Count, output);
        var clock = Stopwatch.StartNew();
        var batch = new ReplayBatch(setup, options.FrameTime)
        {
            Parallelism = options.Jobs ?? 0,
            FreshDataFolders = options.DataDir is null,
            Inspect = (i, engine, result) =>
            {
                gameErrors[i] = ErrorsOf(engine, single ? "" : $"{jobs[i].Scene}, {jobs[i].Label}: ");
                if (single && options.Dump is string dump)
                {
                    var why = new StringWriter();
                    if (!StateDump.TryWriteFile(engine, dump, why)) dumpFailure = why.ToString();
                }
                if (result.Outcome == ReplayOutcome.NotLoaded && !engine.SceneSource.Exists(jobs[i].Scene)) sceneMissing = true;
            },
            Finished = (i, result) => printer.Done(i, $"{jobs[i].Scene}, {jobs[i].Label}: {result.Describe()}", gameErrors[i], errors),
        };
        // Broken files every scene depends on (the menu, the layer tables) fail the run before anything plays.
        if (GameSetup.ReportContentFaults(batch.Shared.Content, errors)) return ExitCodes.Failed;
        ReplayResult[] results = batch.Run(jobs);
        clock.Stop();

        if (dumpFailure is not null) errors.Write(dumpFailure);
        if (!single) output.WriteLine(Summary(jobs, results, clock.Elapsed.TotalSeconds, batch.EffectiveParallelism));

        if (dumpFailure is not null) return ExitCodes.Failed;
        if (sceneMissing) return ExitCodes.BadInput;
        // One failing sequence asked for by name answers "was it won?", as a solution does.
        if (options.Failing is not null) return results[0].IsWin ? ExitCodes.Done : ExitCodes.Failed;
        for (int i = 0; i < jobs.Count; i++)
            if (jobs[i].Misbehaviour(results[i]) is not null) return ExitCodes.Failed;
        return ExitCodes.Done;
    }

    /// <summary>The replays asked for, in level order; a fault is written to <paramref name="errors"/> and gives null.</summary>
    private static List<ReplayJob>? ReadJobs(LaunchOptions options, string request, string sceneFolder, TextWriter errors)
    {
        LevelSelection.Result selection = LevelSelection.Resolve(request, sceneFolder);
        if (selection.Error is not null)
        {
            errors.WriteLine($"Sendero: --autoplay {selection.Error}");
            return null;
        }
        IReadOnlyList<string> levels = selection.Levels!;
        if (options.Failing is not null && levels.Count > 1)
        {
            errors.WriteLine("Sendero: --failing picks a sequence of one level; to replay every level's failing sequences, give --all-failing.");
            return null;
        }

        var jobs = new List<ReplayJob>();
        bool broken = false;
        foreach (string scene in levels)
        {
            if (ReadSolution(scene, sceneFolder, errors) is not { } solution)
            {
                broken = true;
                continue;
            }
            if (options.Failing is string which)
            {
                FailingSequence? failing = solution.FindFailing(which);
                if (failing is null)
                {
                    errors.WriteLine($"Sendero: {SolutionFile.PathFor(sceneFolder, scene)} has no failing sequence named or numbered \"{which}\"; it has {ListFailing(solution)}.");
                    return null;
                }
                jobs.Add(ReplayJob.For(solution, failing));
                continue;
            }
            jobs.Add(ReplayJob.For(solution));
            if (options.AllFailing)
                foreach (FailingSequence failing in solution.Failing) jobs.Add(ReplayJob.For(solution, failing));
        }
        return broken ? null : jobs;
    }

    private static LevelSolution? ReadSolution(string scene, string sceneFolder, TextWriter errors)
    {
        SolutionFile.Result read = SolutionFile.LoadFor(sceneFolder, scene);
        if (read.Error is not null) errors.WriteLine($"Sendero: {read.Error}");
        return read.Solution;
    }

    private static List<string> ErrorsOf(Engine engine, string label)
    {
        var lines = new List<string>();
        foreach (LogLine line in engine.Log.Lines)
        {
            if (line.Level != LogLevel.Error) continue;
            if (lines.Count >= MaxErrorsShown) break;
            lines.Add($"Sendero: {label}the game logged at frame {line.Frame}: {line.Text}");
        }
        return lines;
    }

    private static string Summary(IReadOnlyList<ReplayJob> jobs, ReplayResult[] results, double wallSeconds, int threads)
    {
        int solutions = 0, won = 0, failing = 0, lost = 0;
        double played = 0;
        var wrong = new List<string>();
        var levels = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < jobs.Count; i++)
        {
            levels.Add(jobs[i].Scene);
            played += results[i].SecondsPlayed;
            bool asExpected = jobs[i].Misbehaviour(results[i]) is null;
            if (jobs[i].IsSolution) { solutions++; if (asExpected) won++; }
            else { failing++; if (asExpected) lost++; }
            if (!asExpected) wrong.Add($"{jobs[i].Scene}, {jobs[i].Label}");
        }
        string failingPart = failing > 0 ? $"; {lost} of {failing} failing sequences lost" : "";
        string speed = wallSeconds > 0 ? $" ({Number(played / wallSeconds)}x real time)" : "";
        string line = $"{Wording.Count(levels.Count, "level")}: {won} of {solutions} solutions won{failingPart}. " +
                      $"{jobs.Count} replays, {Number(played)} s of game time in {Number(wallSeconds)} s on {Wording.Count(threads, "thread")}{speed}.";
        return wrong.Count == 0 ? line : line + "\nNot as they must be: " + string.Join("; ", wrong) + ".";
    }

    private static string Number(double value) => value.ToString(value >= 100 ? "0" : "0.#", CultureInfo.InvariantCulture);

    private static string ListFailing(LevelSolution solution)
    {
        if (solution.Failing.Count == 0) return "none";
        var names = new string[solution.Failing.Count];
        for (int i = 0; i < names.Length; i++) names[i] = $"{i} \"{solution.Failing[i].Name}\"";
        return string.Join(", ", names);
    }

    /// <summary>Prints each replay's line once every replay before it is printed, so the output reads in level
    /// order while the replays finish in any order.</summary>
    private sealed class InOrderPrinter(int count, TextWriter output)
    {
        private readonly (string Line, List<string>? Errors)?[] _ready = new (string, List<string>?)?[count];
        private int _next;

        public void Done(int index, string line, List<string>? gameErrors, TextWriter errors)
        {
            lock (_ready)
            {
                _ready[index] = (line, gameErrors);
                while (_next < count && _ready[_next] is { } entry)
                {
                    output.WriteLine(entry.Line);
                    if (entry.Errors is not null)
                        foreach (string e in entry.Errors) errors.WriteLine(e);
                    _ready[_next++] = null;
                }
            }
        }
    }
}

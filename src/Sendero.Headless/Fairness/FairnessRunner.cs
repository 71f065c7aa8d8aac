using System.Diagnostics;
using System.Globalization;
using Sendero.Platform.Services;

namespace Sendero.Headless;

/// <summary>
/// --fairness: puts levels through the <see cref="FairnessCheck"/> and prints each level's report, in level
/// order, then a summary. Exit code 0 only when no level leaks; 2 when a level could not be checked (no
/// solution, a broken one, a scene that does not load).
/// </summary>
public static class FairnessRunner
{
    /// <summary>The program's entry: content beside the program unless --content is given; every play gets a fresh data folder.</summary>
    public static int Run(LaunchOptions options, Func<string, string?> environment, TextWriter output, TextWriter errors)
    {
        string placeholder = LevelReplay.CreateFreshDataFolder();
        try
        {
            GameSetup setup = GameSetup.FromOptions(options with { DataDir = placeholder }, environment, new RecordingUrlOpener(), new Log());
            return Play(options, setup, output, errors);
        }
        finally
        {
            LevelReplay.DeleteDataFolder(placeholder);
        }
    }

    public static int Play(LaunchOptions options, GameSetup setup, TextWriter output, TextWriter errors)
    {
        string request = options.Fairness ?? throw new ArgumentException("Not a --fairness run.", nameof(options));
        LevelSelection.Result selection = LevelSelection.Resolve(request, setup.SceneFolder);
        if (selection.Error is not null)
        {
            errors.WriteLine($"Sendero: --fairness {selection.Error}");
            return ExitCodes.BadInput;
        }

        var check = new FairnessCheck(setup, options.FrameTime) { Parallelism = options.Jobs ?? 0 };
        var clock = Stopwatch.StartNew();
        IReadOnlyList<FairnessReport> reports = check.Run(selection.Levels!);
        clock.Stop();

        foreach (FairnessReport report in reports) output.WriteLine(report.Describe());
        output.WriteLine(Summary(reports, clock.Elapsed.TotalSeconds, check.ThreadsUsed, options.FrameTime));

        int exit = ExitCodes.Done;
        foreach (FairnessReport report in reports)
        {
            if (report.Leaks.Count > 0 && report.Leaks[0].Kind == LeakKind.NotChecked) return ExitCodes.BadInput;
            if (!report.IsClean) exit = ExitCodes.Failed;
        }
        return exit;
    }

    /// <summary>"Fairness: 25 levels, 6012 plays (4411 replays, 5210 s of game time) in 95 s on 15 threads; ..."</summary>
    public static string Summary(IReadOnlyList<FairnessReport> reports, double wallSeconds, int threads, double frameTime)
    {
        int plays = 0, replays = 0;
        double played = 0;
        var leaking = new List<string>();
        foreach (FairnessReport r in reports)
        {
            plays += r.Plays;
            replays += r.Replays;
            played += r.SecondsPlayed;
            if (!r.IsClean) leaking.Add($"{r.Level} ({r.Leaks.Count})");
        }
        string dt = (1 / frameTime).ToString("0.#", CultureInfo.InvariantCulture);
        string head = $"Fairness: {Wording.Count(reports.Count, "level")}, {Wording.Count(plays, "play")} " +
                      $"({Wording.Count(replays, "replay")}, {Whole(played)} s of game time at 1/{dt} s) " +
                      $"in {wallSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s on {Wording.Count(threads, "thread")}; ";
        return head + (leaking.Count == 0
            ? "no leak."
            : $"{Wording.Count(leaking.Count, "level")} {(leaking.Count == 1 ? "leaks" : "leak")}: {string.Join(", ", leaking)}.");
    }

    private static string Whole(double s) => s.ToString("0", CultureInfo.InvariantCulture);
}

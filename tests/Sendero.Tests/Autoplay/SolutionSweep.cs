using System.Globalization;
using Sendero.Headless;

namespace Sendero.Tests.Autoplay;

/// <summary>
/// Replays stored solutions of a scenes folder at each frame time and expects a win, and every failing
/// sequence and expects none. Returns one line per thing that went wrong.
/// </summary>
internal static class SolutionSweep
{
    /// <summary>Every level of the folder that has a solution file, one after another.</summary>
    public static List<string> Check(string contentRoot, string scenesRoot, IReadOnlyList<double> frameTimes, out int replays)
    {
        var failures = new List<string>();
        replays = 0;
        foreach (string scene in SolutionFile.ScenesWithSolutions(scenesRoot))
        {
            failures.AddRange(CheckLevel(contentRoot, scenesRoot, scene, frameTimes, out int levelReplays));
            replays += levelReplays;
        }
        return failures;
    }

    /// <summary>One level's solution and failing sequences; each replay on an engine and data folder of its own.</summary>
    public static List<string> CheckLevel(string contentRoot, string scenesRoot, string scene, IReadOnlyList<double> frameTimes,
        out int replays)
    {
        var failures = new List<string>();
        replays = 0;
        SolutionFile.Result read = SolutionFile.Load(SolutionFile.PathFor(scenesRoot, scene));
        if (read.Error is not null)
        {
            failures.Add(read.Error);
            return failures;
        }
        LevelSolution solution = read.Solution!;
        foreach (double dt in frameTimes)
        {
            string at = $"at dt 1/{(1 / dt).ToString("0.#", CultureInfo.InvariantCulture)} s";
            ReplayResult won = Replay(contentRoot, scenesRoot, setup => LevelReplay.Run(setup, solution, dt));
            replays++;
            if (!won.IsWin) failures.Add($"{scene}, solution {at}: expected a win, got: {won.Describe()}");

            foreach (FailingSequence failing in solution.Failing)
            {
                ReplayResult lost = Replay(contentRoot, scenesRoot, setup => LevelReplay.Run(setup, solution, failing, dt));
                replays++;
                if (lost.IsWin || lost.Outcome == ReplayOutcome.Won)
                    failures.Add($"{scene}, failing \"{failing.Name}\" {at}: expected no win, got: {lost.Describe()}");
                else if (lost.ClicksMissed > 0 || lost.Outcome == ReplayOutcome.NotLoaded)
                    failures.Add($"{scene}, failing \"{failing.Name}\" {at}: it does not play as written: {lost.Describe()}");
            }
        }
        return failures;
    }

    private static ReplayResult Replay(string contentRoot, string scenesRoot, Func<GameSetup, ReplayResult> run)
    {
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            return run(LevelReplay.ForContent(contentRoot, data, scenesRoot));
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
    }
}

using System.Globalization;
using Sendero.Headless;

namespace Sendero.Tests.Autoplay;

/// <summary>
/// Replays every stored solution of a scenes folder at each frame time and expects a win, and every failing
/// sequence and expects none. Returns one line per thing that went wrong.
/// </summary>
internal static class SolutionSweep
{
    public static List<string> Check(string contentRoot, string scenesRoot, IReadOnlyList<double> frameTimes, out int replays)
    {
        var failures = new List<string>();
        replays = 0;
        foreach (string scene in SolutionFile.ScenesWithSolutions(scenesRoot))
        {
            SolutionFile.Result read = SolutionFile.Load(SolutionFile.PathFor(scenesRoot, scene));
            if (read.Error is not null)
            {
                failures.Add(read.Error);
                continue;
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

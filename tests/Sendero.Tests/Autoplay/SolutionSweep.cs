using System.Collections.Concurrent;
using System.Globalization;
using Sendero.Headless;
using Sendero.Platform.Scripts;

namespace Sendero.Tests.Autoplay;

/// <summary>
/// Replays stored solutions of a scenes folder at each frame time and expects a win, and every failing
/// sequence and expects none. Returns one line per thing that went wrong. The replays go through the batch
/// the program's --autoplay uses: side by side, on content read once per folder for the whole test run.
/// </summary>
internal static class SolutionSweep
{
    private static readonly ConcurrentDictionary<(string, string), Lazy<SharedContent>> Loaded = new();

    /// <summary>The content of a folder, read once and shared by every test that replays it.</summary>
    public static SharedContent SharedFor(string contentRoot, string scenesRoot) =>
        Loaded.GetOrAdd((Path.GetFullPath(contentRoot), Path.GetFullPath(scenesRoot)),
            key => new Lazy<SharedContent>(() => SharedContent.Load(key.Item1, key.Item2))).Value;

    /// <summary>Every level of the folder that has a solution file.</summary>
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
        var jobs = new List<ReplayJob> { ReplayJob.For(solution) };
        foreach (FailingSequence failing in solution.Failing) jobs.Add(ReplayJob.For(solution, failing));

        SharedContent shared = SharedFor(contentRoot, scenesRoot);
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            foreach (double dt in frameTimes)
            {
                string at = $"at dt 1/{(1 / dt).ToString("0.#", CultureInfo.InvariantCulture)} s";
                ReplayResult[] results = new ReplayBatch(LevelReplay.ForContent(shared, data), dt).Run(jobs);
                replays += results.Length;
                for (int i = 0; i < jobs.Count; i++)
                    if (jobs[i].Misbehaviour(results[i]) is string wrong) failures.Add($"{scene}, {jobs[i].Label} {at}: {wrong}");
            }
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
        return failures;
    }
}

using Sendero.Platform;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;

namespace Sendero.Headless;

/// <summary>One replay of a batch: a level, the clicks to play in time order, and how long it may take.</summary>
public sealed record ReplayJob(string Scene, IReadOnlyList<ScriptedClick> Clicks, double TimeLimit)
{
    /// <summary>What is played, for people: "solution", "failing \"pulls the bottom pin first\"".</summary>
    public string Label { get; init; } = "clicks";

    /// <summary>A stored solution, which must win (and needs a click to); otherwise a wrong move, which must not.</summary>
    public bool IsSolution { get; init; }

    /// <summary>In a run, the room (from 0) whose reach wins the replay instead of the flag; null for the flag.</summary>
    public int? GoalRoom { get; init; }

    public static ReplayJob For(LevelSolution level) =>
        new(level.Scene, level.Solution, level.TimeLimit) { IsSolution = true, Label = "solution" };

    public static ReplayJob For(LevelSolution level, FailingSequence failing) =>
        new(level.Scene, failing.Clicks, level.TimeLimit) { Label = $"failing \"{failing.Name}\"" };

    /// <summary>Null when the replay went as a stored replay must (a solution won, a failing sequence lost as
    /// written); else what went wrong, with the replay's line.</summary>
    public string? Misbehaviour(ReplayResult result)
    {
        if (IsSolution) return result.IsWin ? null : $"expected a win, got: {result.Describe()}";
        if (result.Outcome == ReplayOutcome.Won) return $"expected no win, got: {result.Describe()}";
        if (result.ClicksMissed > 0 || result.Outcome == ReplayOutcome.NotLoaded) return $"it does not play as written: {result.Describe()}";
        return null;
    }
}

/// <summary>
/// Plays many replays side by side in one process. The content is read once and shared (see
/// <see cref="SharedContent"/>); each replay still gets an engine, a scene and a fresh data folder of its own,
/// so no replay can see another. Results come back in the order of the jobs, whatever order they finished in.
/// </summary>
public sealed class ReplayBatch
{
    private readonly GameSetup _setup;

    /// <param name="setup">The folders and settings every replay uses; its content is read now unless it has
    /// <see cref="GameSetup.Shared"/> content already.</param>
    /// <param name="frameTime">The fixed frame time of every replay.</param>
    public ReplayBatch(GameSetup setup, double frameTime)
    {
        _setup = setup;
        FrameTime = frameTime;
        Shared = setup.Shared ?? SharedContent.Load(setup.ContentRoot, setup.ScenesRoot);
    }

    public SharedContent Shared { get; }
    public double FrameTime { get; }

    /// <summary>Replays running at once; 0 for one per core.</summary>
    public int Parallelism { get; init; }

    /// <summary>False to play in the setup's own data folder instead of a fresh one each; the replays then run one
    /// at a time, since each may write the progress file the next one reads.</summary>
    public bool FreshDataFolders { get; init; } = true;

    /// <summary>Called after each replay with its engine, on the replay's own thread, while the engine is still whole.</summary>
    public Action<int, Engine, ReplayResult>? Inspect { get; init; }

    /// <summary>Called as each replay ends, from its own thread; a place for progress.</summary>
    public Action<int, ReplayResult>? Finished { get; init; }

    public int EffectiveParallelism => !FreshDataFolders ? 1 : Parallelism > 0 ? Parallelism : Environment.ProcessorCount;

    public ReplayResult[] Run(IReadOnlyList<ReplayJob> jobs)
    {
        var results = new ReplayResult[jobs.Count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = EffectiveParallelism };
        Parallel.For(0, jobs.Count, options, i =>
        {
            results[i] = Play(i, jobs[i]);
            Finished?.Invoke(i, results[i]);
        });
        return results;
    }

    private ReplayResult Play(int index, ReplayJob job)
    {
        string? fresh = FreshDataFolders ? LevelReplay.CreateFreshDataFolder() : null;
        try
        {
            // Addresses are recorded per replay: a recorder is not made to be written from two threads.
            GameSetup setup = _setup.ForSharedRun(Shared, fresh is null ? _setup.DataFolder : new DataFolder(fresh),
                fresh is null ? _setup.UrlOpener : new RecordingUrlOpener());
            using EngineLease lease = setup.LeaseEngine();
            ReplayResult result = LevelReplay.Play(lease.Engine, job.Scene, job.Clicks, FrameTime, job.TimeLimit, job.GoalRoom);
            if (job.IsSolution) result = LevelReplay.AsSolution(result);
            Inspect?.Invoke(index, lease.Engine, result);
            return result;
        }
        finally
        {
            if (fresh is not null) LevelReplay.DeleteDataFolder(fresh);
        }
    }
}

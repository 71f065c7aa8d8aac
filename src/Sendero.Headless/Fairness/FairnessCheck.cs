using System.Text;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;

namespace Sendero.Headless;

/// <summary>
/// Proves that a level enforces its idea: plays it every way <see cref="FairnessPlan"/> lists and reports each
/// leak, a play that wins other than by the solution's order (or one the file accepts), a loss of the solution
/// within its window, a pin no winning play needs.
/// <para>
/// Every level's plays go into one batch of replays side by side. Plays are run shortest first, so that a
/// play can share the replay of its first clicks when that replay ended (the hero died, or won) before the
/// next click was due: up to then the two are the same frames, so the end is the same. Plays that press
/// the same pins in the same frames are one replay too (together and within 33 ms mostly are, at 1/60 s).
/// </para>
/// </summary>
public sealed class FairnessCheck
{
    private readonly GameSetup _setup;

    /// <param name="setup">The folders and settings of the levels; their content is read once for the whole check.</param>
    public FairnessCheck(GameSetup setup, double frameTime)
    {
        _setup = setup;
        FrameTime = frameTime;
    }

    public double FrameTime { get; }

    /// <summary>Replays running at once; 0 for one per core.</summary>
    public int Parallelism { get; init; }

    /// <summary>Threads the last run used.</summary>
    public int ThreadsUsed { get; private set; }

    /// <summary>Checks the levels; one report each, in the order given.</summary>
    public IReadOnlyList<FairnessReport> Run(IReadOnlyList<string> levels)
    {
        var batch = new ReplayBatch(_setup, FrameTime) { Parallelism = Parallelism };
        ThreadsUsed = batch.EffectiveParallelism;
        var works = new LevelWork?[levels.Count];
        var reports = new FairnessReport?[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            works[i] = Prepare(levels[i], batch.Shared, out string? problem);
            if (problem is not null) reports[i] = NotChecked(levels[i], problem);
        }

        int longest = 0;
        foreach (LevelWork? work in works)
            if (work is not null)
                foreach (FairnessPlay play in work.Plays) longest = Math.Max(longest, play.Clicks.Count);
        for (int clicks = 0; clicks <= longest; clicks++) RunPlaysOf(clicks, works, batch);

        for (int i = 0; i < levels.Count; i++) reports[i] ??= Judge(works[i]!);
        return reports!;
    }

    // A level read, its pins found and its plays listed; the replays' ends are filled in by clicks count.
    private sealed class LevelWork(string level, LevelSolution solution, IReadOnlyList<string> pins, IReadOnlyList<string> intended,
        List<FairnessPlay> plays)
    {
        public string Level { get; } = level;
        public LevelSolution Solution { get; } = solution;
        public IReadOnlyList<string> Pins { get; } = pins;
        public IReadOnlyList<string> Intended { get; } = intended;
        public List<FairnessPlay> Plays { get; } = plays;
        public Dictionary<string, ReplayResult> Ends { get; } = new(StringComparer.Ordinal);
        public int Replays;
        public double SecondsPlayed;
    }

    private LevelWork? Prepare(string level, SharedContent shared, out string? problem)
    {
        SolutionFile.Result read = SolutionFile.LoadFor(_setup.SceneFolder, level);
        if (read.Error is not null)
        {
            problem = read.Error;
            return null;
        }
        LevelSolution solution = read.Solution!;

        LevelPins.Result found;
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            GameSetup setup = _setup.ForSharedRun(shared, new DataFolder(data), new RecordingUrlOpener());
            using EngineLease lease = setup.LeaseEngine();
            found = LevelPins.Find(lease.Engine, level, FrameTime);
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
        if (found.Error is not null)
        {
            problem = found.Error;
            return null;
        }
        IReadOnlyList<string> pins = found.Pins!;
        problem = CheckOrders(solution, pins, out IReadOnlyList<string>? intended);
        if (problem is not null) return null;
        return new LevelWork(level, solution, pins, intended!, FairnessPlan.For(pins, solution));
    }

    // The solution and every accepted order must pull pins of the level, each once.
    private static string? CheckOrders(LevelSolution solution, IReadOnlyList<string> pins, out IReadOnlyList<string>? intended)
    {
        intended = SolutionFile.OrderOf(solution.Solution);
        if (pins.Count == 0) return "the level has no pin to pull";
        if (pins.Count > FairnessPlan.MaxPins) return $"{pins.Count} pins have too many orders to play; the check takes at most {FairnessPlan.MaxPins}";
        if (solution.Solution.Count == 0) return "the solution has no clicks";
        if (intended is null) return "a click of the solution aims at a point; the check needs every click to name its pin with \"entity\"";
        for (int i = 0; i < intended.Count; i++)
        {
            if (!pins.Contains(intended[i])) return $"the solution's click {i} names \"{intended[i]}\", which is not a pin of the level ({string.Join(", ", pins)})";
            for (int j = 0; j < i; j++)
                if (intended[j] == intended[i]) return $"the solution pulls \"{intended[i]}\" twice";
        }
        for (int a = 0; a < solution.Accepted.Count; a++)
            foreach (string pin in solution.Accepted[a])
                if (!pins.Contains(pin)) return $"accepted order {a} names \"{pin}\", which is not a pin of the level ({string.Join(", ", pins)})";
        return null;
    }

    private void RunPlaysOf(int clickCount, LevelWork?[] works, ReplayBatch batch)
    {
        // Plays pressed in the same frames on the same pins, as long as every click finds its pin: one replay
        // stands for them all when it shows that every click did.
        var groups = new Dictionary<string, PressGroup>(StringComparer.Ordinal);
        foreach (LevelWork? work in works)
        {
            if (work is null) continue;
            foreach (FairnessPlay play in work.Plays)
            {
                if (play.Clicks.Count != clickCount) continue;
                string key = DueKey(play.Clicks, clickCount);
                if (work.Ends.ContainsKey(key)) continue;
                if (clickCount > 0 && work.Ends.TryGetValue(DueKey(play.Clicks, clickCount - 1), out ReplayResult? first)
                    && first.Frames < ScriptedPointerSource.DueFrame(play.Clicks[^1].Time, FrameTime))
                {
                    work.Ends[key] = first;
                    continue;
                }
                string group = work.Level + "\n" + PressKey(play.Clicks);
                if (groups.TryGetValue(group, out PressGroup? pressed)) pressed.Add(key, play);
                else groups[group] = new PressGroup(work, key, play);
            }
        }

        var heads = new List<PressGroup>(groups.Values);
        ReplayResult[] results = Play(heads.ConvertAll(g => (g.Work, g.Plays[0])), batch);
        var again = new List<(LevelWork, FairnessPlay)>();
        for (int i = 0; i < heads.Count; i++)
        {
            PressGroup g = heads[i];
            g.Work.Ends[g.Keys[0]] = results[i];
            for (int m = 1; m < g.Keys.Count; m++)
            {
                if (results[i].ClicksMissed == 0) g.Work.Ends[g.Keys[m]] = results[i];
                else again.Add((g.Work, g.Plays[m]));
            }
        }
        // A click found nothing, so the next one may have been pressed sooner: those plays run on their own.
        ReplayResult[] own = Play(again, batch);
        for (int i = 0; i < again.Count; i++) again[i].Item1.Ends[DueKey(again[i].Item2.Clicks, clickCount)] = own[i];
    }

    private static ReplayResult[] Play(List<(LevelWork Work, FairnessPlay Play)> plays, ReplayBatch batch)
    {
        var jobs = new List<ReplayJob>(plays.Count);
        foreach (var (work, play) in plays) jobs.Add(new ReplayJob(work.Level, play.Clicks, work.Solution.TimeLimit));
        ReplayResult[] results = batch.Run(jobs);
        for (int i = 0; i < results.Length; i++)
        {
            plays[i].Work.Replays++;
            plays[i].Work.SecondsPlayed += results[i].SecondsPlayed;
        }
        return results;
    }

    // The plays of one level that press the same pins in the same frames, each kept under its own due frames.
    private sealed class PressGroup
    {
        public PressGroup(LevelWork work, string key, FairnessPlay play)
        {
            Work = work;
            Add(key, play);
        }

        public LevelWork Work { get; }
        public List<string> Keys { get; } = new();
        public List<FairnessPlay> Plays { get; } = new();

        public void Add(string key, FairnessPlay play)
        {
            if (Keys.Contains(key)) return;
            Keys.Add(key);
            Plays.Add(play);
        }
    }

    // Plays whose first clicks fall due in the same frames on the same pins are the same replay that far.
    private string DueKey(IReadOnlyList<ScriptedClick> clicks, int count)
    {
        var key = new StringBuilder();
        for (int i = 0; i < count; i++)
            key.Append(ScriptedPointerSource.DueFrame(clicks[i].Time, FrameTime)).Append(':').Append(clicks[i].EntityName).Append('|');
        return key.ToString();
    }

    // The frames the pointer presses in when every click finds its pin: a press is released the next frame,
    // so a click due then waits for the one after.
    private string PressKey(IReadOnlyList<ScriptedClick> clicks)
    {
        var key = new StringBuilder();
        int pressed = int.MinValue / 2;
        for (int i = 0; i < clicks.Count; i++)
        {
            pressed = Math.Max(ScriptedPointerSource.DueFrame(clicks[i].Time, FrameTime), pressed + 2);
            key.Append(pressed).Append(':').Append(clicks[i].EntityName).Append('|');
        }
        return key.ToString();
    }

    private FairnessReport Judge(LevelWork work)
    {
        var results = new List<(FairnessPlay, ReplayResult)>(work.Plays.Count);
        foreach (FairnessPlay play in work.Plays) results.Add((play, work.Ends[DueKey(play.Clicks, play.Clicks.Count)]));
        var judge = new FairnessJudge(work.Solution, work.Pins, work.Intended, FrameTime);
        return new FairnessReport
        {
            Level = work.Level,
            Pins = work.Pins,
            Intended = work.Intended,
            Leaks = judge.Leaks(results, out IReadOnlyList<string> traps),
            Traps = traps,
            Starts = FairnessPlan.StartTimes(work.Solution),
            Plays = work.Plays.Count,
            Replays = work.Replays,
            SecondsPlayed = work.SecondsPlayed,
            Results = results,
        };
    }

    private static FairnessReport NotChecked(string level, string problem) => new()
    {
        Level = level,
        Leaks = new[] { new FairnessLeak(LeakKind.NotChecked, Array.Empty<string>(), problem) },
    };
}

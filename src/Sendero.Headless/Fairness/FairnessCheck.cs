using System.Text;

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
            GameSetup setup = _setup.ForSharedRun(shared, new Platform.Services.DataFolder(data), new Platform.Services.RecordingUrlOpener());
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
            if (!Contains(pins, intended[i])) return $"the solution's click {i} names \"{intended[i]}\", which is not a pin of the level ({string.Join(", ", pins)})";
            for (int j = 0; j < i; j++)
                if (intended[j] == intended[i]) return $"the solution pulls \"{intended[i]}\" twice";
        }
        for (int a = 0; a < solution.Accepted.Count; a++)
            foreach (string pin in solution.Accepted[a])
                if (!Contains(pins, pin)) return $"accepted order {a} names \"{pin}\", which is not a pin of the level ({string.Join(", ", pins)})";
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
        LevelSolution solution = work.Solution;
        var leaks = new List<FairnessLeak>();
        var wrongWins = new Dictionary<string, (IReadOnlyList<string> Order, List<(Pace Pace, double Start)> Cells)>(StringComparer.Ordinal);
        var intendedWins = new HashSet<(Pace, double)>();
        var acceptedWins = new HashSet<(Pace, double)>[solution.Accepted.Count];
        for (int a = 0; a < acceptedWins.Length; a++) acceptedWins[a] = new HashSet<(Pace, double)>();
        var pulledBeforeSolved = new HashSet<string>(StringComparer.Ordinal);
        var losses = new SortedDictionary<int, List<(double Shift, ReplayResult Result)>>();

        var results = new List<(FairnessPlay, ReplayResult)>(work.Plays.Count);
        foreach (FairnessPlay play in work.Plays)
        {
            ReplayResult end = work.Ends[DueKey(play.Clicks, play.Clicks.Count)];
            results.Add((play, end));
            bool won = end.Outcome == ReplayOutcome.Won;
            switch (play.Kind)
            {
                case PlayKind.Nothing when won:
                    leaks.Add(new FairnessLeak(LeakKind.WrongOrderWins, play.Order, $"pulling nothing wins: the flag at {Seconds(end.Time)}"));
                    break;
                case PlayKind.Order when won:
                {
                    // Clicks after the hero touched the flag cannot have helped: the win is put down to the ones before.
                    int before = ClicksBeforeFlag(play.Clicks, end);
                    IReadOnlyList<string> played = before < play.Order.Count ? Take(play.Order, before) : play.Order;
                    (Pace, double) cell = (play.Pace!, play.Start);
                    int accepted = IndexOf(solution.Accepted, played);
                    if (played.Count == play.Order.Count)
                    {
                        if (SameOrder(played, work.Intended)) intendedWins.Add(cell);
                        else if (accepted >= 0) acceptedWins[accepted].Add(cell);
                    }
                    if (played.Count == 0 || SameOrder(played, work.Intended) || accepted >= 0) break;
                    string name = string.Join(", ", played);
                    if (!wrongWins.TryGetValue(name, out var entry)) wrongWins[name] = entry = (played, new List<(Pace, double)>());
                    if (!entry.Cells.Contains(cell)) entry.Cells.Add(cell);
                    // A pin pulled only once the solution's order is done shows nothing about the pin but that it came too late to hurt.
                    int done = SolvedAfter(played, work.Intended, solution.Accepted);
                    for (int p = 0; p < (done < 0 ? played.Count : done); p++) pulledBeforeSolved.Add(played[p]);
                    break;
                }
                case PlayKind.Shifted when !won && play.Shift == 0:
                    leaks.Add(new FairnessLeak(LeakKind.SolutionLoses, play.Order, $"the solution as stored loses: {Ending(end)}"));
                    break;
                case PlayKind.Shifted when !won:
                    if (!losses.TryGetValue(play.ShiftedClick, out var list)) losses[play.ShiftedClick] = list = new();
                    list.Add((play.Shift, end));
                    break;
                case PlayKind.WithoutPin when won:
                    leaks.Add(new FairnessLeak(LeakKind.PinNotNeeded, play.Order,
                        $"the solution wins without pulling {play.LeftOut}: the flag at {Seconds(end.Time)}"));
                    break;
            }
        }

        foreach (var (order, cells) in wrongWins.Values)
        {
            int done = SolvedAfter(order, work.Intended, solution.Accepted);
            string whose = StartsWith(order, work.Intended) ? "the solution's order" : "an accepted order";
            string then = done < 0 ? "" : $" ({whose}, then {string.Join(", ", Skip(order, done))})";
            leaks.Add(new FairnessLeak(LeakKind.WrongOrderWins, order, $"{Order(order)} wins{then}: {Cells(cells)}"));
        }
        foreach (var (click, shifts) in losses)
            leaks.Add(new FairnessLeak(LeakKind.SolutionLoses, work.Intended, LossText(solution, click, shifts)));

        var traps = new List<string>();
        foreach (string pin in work.Pins)
        {
            if (Contains(work.Intended, pin) || InAnyAccepted(solution, pin)) continue;
            if (pulledBeforeSolved.Contains(pin))
                leaks.Add(new FairnessLeak(LeakKind.PinNotNeeded, new[] { pin },
                    $"{pin} is a decoy: the solution leaves it alone, and plays that pull it before the solution's pins win"));
            else
                traps.Add(pin);
        }

        for (int a = 0; a < solution.Accepted.Count; a++)
        {
            IReadOnlyList<string> order = solution.Accepted[a];
            var missing = new List<(Pace, double)>();
            foreach ((Pace, double) cell in intendedWins)
                if (!acceptedWins[a].Contains(cell)) missing.Add(cell);
            if (acceptedWins[a].Count == 0)
                leaks.Add(new FairnessLeak(LeakKind.AcceptedOrderLoses, order, $"accepted order {Order(order)} never wins"));
            else if (missing.Count > 0)
                leaks.Add(new FairnessLeak(LeakKind.AcceptedOrderLoses, order,
                    $"accepted order {Order(order)} loses where the solution's order wins: {Cells(missing)}"));
        }

        leaks.Sort((x, y) => x.Kind != y.Kind ? x.Kind.CompareTo(y.Kind) : CompareOrders(x.Order, y.Order));
        return new FairnessReport
        {
            Level = work.Level,
            Pins = work.Pins,
            Intended = work.Intended,
            Traps = traps,
            Starts = FairnessPlan.StartTimes(solution),
            Plays = work.Plays.Count,
            Replays = work.Replays,
            SecondsPlayed = work.SecondsPlayed,
            Leaks = leaks,
            Results = results,
        };
    }

    // A click in the frame of the touch comes after it: the pointer is read after the physics step.
    private int ClicksBeforeFlag(IReadOnlyList<ScriptedClick> clicks, ReplayResult won)
    {
        int flagFrame = (int)Math.Round(won.FlagReachedAt!.Value / FrameTime);
        int count = 0;
        while (count < clicks.Count && ScriptedPointerSource.DueFrame(clicks[count].Time, FrameTime) < flagFrame) count++;
        return count;
    }

    private static FairnessReport NotChecked(string level, string problem) => new()
    {
        Level = level,
        Leaks = new[] { new FairnessLeak(LeakKind.NotChecked, Array.Empty<string>(), problem) },
    };

    // "together from 0.1, 1 s; 0.3 s apart from 0.1 s", paces in the order they are played.
    private static string Cells(List<(Pace Pace, double Start)> cells)
    {
        var parts = new List<string>();
        foreach (Pace pace in AllPaces())
        {
            var starts = new List<double>();
            foreach (var (p, start) in cells)
                if (p == pace) starts.Add(start);
            if (starts.Count == 0) continue;
            starts.Sort();
            string from = "from " + FairnessReport.Times(starts);
            parts.Add(pace == Pace.Alone ? from : $"{pace.Name} {from}");
        }
        return string.Join("; ", parts);
    }

    private static IEnumerable<Pace> AllPaces()
    {
        yield return Pace.Alone;
        foreach (Pace p in Pace.Checked) yield return p;
    }

    private static string LossText(LevelSolution solution, int click, List<(double Shift, ReplayResult Result)> shifts)
    {
        shifts.Sort((a, b) => a.Shift.CompareTo(b.Shift));
        var moves = new List<string>();
        foreach (var (shift, _) in shifts) moves.Add(shift > 0 ? "+" + FairnessReport.Seconds(shift) : FairnessReport.Seconds(shift));
        string which = click < 0
            ? "every click"
            : $"click {click} ({solution.Solution[click].EntityName} at {Seconds(solution.Solution[click].Time)})";
        (double worst, ReplayResult first) = shifts[0];
        return $"the solution loses with {which} moved {string.Join(", ", moves)} s " +
               $"(moved {(worst > 0 ? "+" : "")}{FairnessReport.Seconds(worst)} s: {Ending(first)})";
    }

    private static string Ending(ReplayResult r) => r.Outcome switch
    {
        ReplayOutcome.Died => $"died at {Seconds(r.Time)}",
        ReplayOutcome.TimedOut => r.FlagReachedAt is double flag ? $"reached the flag at {Seconds(flag)} but no end screen" : $"timed out at {Seconds(r.Time)}",
        ReplayOutcome.LeftLevel => $"left the level at {Seconds(r.Time)}",
        _ => r.Describe(),
    };

    private static string Seconds(double s) => FairnessReport.Seconds(s) + " s";

    private static string Order(IReadOnlyList<string> order) => order.Count == 1 ? $"{order[0]} alone" : string.Join(", ", order);

    private static IReadOnlyList<string> Take(IReadOnlyList<string> order, int count)
    {
        var first = new string[Math.Max(0, count)];
        for (int i = 0; i < first.Length; i++) first[i] = order[i];
        return first;
    }

    /// <summary>How many pins of the order make up the solution's order (or an accepted one) at its start; -1 when it
    /// does not start with one.</summary>
    private static int SolvedAfter(IReadOnlyList<string> order, IReadOnlyList<string> intended, IReadOnlyList<IReadOnlyList<string>> accepted)
    {
        if (StartsWith(order, intended)) return intended.Count;
        foreach (IReadOnlyList<string> other in accepted)
            if (StartsWith(order, other)) return other.Count;
        return -1;
    }

    private static bool StartsWith(IReadOnlyList<string> order, IReadOnlyList<string> start)
    {
        if (start.Count > order.Count) return false;
        for (int i = 0; i < start.Count; i++) if (order[i] != start[i]) return false;
        return true;
    }

    private static IReadOnlyList<string> Skip(IReadOnlyList<string> order, int count)
    {
        var rest = new string[order.Count - count];
        for (int i = 0; i < rest.Length; i++) rest[i] = order[count + i];
        return rest;
    }

    private static bool SameOrder(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    private static int IndexOf(IReadOnlyList<IReadOnlyList<string>> orders, IReadOnlyList<string> order)
    {
        for (int i = 0; i < orders.Count; i++) if (SameOrder(orders[i], order)) return i;
        return -1;
    }

    private static bool Contains(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++) if (names[i] == name) return true;
        return false;
    }

    private static bool InAnyAccepted(LevelSolution solution, string pin)
    {
        foreach (IReadOnlyList<string> order in solution.Accepted) if (Contains(order, pin)) return true;
        return false;
    }

    // Shorter orders first, then by their pins in level order.
    private static int CompareOrders(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        if (a.Count != b.Count) return a.Count - b.Count;
        for (int i = 0; i < a.Count; i++)
        {
            int c = LevelSelection.LevelOrder(a[i], b[i]);
            if (c != 0) return c;
        }
        return 0;
    }
}

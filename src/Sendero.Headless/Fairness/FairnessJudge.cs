using Sendero.Platform.Scripts;

namespace Sendero.Headless;

/// <summary>
/// Reads the ends of a level's plays, or of one room's, and words its leaks: orders that win other than the solution's
/// or an accepted one, the solution losing within its window, pins not needed, accepted orders that do not hold.
/// </summary>
internal sealed class FairnessJudge(LevelSolution solution, IReadOnlyList<string> pins, IReadOnlyList<string> intended, double frameTime)
{
    private readonly List<FairnessLeak> _leaks = new();
    private readonly Dictionary<string, (IReadOnlyList<string> Order, List<(Pace Pace, double Start)> Cells)> _wrongWins = new(StringComparer.Ordinal);
    private readonly HashSet<(Pace, double)> _intendedWins = new();
    private readonly HashSet<(Pace, double)>[] _acceptedWins = solution.Accepted.Select(_ => new HashSet<(Pace, double)>()).ToArray();
    private readonly HashSet<string> _pulledBeforeSolved = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, List<(double Shift, ReplayResult Result)>> _losses = new();

    /// <summary>The leaks, by kind and then order; <paramref name="traps"/> are the pins the solution leaves
    /// alone that only ever lose.</summary>
    public List<FairnessLeak> Leaks(IReadOnlyList<(FairnessPlay Play, ReplayResult End)> results, out IReadOnlyList<string> traps)
    {
        foreach (var (play, end) in results) Read(play, end);

        foreach (var (order, cells) in _wrongWins.Values)
        {
            int done = SolvedAfter(order);
            string whose = StartsWith(order, intended) ? "the solution's order" : "an accepted order";
            string then = done < 0 ? "" : $" ({whose}, then {string.Join(", ", order.Skip(done))})";
            _leaks.Add(new FairnessLeak(LeakKind.WrongOrderWins, order, $"{Order(order)} wins{then}: {Cells(cells)}"));
        }
        foreach (var (click, shifts) in _losses)
            _leaks.Add(new FairnessLeak(LeakKind.SolutionLoses, intended, LossText(click, shifts)));

        var trapPins = new List<string>();
        foreach (string pin in pins)
        {
            if (intended.Contains(pin) || solution.Accepted.Any(order => order.Contains(pin))) continue;
            if (_pulledBeforeSolved.Contains(pin))
                _leaks.Add(new FairnessLeak(LeakKind.PinNotNeeded, new[] { pin },
                    $"{pin} is a decoy: the solution leaves it alone, and plays that pull it before the solution's pins win"));
            else
                trapPins.Add(pin);
        }
        traps = trapPins;

        for (int a = 0; a < solution.Accepted.Count; a++)
        {
            IReadOnlyList<string> order = solution.Accepted[a];
            List<(Pace, double)> missing = _intendedWins.Where(cell => !_acceptedWins[a].Contains(cell)).ToList();
            if (_acceptedWins[a].Count == 0)
                _leaks.Add(new FairnessLeak(LeakKind.AcceptedOrderLoses, order, $"accepted order {Order(order)} never wins"));
            else if (missing.Count > 0)
                _leaks.Add(new FairnessLeak(LeakKind.AcceptedOrderLoses, order,
                    $"accepted order {Order(order)} loses where the solution's order wins: {Cells(missing)}"));
        }

        _leaks.Sort((x, y) => x.Kind != y.Kind ? x.Kind.CompareTo(y.Kind) : CompareOrders(x.Order, y.Order));
        return _leaks;
    }

    private void Read(FairnessPlay play, ReplayResult end)
    {
        bool won = end.Outcome == ReplayOutcome.Won;
        switch (play.Kind)
        {
            case PlayKind.Nothing when won:
                _leaks.Add(new FairnessLeak(LeakKind.WrongOrderWins, play.Order, $"pulling nothing wins: {Goal(end)} at {Seconds(end.Time)}"));
                break;
            case PlayKind.Order when won:
                ReadWin(play, end);
                break;
            case PlayKind.Shifted when !won && play.Shift == 0:
                _leaks.Add(new FairnessLeak(LeakKind.SolutionLoses, play.Order, $"the solution as stored loses: {Ending(end)}"));
                break;
            case PlayKind.Shifted when !won:
                if (!_losses.TryGetValue(play.ShiftedClick, out var list)) _losses[play.ShiftedClick] = list = new();
                list.Add((play.Shift, end));
                break;
            case PlayKind.WithoutPin when won:
                _leaks.Add(new FairnessLeak(LeakKind.PinNotNeeded, play.Order,
                    $"the solution wins without pulling {play.LeftOut}: {Goal(end)} at {Seconds(end.Time)}"));
                break;
        }
    }

    private void ReadWin(FairnessPlay play, ReplayResult end)
    {
        // Clicks after the hero touched the flag cannot have helped: the win is put down to the ones before.
        IReadOnlyList<string> played = play.Order.Take(ClicksBeforeGoal(play, end)).ToArray();
        (Pace, double) cell = (play.Pace!, play.Start);
        int accepted = IndexOfAccepted(played);
        if (played.Count == play.Order.Count)
        {
            if (played.SequenceEqual(intended)) _intendedWins.Add(cell);
            else if (accepted >= 0) _acceptedWins[accepted].Add(cell);
        }
        if (played.Count == 0 || played.SequenceEqual(intended) || accepted >= 0) return;

        string name = string.Join(", ", played);
        if (!_wrongWins.TryGetValue(name, out var entry)) _wrongWins[name] = entry = (played, new List<(Pace, double)>());
        if (!entry.Cells.Contains(cell)) entry.Cells.Add(cell);
        // A pin pulled once the solution's order is done shows only that it came too late to hurt.
        int done = SolvedAfter(played);
        foreach (string pin in played.Take(done < 0 ? played.Count : done)) _pulledBeforeSolved.Add(pin);
    }

    // A click in the frame of the touch comes after it: the pointer is read after the physics step. In a room of a
    // run the goal is the hero's step into the next room, and the clicks of the rooms before are no part of the order.
    private int ClicksBeforeGoal(FairnessPlay play, ReplayResult won)
    {
        int goalFrame = (int)Math.Round(won.Time / frameTime);
        int count = 0;
        while (play.Before + count < play.Clicks.Count && ScriptedPointerSource.DueFrame(play.Clicks[play.Before + count].Time, frameTime) < goalFrame)
            count++;
        return count;
    }

    /// <summary>How many pins at the start of the order make up the solution's order or an accepted one; -1 for none.</summary>
    private int SolvedAfter(IReadOnlyList<string> order)
    {
        if (StartsWith(order, intended)) return intended.Count;
        foreach (IReadOnlyList<string> other in solution.Accepted)
            if (StartsWith(order, other)) return other.Count;
        return -1;
    }

    private int IndexOfAccepted(IReadOnlyList<string> order)
    {
        for (int i = 0; i < solution.Accepted.Count; i++)
            if (solution.Accepted[i].SequenceEqual(order)) return i;
        return -1;
    }

    private static bool StartsWith(IReadOnlyList<string> order, IReadOnlyList<string> start) =>
        start.Count <= order.Count && order.Take(start.Count).SequenceEqual(start);

    // "together from 0.1, 1 s; 0.3 s apart from 0.1 s", paces in the order they are played.
    private static string Cells(List<(Pace Pace, double Start)> cells)
    {
        var parts = new List<string>();
        foreach (Pace pace in Pace.Checked.Prepend(Pace.Alone))
        {
            List<double> starts = cells.Where(c => c.Pace == pace).Select(c => c.Start).Order().ToList();
            if (starts.Count == 0) continue;
            string from = "from " + FairnessReport.Times(starts);
            parts.Add(pace == Pace.Alone ? from : $"{pace.Name} {from}");
        }
        return string.Join("; ", parts);
    }

    private string LossText(int click, List<(double Shift, ReplayResult Result)> shifts)
    {
        shifts.Sort((a, b) => a.Shift.CompareTo(b.Shift));
        string moves = string.Join(", ", shifts.Select(s => Signed(s.Shift)));
        string which = click < 0
            ? "every click"
            : $"click {click} ({solution.Solution[click].EntityName} at {Seconds(solution.Solution[click].Time)})";
        return $"the solution loses with {which} moved {moves} s (moved {Signed(shifts[0].Shift)} s: {Ending(shifts[0].Result)})";
    }

    private static string Ending(ReplayResult r) => r.Outcome switch
    {
        ReplayOutcome.Died => $"died at {Seconds(r.Time)}",
        ReplayOutcome.TimedOut => r.FlagReachedAt is double flag ? $"reached the flag at {Seconds(flag)} but no end screen" : $"timed out at {Seconds(r.Time)}",
        ReplayOutcome.LeftLevel => $"left the level at {Seconds(r.Time)}",
        _ => r.Describe(),
    };

    // A room of a run is won when the hero walks into the next room.
    private static string Goal(ReplayResult won) => won.FlagReachedAt is null ? "the next room" : "the flag";

    private static string Signed(double shift) => shift > 0 ? "+" + FairnessReport.Seconds(shift) : FairnessReport.Seconds(shift);

    private static string Seconds(double s) => FairnessReport.Seconds(s) + " s";

    private static string Order(IReadOnlyList<string> order) => order.Count == 1 ? $"{order[0]} alone" : string.Join(", ", order);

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

using Sendero.Platform.Scripts;

namespace Sendero.Headless;

/// <summary>
/// The plays the fairness check makes of one level, or of one room of a run (a <see cref="FairnessScope"/>):
/// pulling nothing; every order of every subset of the pins at each <see cref="Pace"/> from each start time; the
/// stored solution with each click, and with all of them, moved early and late within its window; and the
/// solution with each click left out. A room's plays all begin with the solution's clicks of the rooms before it.
/// </summary>
public static class FairnessPlan
{
    /// <summary>The earliest a player clicks: the level is on screen and he has seen it.</summary>
    public const double EarliestClick = 0.1;

    /// <summary>How finely the solution's window is walked, in seconds.</summary>
    public const double ShiftStep = 0.1;

    /// <summary>More pins than this (in a level, or in one room of a run) have too many orders to play (six give 1,956).</summary>
    public const int MaxPins = 6;

    // Start times closer than this are the same start for a player.
    private const double SameStart = 0.05;

    // Sums of tenths are not exact in binary: 1 - 0.9 falls a hair below 0.1.
    private const double Tolerance = 1e-9;

    /// <summary>When the first click of an order comes: as soon as the level is up, at the solution's first click,
    /// and 1.5 s and 3 s after it, the time a player spends looking before he acts.</summary>
    public static IReadOnlyList<double> StartTimes(LevelSolution level) => StartTimes(FairnessScope.Whole(Array.Empty<string>(), level));

    /// <summary>The same for a room of a run, counted from the moment the room is on screen.</summary>
    public static IReadOnlyList<double> StartTimes(FairnessScope scope)
    {
        LevelSolution level = scope.Solution;
        double first = level.Solution.Count > 0 ? level.Solution[0].Time : scope.Earliest;
        var starts = new List<double>();
        foreach (double t in new[] { scope.Earliest, first, first + 1.5, first + 3.0 })
        {
            if (t > level.TimeLimit + Tolerance || t < scope.Earliest - Tolerance) continue;
            bool seen = false;
            foreach (double s in starts) seen |= Math.Abs(s - t) < SameStart;
            if (!seen) starts.Add(t);
        }
        starts.Sort();
        return starts;
    }

    /// <param name="pins">The level's pins.</param>
    /// <param name="level">Its solution, every click of which names one of the pins.</param>
    public static List<FairnessPlay> For(IReadOnlyList<string> pins, LevelSolution level) => For(FairnessScope.Whole(pins, level));

    /// <summary>The plays of a level, or of one room of a run.</summary>
    public static List<FairnessPlay> For(FairnessScope scope)
    {
        LevelSolution level = scope.Solution;
        var plays = new List<FairnessPlay> { Play(scope, PlayKind.Nothing, Array.Empty<string>(), Array.Empty<ScriptedClick>()) };
        IReadOnlyList<double> starts = StartTimes(scope);
        foreach (IReadOnlyList<string> order in OrdersOf(scope.Pins))
        {
            IReadOnlyList<Pace> paces = order.Count == 1 ? new[] { Pace.Alone } : Pace.Checked;
            foreach (Pace pace in paces)
                foreach (double start in starts)
                {
                    var clicks = new ScriptedClick[order.Count];
                    for (int i = 0; i < clicks.Length; i++) clicks[i] = ScriptedClick.OnEntity(start + pace.Offset(i, order.Count), order[i]);
                    if (clicks[^1].Time > level.TimeLimit + Tolerance) continue;
                    plays.Add(Play(scope, PlayKind.Order, order, clicks) with { Pace = pace, Start = start });
                }
        }
        AddShifted(plays, scope);
        AddWithoutEachPin(plays, scope);
        return plays;
    }

    // The scope's earlier rooms come first in every play.
    private static FairnessPlay Play(FairnessScope scope, PlayKind kind, IReadOnlyList<string> order, IReadOnlyList<ScriptedClick> clicks)
    {
        var all = new List<ScriptedClick>(scope.Before.Count + clicks.Count);
        all.AddRange(scope.Before);
        all.AddRange(clicks);
        return new FairnessPlay(kind, order, all) { Before = scope.Before.Count, Room = scope.Room, GoalRoom = scope.GoalRoom };
    }

    /// <summary>Every order of every non-empty subset of the pins, shortest first.</summary>
    public static List<IReadOnlyList<string>> OrdersOf(IReadOnlyList<string> pins)
    {
        var orders = new List<IReadOnlyList<string>>();
        var used = new bool[pins.Count];
        var current = new List<string>();
        for (int length = 1; length <= pins.Count; length++) Extend(pins, used, current, length, orders);
        return orders;
    }

    private static void Extend(IReadOnlyList<string> pins, bool[] used, List<string> current, int length, List<IReadOnlyList<string>> into)
    {
        if (current.Count == length)
        {
            into.Add(current.ToArray());
            return;
        }
        for (int i = 0; i < pins.Count; i++)
        {
            if (used[i]) continue;
            used[i] = true;
            current.Add(pins[i]);
            Extend(pins, used, current, length, into);
            current.RemoveAt(current.Count - 1);
            used[i] = false;
        }
    }

    /// <summary>The moves of one click within the window: every step out to the window, early and late.</summary>
    public static List<double> Shifts(double window)
    {
        var shifts = new List<double>();
        for (int step = 1; step * ShiftStep < window - Tolerance; step++)
        {
            double shift = Math.Round(step * ShiftStep, 6);
            shifts.Add(-shift);
            shifts.Add(shift);
        }
        shifts.Add(-window);
        shifts.Add(window);
        shifts.Sort();
        return shifts;
    }

    // A click moved past its neighbour would make another order, and that one is played in the grid; a click
    // moved before the earliest click is one no player makes.
    private static void AddShifted(List<FairnessPlay> plays, FairnessScope scope)
    {
        LevelSolution level = scope.Solution;
        double earliest = scope.Earliest;
        IReadOnlyList<ScriptedClick> solution = level.Solution;
        IReadOnlyList<string> order = SolutionFile.OrderOf(solution)!;
        plays.Add(Play(scope, PlayKind.Shifted, order, solution) with { ShiftedClick = -1, Shift = 0 });
        foreach (double shift in Shifts(level.Window))
        {
            for (int k = 0; k < solution.Count; k++)
            {
                double time = solution[k].Time + shift;
                if (time < earliest - Tolerance || time > level.TimeLimit + Tolerance) continue;
                if (k > 0 && time < solution[k - 1].Time - Tolerance) continue;
                if (k + 1 < solution.Count && time > solution[k + 1].Time + Tolerance) continue;
                var clicks = new ScriptedClick[solution.Count];
                for (int i = 0; i < clicks.Length; i++) clicks[i] = i == k ? solution[i] with { Time = time } : solution[i];
                plays.Add(Play(scope, PlayKind.Shifted, order, clicks) with { ShiftedClick = k, Shift = shift });
            }
            if (solution.Count > 1 && solution[0].Time + shift >= earliest - Tolerance && solution[^1].Time + shift <= level.TimeLimit + Tolerance)
            {
                var all = new ScriptedClick[solution.Count];
                for (int i = 0; i < all.Length; i++) all[i] = solution[i] with { Time = solution[i].Time + shift };
                plays.Add(Play(scope, PlayKind.Shifted, order, all) with { ShiftedClick = -1, Shift = shift });
            }
        }
    }

    private static void AddWithoutEachPin(List<FairnessPlay> plays, FairnessScope scope)
    {
        IReadOnlyList<ScriptedClick> solution = scope.Solution.Solution;
        if (solution.Count < 2) return; // without its one click the solution is "pulling nothing", played already
        for (int k = 0; k < solution.Count; k++)
        {
            var clicks = new List<ScriptedClick>(solution);
            clicks.RemoveAt(k);
            plays.Add(Play(scope, PlayKind.WithoutPin, SolutionFile.OrderOf(clicks)!, clicks) with { LeftOut = solution[k].EntityName });
        }
    }
}

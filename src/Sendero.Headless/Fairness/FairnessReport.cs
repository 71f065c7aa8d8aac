using System.Globalization;
using System.Text;

namespace Sendero.Headless;

/// <summary>The ways a level can fail the fairness check.</summary>
public enum LeakKind
{
    /// <summary>An order other than the solution's (or one the file accepts) wins: pulling nothing, a subset, a wrong order.</summary>
    WrongOrderWins,

    /// <summary>The solution loses with a click moved within its window.</summary>
    SolutionLoses,

    /// <summary>A pin the solution pulls wins without it too, or one it leaves alone is pulled in winning plays.</summary>
    PinNotNeeded,

    /// <summary>An order the file accepts loses where the solution's order wins, or never wins.</summary>
    AcceptedOrderLoses,

    /// <summary>The level could not be checked: no solution, a broken one, a click on something that is not a pin.</summary>
    NotChecked,
}

/// <summary>One leak of a level, in words that name the order, the pace and the start time.</summary>
public sealed record FairnessLeak(LeakKind Kind, IReadOnlyList<string> Order, string Text)
{
    public override string ToString() => Text;
}

/// <summary>What the fairness check found in one level. A run's report holds one report per room, whose leaks it
/// carries too, each named with its room.</summary>
public sealed class FairnessReport
{
    public required string Level { get; init; }

    /// <summary>In a room's report, the room (from 0); null for a level.</summary>
    public int? Room { get; init; }

    /// <summary>In a run's report, the report of each room, in order; empty for a level.</summary>
    public IReadOnlyList<FairnessReport> Rooms { get; init; } = Array.Empty<FairnessReport>();

    /// <summary>The pins the player can pull, in level order.</summary>
    public IReadOnlyList<string> Pins { get; init; } = Array.Empty<string>();

    /// <summary>The solution's order of pins.</summary>
    public IReadOnlyList<string> Intended { get; init; } = Array.Empty<string>();

    /// <summary>Pins the solution leaves alone and no winning play pulls: traps, each a wrong move that loses.</summary>
    public IReadOnlyList<string> Traps { get; init; } = Array.Empty<string>();

    /// <summary>The start times the orders were played from.</summary>
    public IReadOnlyList<double> Starts { get; init; } = Array.Empty<double>();

    /// <summary>Plays judged.</summary>
    public int Plays { get; init; }

    /// <summary>Replays run for them: plays that fall due in the same frames are one replay, and a play whose
    /// further clicks come after its first clicks' replay ended shares that replay's end.</summary>
    public int Replays { get; init; }

    /// <summary>Seconds of game time the replays ran.</summary>
    public double SecondsPlayed { get; init; }

    public IReadOnlyList<FairnessLeak> Leaks { get; init; } = Array.Empty<FairnessLeak>();

    /// <summary>Every play with the end of its replay (shared or its own), in the order they were listed.</summary>
    public IReadOnlyList<(FairnessPlay Play, ReplayResult Result)> Results { get; init; } = Array.Empty<(FairnessPlay, ReplayResult)>();

    public bool IsClean => Leaks.Count == 0;

    /// <summary>The report as lines: a head line, then one line per leak; a run's, a line per room with its leaks
    /// under it.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append(Level).Append(": ");
        if (Leaks.Count == 1 && Leaks[0].Kind == LeakKind.NotChecked)
        {
            text.Append("not checked: ").Append(Leaks[0].Text);
            return text.ToString();
        }
        if (Rooms.Count == 0)
        {
            AppendBody(text, "  ");
            return text.ToString();
        }
        text.Append($"{Wording.Count(Rooms.Count, "room")}, {Wording.Count(Pins.Count, "pin")}, solution {string.Join(", ", Intended)}; ");
        text.Append($"{Plays} plays ({Replays} replays); ");
        text.Append(Leaks.Count == 0 ? "no leak." : Leaks.Count == 1 ? "1 leak." : $"{Leaks.Count} leaks.");
        foreach (FairnessReport room in Rooms)
        {
            text.Append($"\n  room {room.Room + 1}: ");
            room.AppendBody(text, "    ");
        }
        return text.ToString();
    }

    private void AppendBody(StringBuilder text, string indent)
    {
        text.Append($"{Wording.Count(Pins.Count, "pin")} ({string.Join(", ", Pins)}), solution {string.Join(", ", Intended)}");
        if (Traps.Count > 0) text.Append($", traps {string.Join(", ", Traps)}");
        text.Append($"; {Plays} plays ({Replays} replays) from {Times(Starts)}; ");
        text.Append(Leaks.Count == 0 ? "no leak." : Leaks.Count == 1 ? "1 leak:" : $"{Leaks.Count} leaks:");
        foreach (FairnessLeak leak in Leaks) text.Append('\n').Append(indent).Append(leak.Text);
    }

    /// <summary>"0.1, 1, 2.5 s".</summary>
    public static string Times(IEnumerable<double> seconds)
    {
        var parts = new List<string>();
        foreach (double s in seconds) parts.Add(Seconds(s));
        return string.Join(", ", parts) + " s";
    }

    public static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);
}

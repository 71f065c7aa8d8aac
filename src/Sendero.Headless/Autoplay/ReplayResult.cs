using System.Globalization;
using System.Text;

namespace Sendero.Headless;

/// <summary>
/// What a replay found. <see cref="Time"/> is in game seconds from the start of the level: the touch of the
/// flag for a win (for a replay that aims at a room of a run, the hero's step into it), the death for a death,
/// the time limit for a time-out.
/// </summary>
public sealed record ReplayResult(
    ReplayOutcome Outcome,
    double Time,
    int ClicksMade,
    int ClicksGiven,
    IReadOnlyList<string> Problems)
{
    /// <summary>When the hero touched the flag, also when that did not end the level.</summary>
    public double? FlagReachedAt { get; init; }

    /// <summary>When the hero died, also after the flag.</summary>
    public double? DiedAt { get; init; }

    /// <summary>In a run, game seconds at which the hero walked into each room he reached, the first at the start.</summary>
    public IReadOnlyList<double> RoomsEnteredAt { get; init; } = Array.Empty<double>();

    /// <summary>In a run, game seconds at which each room he reached came on screen.</summary>
    public IReadOnlyList<double> RoomsShownAt { get; init; } = Array.Empty<double>();

    /// <summary>Clicks on an entity that was not there at their time, or off the screen.</summary>
    public int ClicksMissed { get; init; }

    /// <summary>Frames the replay ran, the one that built the level included; no click due after the last of
    /// them was made.</summary>
    public int Frames { get; init; }

    /// <summary>Seconds of frame time the replay ran: what it cost in game time, end screen wait included.</summary>
    public double SecondsPlayed { get; init; }

    /// <summary>A win that counts: the level won by the clicks as given, every one of them made where it aimed
    /// (until the level ended), and at least one made.</summary>
    public bool IsWin => Outcome == ReplayOutcome.Won && Problems.Count == 0;

    /// <summary>One line for people: "won at 7.25 s (flag reached); 2 of 2 clicks made."; a run's also says when
    /// each room came on screen.</summary>
    public string Describe()
    {
        var line = new StringBuilder();
        switch (Outcome)
        {
            case ReplayOutcome.Won when FlagReachedAt is null:
                line.Append($"won at {Seconds(Time)} (room {RoomsEnteredAt.Count} reached)");
                break;
            case ReplayOutcome.Won:
                line.Append($"won at {Seconds(Time)} (flag reached)");
                break;
            case ReplayOutcome.Died:
                line.Append($"died at {Seconds(Time)}");
                if (FlagReachedAt is double flag)
                    line.Append($", after reaching the flag at {Seconds(flag)}: the level restarted before its end screen");
                break;
            case ReplayOutcome.TimedOut:
                line.Append(FlagReachedAt is double reached
                    ? $"timed out: the flag was reached at {Seconds(reached)} but the end screen never opened"
                    : $"timed out after {Seconds(Time)}: neither the flag nor a death");
                break;
            case ReplayOutcome.LeftLevel:
                line.Append($"left the level at {Seconds(Time)} without winning or dying");
                break;
            default:
                line.Append("not played");
                break;
        }
        // A run's designer times each room's clicks from the moment it comes on screen.
        if (RoomsShownAt.Count > 1)
        {
            line.Append("; rooms on screen at ");
            for (int i = 0; i < RoomsShownAt.Count; i++) line.Append(i == 0 ? "" : ", ").Append(Seconds(RoomsShownAt[i]).Replace(" s", ""));
            line.Append(" s");
        }
        line.Append($"; {ClicksMade} of {ClicksGiven} clicks made");
        if (Problems.Count > 0)
        {
            line.Append(Outcome == ReplayOutcome.Won ? "; not a win: " : "; ");
            line.Append(string.Join("; ", Problems));
        }
        else
        {
            line.Append('.');
        }
        return line.ToString();
    }

    private static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture) + " s";
}

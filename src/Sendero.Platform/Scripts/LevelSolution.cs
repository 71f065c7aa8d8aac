using System.Globalization;

namespace Sendero.Platform.Scripts;

/// <summary>
/// A level's stored solution: the timed clicks that win it, the wrong moves that must not, and how long a
/// replay may take to reach the flag. For the fairness check it may also name other orders of the same pins
/// that are the same idea, mark the level as one about timing, and group the pins of a run by room.
/// </summary>
public sealed record LevelSolution(
    string Scene,
    string Idea,
    IReadOnlyList<ScriptedClick> Solution,
    IReadOnlyList<FailingSequence> Failing,
    double TimeLimit)
{
    /// <summary>Seconds of game time a replay waits for the flag when the file gives no "timeLimit".</summary>
    public const double DefaultTimeLimit = 30.0;

    /// <summary>The longest "timeLimit" a file may give; a level that needs longer is not a puzzle of this game.</summary>
    public const double MaxTimeLimit = 600.0;

    /// <summary>Seconds each click of a solution may come early or late and still win, unless the level is about timing.</summary>
    public const double ClickWindow = 1.0;

    /// <summary>Other orders of pins, each a list of entity names, that win by the same idea as the solution.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Accepted { get; init; } = Array.Empty<IReadOnlyList<string>>();

    /// <summary>Set when the level's idea is timing: the seconds each click may come early or late, below <see cref="ClickWindow"/>.</summary>
    public double? TimingWindow { get; init; }

    /// <summary>In a run, the pins of each room, room by room in the order the hero meets them; empty in a level.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Rooms { get; init; } = Array.Empty<IReadOnlyList<string>>();

    /// <summary>The room (from 0) whose pins include this one; -1 when no room does.</summary>
    public int RoomOf(string pin)
    {
        for (int i = 0; i < Rooms.Count; i++)
            for (int j = 0; j < Rooms[i].Count; j++)
                if (Rooms[i][j] == pin) return i;
        return -1;
    }

    /// <summary>How far each click of the solution may move and still win.</summary>
    public double Window => TimingWindow ?? ClickWindow;

    /// <summary>A failing sequence by its exact name, else by its number counted from 0; null when neither matches.</summary>
    public FailingSequence? FindFailing(string nameOrIndex)
    {
        foreach (FailingSequence f in Failing)
            if (f.Name == nameOrIndex) return f;
        if (int.TryParse(nameOrIndex, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < Failing.Count)
            return Failing[index];
        return null;
    }
}

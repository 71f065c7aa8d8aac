using System.Globalization;

namespace Sendero.Headless;

/// <summary>
/// A level's stored solution: the timed clicks that win it, the wrong moves that must not, and how long a
/// replay may take to reach the flag.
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

using Sendero.Platform.Scripts;

namespace Sendero.Headless;

/// <summary>What a play of the fairness check tries.</summary>
public enum PlayKind
{
    /// <summary>No pin pulled at all.</summary>
    Nothing,

    /// <summary>An order of some of the pins, at a pace, from a start time.</summary>
    Order,

    /// <summary>The stored solution with one click (or all of them) moved early or late.</summary>
    Shifted,

    /// <summary>The stored solution with one of its clicks left out.</summary>
    WithoutPin,
}

/// <summary>One play of a level in the fairness check: the pins pulled, in order, and the clicks that pull them. In a
/// room of a run the clicks begin with the solution's clicks of the rooms before it (<see cref="Before"/>), which the
/// order leaves out.</summary>
public sealed record FairnessPlay(PlayKind Kind, IReadOnlyList<string> Order, IReadOnlyList<ScriptedClick> Clicks)
{
    /// <summary>How many clicks at the head of <see cref="Clicks"/> solve the rooms before this play's room.</summary>
    public int Before { get; init; }

    /// <summary>The room of a run this play is about (from 0), or null for a whole level.</summary>
    public int? Room { get; init; }

    /// <summary>The room whose reach wins this play; null for the flag.</summary>
    public int? GoalRoom { get; init; }

    /// <summary>For <see cref="PlayKind.Order"/>: how fast the clicks follow each other.</summary>
    public Pace? Pace { get; init; }

    /// <summary>For <see cref="PlayKind.Order"/>: the time of the first click.</summary>
    public double Start { get; init; }

    /// <summary>For <see cref="PlayKind.Shifted"/>: the click moved, from 0, or -1 for all of them.</summary>
    public int ShiftedClick { get; init; }

    /// <summary>For <see cref="PlayKind.Shifted"/>: seconds moved, negative for early.</summary>
    public double Shift { get; init; }

    /// <summary>For <see cref="PlayKind.WithoutPin"/>: the pin whose click is left out.</summary>
    public string? LeftOut { get; init; }
}

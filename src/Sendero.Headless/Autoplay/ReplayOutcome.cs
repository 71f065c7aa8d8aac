namespace Sendero.Headless;

/// <summary>How a replayed level ended.</summary>
public enum ReplayOutcome
{
    /// <summary>The hero reached the flag and the level's end screen opened (game time stopped) in the same scene.</summary>
    Won,

    /// <summary>The hero died before the level was won (a death after the flag counts when the restart came first).</summary>
    Died,

    /// <summary>Neither within the time limit.</summary>
    TimedOut,

    /// <summary>The game moved to another scene with no win and no death (a button to the menu, say).</summary>
    LeftLevel,

    /// <summary>The level could not be played: no such scene, or one with errors.</summary>
    NotLoaded,
}

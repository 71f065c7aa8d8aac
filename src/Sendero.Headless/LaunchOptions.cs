using Sendero.Platform.Scripts;

namespace Sendero.Headless;

/// <summary>What a run was asked for (the program reads it from its command line). Unset options are null;
/// the defaults are the ones a player gets.</summary>
public sealed record LaunchOptions
{
    public const double DefaultFrameTime = 1.0 / 60.0;
    public const double DefaultHeadlessSeconds = 10.0;

    /// <summary>The shortest fixed frame time a run may be asked for, in seconds: a thousand frames a second.</summary>
    public const double MinFrameTime = 0.001;

    /// <summary>The longest fixed frame time a run may be asked for, in seconds: longer steps stop being the game
    /// (the window never lets a frame count for more either).</summary>
    public const double MaxFrameTime = 0.1;

    /// <summary>The most frames a run may be asked for: over a day of play at 1000 frames a second.</summary>
    public const int MaxFrames = 100_000_000;

    /// <summary>The longest headless run, in seconds of frame time: a day. At the shortest frame time it is still
    /// fewer frames than <see cref="MaxFrames"/>.</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>The first scene to load.</summary>
    public string Scene { get; init; } = Platform.Engine.MenuSceneName;

    public string? DataDir { get; init; }

    /// <summary>The content folder (scenes, art, sounds); by default the one beside the program.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG of the last frame, written at quit.</summary>
    public string? Screenshot { get; init; }

    public bool Headless { get; init; }

    /// <summary>A JSON script of timed clicks that replaces the pointer.</summary>
    public string? InputScript { get; init; }

    /// <summary>Seconds of frame time a headless run lasts.</summary>
    public double? Seconds { get; init; }

    /// <summary>The fixed frame time of a scripted run.</summary>
    public double FrameTime { get; init; } = DefaultFrameTime;

    /// <summary>A JSON file of the final state, written at quit.</summary>
    public string? Dump { get; init; }

    /// <summary>Show the game's development lines on the console too, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Levels whose stored solutions are replayed headless, side by side: a name, names separated by
    /// commas, or "all" (see <see cref="LevelSelection"/>).</summary>
    public string? Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/> of one level: the failing sequence to replay instead, by name or number from 0.</summary>
    public string? Failing { get; init; }

    /// <summary>With <see cref="Autoplay"/>: every level's failing sequences are replayed too, and must lose.</summary>
    public bool AllFailing { get; init; }

    /// <summary>Levels to put through the fairness check, named as for <see cref="Autoplay"/>.</summary>
    public string? Fairness { get; init; }

    /// <summary>Replays run at once by --autoplay and --fairness; null for one per core.</summary>
    public int? Jobs { get; init; }
}

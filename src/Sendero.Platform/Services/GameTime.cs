namespace Sendero.Platform.Services;

/// <summary>
/// Game time: the real frame time times the time scale. Everything that waits or moves counts it,
/// so a time scale of 0 freezes the game.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private int _longestFrameInSteps;

    /// <summary>Game seconds since the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the last frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started.</summary>
    public double Now { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The fixed physics step in game seconds.</summary>
    public float FixedStep { get; set; } = 1f / 60f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frames per second the window should aim for; the desktop program reads it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// When above 0, a frame counts for at most this many fixed steps of time, however long it really took. A
    /// host on the real clock sets it, so that a slow frame cannot make the next one do more steps and so be
    /// slower still: the game runs slower than real time instead, physics, routines and animation alike, and
    /// stays the same game for the frame times it was given. 0 (the default) lets every frame count in full.
    /// </summary>
    public int LongestFrameInSteps
    {
        get => _longestFrameInSteps;
        set => _longestFrameInSteps = value > 0 ? value : 0;
    }

    internal void BeginFrame(float realDelta)
    {
        if (_longestFrameInSteps > 0) realDelta = MathF.Min(realDelta, _longestFrameInSteps * FixedStep);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        Now += DeltaTime;
    }
}

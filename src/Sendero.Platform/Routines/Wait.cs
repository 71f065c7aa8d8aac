namespace Sendero.Platform.Routines;

public enum WaitKind : byte { Frame, Seconds, EndOfFrame }

/// <summary>What a routine waits for before its next step. A small value: yielding one allocates nothing.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Seconds;

    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    /// <summary>Seconds of game time: frozen while the time scale is 0.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Until the routine phase of the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0);

    /// <summary>Until the end of this frame, after rendering.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0);
}

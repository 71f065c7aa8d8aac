namespace Sendero.Headless;

/// <summary>How a run of the program ends, as its exit code.</summary>
public static class ExitCodes
{
    /// <summary>The run did what it was asked (for a replayed level: it was won).</summary>
    public const int Done = 0;

    /// <summary>The run failed: a scene that would not load, a click that found nothing, a level not won.</summary>
    public const int Failed = 1;

    /// <summary>A bad command line, input script or solution file, or no such scene or solution.</summary>
    public const int BadInput = 2;
}

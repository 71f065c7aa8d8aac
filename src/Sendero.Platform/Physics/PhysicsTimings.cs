using System.Diagnostics;

namespace Sendero.Platform.Physics;

/// <summary>
/// Where the physics phase spends its time, added up since the engine started (or since <see cref="Clear"/>):
/// a figure for benchmarks and diagnostics. Read with a clock tick either side of each stage, which costs
/// far less than the stages themselves.
/// </summary>
public sealed class PhysicsTimings
{
    internal long PushTicks, PrepareTicks, StepTicks, SweepChoiceTicks, FinishTicks, ContactTicks, PhaseTicks;
    internal long StepBytes;

    /// <summary>The whole physics phase of every frame, end reports and pushes included.</summary>
    public TimeSpan Phase => Span(PhaseTicks);

    /// <summary>Entities moved by code pushed to their bodies, and colliders kept up with their entities.</summary>
    public TimeSpan Push => Span(PushTicks);

    /// <summary>Impulses, forces, gravity scales, moves and frozen axes applied before each step.</summary>
    public TimeSpan Prepare => Span(PrepareTicks);

    /// <summary>Aether's own step, with the choice of what it sweeps (<see cref="SweepChoice"/>), which runs inside it.</summary>
    public TimeSpan Step => Span(StepTicks);

    /// <summary>Choosing, inside each step, which bodies are left out of Aether's sweeps.</summary>
    public TimeSpan SweepChoice => Span(SweepChoiceTicks);

    /// <summary>Moving bodies written back to their entities.</summary>
    public TimeSpan Finish => Span(FinishTicks);

    /// <summary>Trigger pairs found and reported to behaviours.</summary>
    public TimeSpan Contacts => Span(ContactTicks);

    /// <summary>Bytes allocated on this thread inside Aether's steps (its continuous-collision pass makes
    /// garbage by itself), so what the adapter allocates can be told apart from what Aether does.</summary>
    public long AetherStepBytes => StepBytes;

    public void Clear() => PushTicks = PrepareTicks = StepTicks = SweepChoiceTicks = FinishTicks = ContactTicks = PhaseTicks = StepBytes = 0;

    private static TimeSpan Span(long ticks) => TimeSpan.FromTicks((long)(ticks * ((double)TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
}

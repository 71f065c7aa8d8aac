using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// Where a drawn frame's time goes, phase by phase, for benchmarks. The GPU works behind the program (raylib
/// batches, the driver queues), so each mark first waits for everything sent so far to be drawn; the time since
/// the previous mark then goes to the phase named. Waiting costs time of its own: a timed frame is a little
/// slower than an untimed one, and its phases are compared with each other, not with untimed frames.
/// </summary>
public sealed partial class DrawPhaseTimings
{
    private readonly Dictionary<string, long> _ticks = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private long _last;

    /// <summary>Frames added up so far (counted by <see cref="BeginFrame"/>).</summary>
    public int Frames { get; private set; }

    /// <summary>The phases in the order first seen, with their mean milliseconds a frame.</summary>
    public IEnumerable<(string Phase, double MeanMs)> Means()
    {
        foreach (string phase in _order)
            yield return (phase, _ticks[phase] * 1000.0 / Stopwatch.Frequency / Math.Max(1, Frames));
    }

    /// <summary>Waits for the GPU and starts the clock for a new frame's first phase.</summary>
    public void BeginFrame()
    {
        WaitForGpu();
        Frames++;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Waits for the GPU and adds the time since the last mark to <paramref name="phase"/>.</summary>
    public void Mark(string phase)
    {
        WaitForGpu();
        long now = Stopwatch.GetTimestamp();
        ref long ticks = ref CollectionsMarshal.GetValueRefOrAddDefault(_ticks, phase, out bool existed);
        if (!existed) _order.Add(phase);
        ticks += now - _last;
        _last = now;
    }

    private static void WaitForGpu()
    {
        Rlgl.DrawRenderBatchActive();
        GlFinish();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}

using System.Diagnostics;

namespace Sendero.Bench;

/// <summary>One of the runs a benchmark compares: its frame, and the time and bytes of its blocks added up.</summary>
internal sealed class Run(Action frame)
{
    public long Ticks, Bytes;

    public double Ms => Ticks * 1000.0 / Stopwatch.Frequency;

    public void Block(int frames)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        Ticks += Stopwatch.GetTimestamp() - start;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }
}

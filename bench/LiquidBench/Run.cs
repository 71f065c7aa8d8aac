using System.Diagnostics;

namespace Sendero.Bench;

/// <summary>One of the runs a benchmark compares: its frame, and the time and bytes of the frames measured, added up.</summary>
internal sealed class Run(Action frame)
{
    public long Ticks, Bytes;
    public int Frames;

    public double MsPerFrame => Ticks * 1000.0 / Stopwatch.Frequency / Frames;
    public double BytesPerFrame => (double)Bytes / Frames;

    /// <summary>One frame; counted only when measuring.</summary>
    public void Frame(bool measure)
    {
        if (!measure)
        {
            frame();
            return;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        frame();
        Ticks += Stopwatch.GetTimestamp() - start;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        Frames++;
    }
}

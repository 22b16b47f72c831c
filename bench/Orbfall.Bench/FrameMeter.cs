using System.Diagnostics;
using Orbfall.Platform;

namespace Orbfall.Bench;

/// <summary>Times headless frames once warm and counts the bytes they allocate.</summary>
static class FrameMeter
{
    public readonly record struct Result(double microsPerFrame, long bytesAllocated, long framesMeasured)
    {
        public double bytesPerFrame => (double)bytesAllocated / framesMeasured;
    }

    /// <summary>
    /// Steps <paramref name="warmFrames"/>, then measures <paramref name="rounds"/> runs of <paramref name="frames"/>;
    /// <paramref name="beforeFrame"/>, when given, plays the part of the player before every frame.
    /// </summary>
    public static Result Measure(HeadlessHost host, int warmFrames, int frames, int rounds = 5, Action? beforeFrame = null)
    {
        Run(host, warmFrames, beforeFrame);
        var best = double.MaxValue;
        long allocated = 0;
        for (var r = 0; r < rounds; r++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Perf: timestamps, not a Stopwatch object, so the meter itself allocates nothing it counts.
            var start = Stopwatch.GetTimestamp();
            Run(host, frames, beforeFrame);
            var elapsed = Stopwatch.GetElapsedTime(start);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, elapsed.TotalMicroseconds / frames);
        }
        return new Result(best, allocated, (long)frames * rounds);
    }

    static void Run(HeadlessHost host, int frames, Action? beforeFrame)
    {
        if (beforeFrame == null)
        {
            host.Step(frames);
            return;
        }
        for (var i = 0; i < frames; i++)
        {
            beforeFrame();
            host.Step();
        }
    }

    public static void Print(string label, Result r) =>
        Console.WriteLine($"{label,-44} {r.microsPerFrame,10:0.0} us/frame {r.bytesPerFrame,10:0.0} bytes/frame ({r.bytesAllocated} bytes in {r.framesMeasured} frames)");
}

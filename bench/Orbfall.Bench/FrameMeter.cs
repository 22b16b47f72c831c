using System.Diagnostics;
using Orbfall.Platform;

namespace Orbfall.Bench;

/// <summary>Times headless frames once warm, round by round, and counts the bytes they allocate.</summary>
static class FrameMeter
{
    /// <summary>
    /// The median and the worst round's time per frame. Not the best: with an arena that fills up, the best
    /// round is the emptiest one and says nothing about a full arena.
    /// </summary>
    public readonly record struct Result(double medianMicros, double worstMicros, long bytesAllocated, long framesMeasured)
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
        var perFrame = new double[rounds];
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
            perFrame[r] = elapsed.TotalMicroseconds / frames;
        }
        Array.Sort(perFrame);
        return new Result(Median(perFrame), perFrame[^1], allocated, (long)frames * rounds);
    }

    /// <summary>The middle of sorted values (the mean of the two middle ones for an even count).</summary>
    public static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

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
        Console.WriteLine($"{label,-44} {r.medianMicros,8:0.0} us/frame median {r.worstMicros,8:0.0} worst {r.bytesPerFrame,8:0.0} bytes/frame ({r.bytesAllocated} bytes in {r.framesMeasured} frames)");
}

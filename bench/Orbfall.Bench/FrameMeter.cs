using System.Diagnostics;
using Orbfall.Platform;

namespace Orbfall.Bench;

/// <summary>Times headless frames once warm and counts the bytes they allocate.</summary>
static class FrameMeter
{
    public readonly record struct Result(double microsPerFrame, double bytesPerFrame);

    public static Result Measure(HeadlessHost host, int warmFrames, int frames, int rounds = 5)
    {
        host.Step(warmFrames);
        var best = double.MaxValue;
        long allocated = 0;
        for (var r = 0; r < rounds; r++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Step(frames);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, sw.Elapsed.TotalMicroseconds / frames);
        }
        return new Result(best, (double)allocated / (frames * rounds));
    }

    public static void Print(string label, Result r) =>
        Console.WriteLine($"{label,-44} {r.microsPerFrame,10:0.0} us/frame {r.bytesPerFrame,10:0.0} bytes/frame");
}

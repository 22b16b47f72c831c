using System.Diagnostics;

namespace Orbfall.Bench.Server;

/// <summary>One-way latencies in whole microseconds, up to a second; the largest is kept exactly.</summary>
sealed class Histogram
{
    readonly long[] _counts = new long[1_000_001];
    public long Count;
    public double MaxUs;

    public void Add(long ticks)
    {
        var us = ticks * 1e6 / Stopwatch.Frequency;
        _counts[(int)Math.Clamp(us, 0, _counts.Length - 1)]++;
        Count++;
        if (us > MaxUs) MaxUs = us;
    }

    public void Merge(Histogram other)
    {
        for (var i = 0; i < _counts.Length; i++) _counts[i] += other._counts[i];
        Count += other.Count;
        MaxUs = Math.Max(MaxUs, other.MaxUs);
    }

    public double PercentileUs(double p)
    {
        var target = (long)Math.Ceiling(Count * p);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
            if ((seen += _counts[i]) >= Math.Max(target, 1)) return i;
        return MaxUs;
    }
}

/// <summary>CPU time of this process's threads by name, read from /proc (Linux).</summary>
static class ThreadCpu
{
    static readonly double TicksPerSecond = 100; // USER_HZ

    /// <summary>Seconds of CPU (user + system) of every thread whose name passes the filter.</summary>
    public static double Seconds(Func<string, bool> name)
    {
        var total = 0.0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                if (!name(comm)) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                total += (long.Parse(fields[11]) + long.Parse(fields[12])) / TicksPerSecond;
            }
            catch (IOException)
            {
                // The thread ended meanwhile.
            }
        }
        return total;
    }
}

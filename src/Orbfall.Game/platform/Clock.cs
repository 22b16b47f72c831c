namespace Orbfall.Platform;

/// <summary>Wall-clock time: milliseconds since 1970 UTC and the local calendar date.</summary>
public interface IClock
{
    long UtcMilliseconds { get; }
    DateTime LocalNow { get; }
}

public sealed class SystemClock : IClock
{
    public long UtcMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that tests move by hand; the local time is UTC shifted by a fixed offset.</summary>
public sealed class ManualClock(DateTimeOffset start) : IClock
{
    DateTimeOffset _now = start;

    public ManualClock() : this(new DateTimeOffset(2026, 12, 1, 9, 0, 0, TimeSpan.Zero)) { }

    public long UtcMilliseconds => _now.ToUnixTimeMilliseconds();
    public DateTime LocalNow => _now.DateTime;

    public void Advance(TimeSpan by) => _now += by;
    public void Set(DateTimeOffset now) => _now = now;
}

/// <summary>The world's wall clock.</summary>
public static class Clock
{
    public static long UtcMilliseconds => World.Require.Services.Clock.UtcMilliseconds;
    public static DateTime LocalNow => World.Require.Services.Clock.LocalNow;
}

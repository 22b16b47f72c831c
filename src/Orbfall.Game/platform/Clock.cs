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

/// <summary>The world's wall clock.</summary>
public static class Clock
{
    public static long UtcMilliseconds => World.Require.Services.Clock.UtcMilliseconds;
    public static DateTime LocalNow => World.Require.Services.Clock.LocalNow;
}

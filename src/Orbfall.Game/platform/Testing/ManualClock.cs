namespace Orbfall.Platform;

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

namespace Orbfall.Server.Relay;

/// <summary>Tokens refill at a steady rate up to a burst; each message takes one. Used from one shard thread only.</summary>
public sealed class TokenBucket(double perSecond, double burst)
{
    readonly double _burst = burst;
    double _tokens = burst;
    long _lastMs = -1;

    public bool TryTake(long nowMs)
    {
        if (_lastMs >= 0) _tokens = Math.Min(_burst, _tokens + (nowMs - _lastMs) * perSecond / 1000.0);
        _lastMs = nowMs;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}

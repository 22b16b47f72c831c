using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>Wall-clock helpers of the services layer.</summary>
public static class SdkUtil
{
    /// <summary>Whole milliseconds since 1970-01-01 00:00 UTC, for intervals that must not follow the game's time scale.</summary>
    public static long systemCurrentMiliseconds => Clock.UtcMilliseconds;
}

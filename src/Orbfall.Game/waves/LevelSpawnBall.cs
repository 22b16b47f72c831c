using Orbfall.Platform;

namespace Orbfall.Waves;

/// <summary>The level wave driver. Its waves come with the level mode; the play display counts its bursts here.</summary>
public sealed class LevelSpawnBall : Behaviour
{
    /// <summary>Bursts needed to win the level.</summary>
    public static int totalBallInLevel;

    /// <summary>Bursts so far in this level.</summary>
    public static int currentBall;

    internal static void ResetClassState()
    {
        totalBallInLevel = 0;
        currentBall = 0;
    }
}

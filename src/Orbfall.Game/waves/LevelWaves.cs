using Orbfall.Platform;

namespace Orbfall.Waves;

/// <summary>
/// The numbers of a level game: how many balls a level holds and of which sizes, how strong the cannon
/// is against the level, and the band of hit points a ball is drawn from. Sizes count smallest balls:
/// a ball of size 1, 3, 7 or 15 and all its pieces burst that many times.
/// </summary>
public static class LevelWaves
{
    public const int ShortestList = 4;
    public const int LongestList = 19;

    /// <summary>
    /// Length of a level's ball list. The older rule cycles with the last digit (4 balls at levels 10,
    /// 20, ..., 13 at 9, 19, ...); the newer one grows with the tens and half the last digit.
    /// </summary>
    public static int BallCount(int level, bool useNewCalculation)
    {
        var m = level % 10;
        if (useNewCalculation) m = level / 10 + m / 2;
        return Math.Clamp(m + 4, ShortestList, LongestList);
    }

    /// <summary>
    /// Fills the list with sizes: even positions one of <paramref name="small"/> (1 or 3), then odd
    /// positions one of <paramref name="big"/> (7 or 15), each with equal chance. Answers the bursts
    /// the whole list makes.
    /// </summary>
    public static int FillSizes(int[] sizes, int[] small, int[] big)
    {
        Array.Clear(sizes);
        for (var i = 0; i < sizes.Length; i += 2) sizes[i] = small[Rng.Range(0, small.Length)];
        var total = 0;
        for (var i = 0; i < sizes.Length; i++)
        {
            if (sizes[i] == 0) sizes[i] = big[Rng.Range(0, big.Length)];
            total += sizes[i];
        }
        return total;
    }

    /// <summary>The cannon's strength against the level: damage x (fire speed - 1) x 10 / level, truncated.</summary>
    public static int StrengthRatio(int damage, int bulletPerSecond, int level) => damage * (bulletPerSecond - 1) * 10 / level;

    /// <summary>
    /// Hit-point factor of a cannon at least as strong as the level (ratio at least the level, so at
    /// least 1): the stronger, the lower the factor, down to 0.8 from a ratio of 50.
    /// </summary>
    public static float StrongCannonFactor(int ratio) => ratio switch
    {
        >= 50 => 0.8f,
        >= 45 => 0.85f,
        >= 40 => 0.9f,
        >= 30 => 0.95f,
        >= 25 => 1.0f,
        >= 20 => 1.05f,
        >= 15 => 1.1f,
        >= 10 => 1.15f,
        >= 8 => 1.2f,
        >= 6 => 1.25f,
        >= 4 => 1.3f,
        >= 2 => 1.4f,
        _ => 1.55f,
    };

    /// <summary>Damage as the hit-point band sees it: a tenth below the damage, never below 0.7.</summary>
    public static float DamageFactor(int damage) => MathF.Max(damage - 0.9f, 0.7f);

    /// <summary>Upper edge (excluded) of a ball's hit points: level² / 3 plus the cannon's share, in 32-bit floats.</summary>
    public static int HighPoint(int level, int damage, int bulletPerSecond, float factor) =>
        level * level / 3 + (int)(factor * DamageFactor(damage) * 2.7f * bulletPerSecond);

    /// <summary>Bursts a boss wave needs: fifteen times the boss's strength.</summary>
    public static int BossTotal(int level, int damage, int bulletPerSecond, float factor) =>
        15 * (int)(factor * DamageFactor(damage) * 3f * bulletPerSecond + level * level / 3);

    /// <summary>A boss level comes every <paramref name="every"/> levels; 0 or less: never.</summary>
    public static bool IsBossLevel(int level, int every) => every > 0 && level % every == 0;

    /// <summary>The ball level of a size: 1, 3, 7, 15 give 1 to 4; any other size gives 2.</summary>
    public static int BallLevelOfSize(int size) => size switch
    {
        1 => 1,
        7 => 3,
        15 => 4,
        _ => 2,
    };
}

namespace Orbfall.Content;

/// <summary>
/// Every sound name the game plays through its audio sources. The desktop synthesises one clip for
/// each effect and a loop for each music piece; the game names sounds only through these constants.
/// </summary>
public static class Sounds
{
    public const string BallHit = "ballHit";
    public const string BallPop = "ballPop";
    public const string DeadClip = "deadClip";
    public const string CoinCollect = "coinCollect";
    public const string Upgrade = "upgrade";
    public const string OfflineCoin = "offlineCoin";
    public const string MissleLauch = "missleLauch";
    public const string MissleHit = "missleHit";
    public const string LaserHit = "laserHit";
    public const string ElectricShock = "electricShock";
    public const string FireworkFly = "fireworkFly";
    public const string FireworkPop = "fireworkPop";
    public const string Bombfx = "bombfx";
    public const string SoundWave = "soundWave";
    public const string BossRoar = "bossRoar";
    public const string BossThrow = "bossThrow";
    public const string BossHit = "bossHit";
    public const string BossDie = "bossDie";
    public const string BombPop = "bombPop";

    /// <summary>The title music (played looping) and the end-screen music.</summary>
    public const string MusicTitle = "title";
    public const string MusicEnd = "end";

    public static readonly IReadOnlyList<string> Effects =
    [
        BallHit, BallPop, DeadClip, CoinCollect, Upgrade, OfflineCoin, MissleLauch, MissleHit, LaserHit,
        ElectricShock, FireworkFly, FireworkPop, Bombfx, SoundWave, BossRoar, BossThrow, BossHit, BossDie, BombPop,
    ];

    public static readonly IReadOnlyList<string> Music = [MusicTitle, MusicEnd];

    static readonly HashSet<string> EffectSet = new(Effects, StringComparer.Ordinal);

    public static bool IsEffect(string name) => EffectSet.Contains(name);
}

namespace Orbfall.Content;

/// <summary>Tuning values of the arena that a scene editor would hold.</summary>
public static class Tuning
{
    /// <summary>World units shown above and below the camera.</summary>
    public const float CameraHalfHeight = 5f;

    public const float CameraDepth = -10f;

    /// <summary>Top of the arena floor.</summary>
    public const float GroundY = -2.5f;

    /// <summary>Height of the cannon's origin, on the floor.</summary>
    public const float CannonY = GroundY;

    /// <summary>Units per second; a bullet crosses the arena in about two thirds of a second.</summary>
    public const float BulletSpeed = 12f;

    // Pool sizes: a full screen of bullets at 20 shots of 7 a second is about 100 in flight.
    public const int BulletPoolSize = 160;
    public const int CoinPoolSize = 30;
    public const int DustPoolSize = 10;
    public const int HitPoolSize = 30;
    public const int ExplosionPoolSize = 10;
    public const int MisslePoolSize = 20;

    // Two rockets every 0.8 s live under a second; each bursts into 12 sparks that live 0.7 s, and bursts overlap.
    public const int FireworkPoolSize = 6;
    public const int SparkPoolSize = 72;

    // A pair of waves at each end of the speakers' swing, crossing the arena in under two seconds.
    public const int SoundWavePoolSize = 40;
}

/// <summary>Drawing order of the arena's layers; balls count up from 0 during a game.</summary>
public static class SortingOrders
{
    public const int Background = -1000;
    public const int Floor = -900;
    public const int Bullet = -10;
    public const int Effect = 20000;
    public const int Cannon = 30000;
}

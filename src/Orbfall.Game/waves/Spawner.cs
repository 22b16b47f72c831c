using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Versus;

namespace Orbfall.Waves;

/// <summary>
/// The spawn hub: it shows the driver object of the game mode and starts its driver, hides all
/// drivers when a game ends, and makes the two children of a bursting ball.
/// </summary>
public sealed class Spawner : Behaviour
{
    /// <summary>Turning speed of a split ball's children, degrees per second.</summary>
    public const int SplitTurnSpeed = 30;

    public static Spawner? instance;

    /// <summary>Holds the level driver.</summary>
    public GameObject? levelSpawner;

    /// <summary>Holds the endless driver <see cref="SpawnBall"/>.</summary>
    public GameObject? endlessSpawner;

    /// <summary>Holds the versus driver.</summary>
    public GameObject? onlineSpawner;

    /// <summary>The boss a versus match sends.</summary>
    public GameObject? versusBoss;

    /// <summary>Tags of what a boss brings into the arena.</summary>
    static readonly string[] BossTags = [BossBase.Tag, SnowBallBoss.OwnBombTag, SnowBallBoss.OpponentBombTag];

    readonly List<GameObject> _found = new();

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows and starts the driver of <see cref="Game_Controller.gameMode"/>; another mode starts nothing.</summary>
    public void Spawn()
    {
        EnableSpawner();
        switch (Game_Controller.gameMode)
        {
            case Game_Controller.ModeLevel: LevelSpawn(); break;
            case Game_Controller.ModeEndless: EndlessSpawn(); break;
            case Game_Controller.ModeOnline: OnlineSpawn(); break;
        }
    }

    /// <summary>Shows the driver object of the current mode; the others stay as they are.</summary>
    public void EnableSpawner() => DriverOf(Game_Controller.gameMode)?.SetActive(true);

    /// <summary>Hides all three driver objects, which stops their routines; bosses and their bombs leave with them.</summary>
    public void DisableSpawner()
    {
        levelSpawner?.SetActive(false);
        endlessSpawner?.SetActive(false);
        onlineSpawner?.SetActive(false);
        RemoveBosses();
    }

    /// <summary>
    /// A boss dropping in above side <paramref name="player"/>: 1 the own arena, 2 the opponent's half
    /// of a versus match. Its bombs end the game, or stun the cannon in a match.
    /// </summary>
    public BossBase? SpawnBoss(int player)
    {
        if (versusBoss == null)
        {
            Log.Warning("Spawner: no boss template");
            return null;
        }
        var offset = player == 2 ? (int)OpponentHalfOffset : 0;
        return BossBase.Bring(versusBoss, LevelSpawnBall.BossPosition with { X = offset }, offset);
    }

    /// <summary>The opponent's half of a versus match lies this far to the right.</summary>
    public const float OpponentHalfOffset = 12f;

    void RemoveBosses()
    {
        foreach (var tag in BossTags)
        {
            GameObject.FindGameObjectsWithTag(tag, _found);
            foreach (var g in _found) GameObject.Destroy(g);
        }
    }

    public void LevelSpawn() => StartDriver(levelSpawner);

    public void EndlessSpawn() => StartDriver(endlessSpawner);

    public void OnlineSpawn() => StartDriver(onlineSpawner);

    /// <summary>
    /// The two children of a splitting ball in the player's arena, flying apart from its position;
    /// none while the game is paused.
    /// </summary>
    public void SpawnBallFromBall(Vector3 position, int hp, int level)
    {
        if (Game_Controller.isPaused || BallPool.Instance is not { } pool) return;
        pool.getBall(position.X, position.Y, position.Z, hp, level, -SplitTurnSpeed, 1, Ball.FromBall, isSpecial: false, isBoss: false);
        pool.getBall(position.X, position.Y, position.Z, hp, level, SplitTurnSpeed, -1, Ball.FromBall, isSpecial: false, isBoss: false);
    }

    /// <summary>The two children of a splitting ball of the opponent's half: new copies of the versus driver's opponent ball.</summary>
    public void SpawnBallFromBall2(Vector3 position, int hp, int level)
    {
        if (Game_Controller.isPaused || onlineSpawner?.GetComponent<OnlineSpawner>() is not { } versus) return;
        versus.PlaceOpponentBall(position, hp, level, 1, Ball.FromBall, isBoss: false);
        versus.PlaceOpponentBall(position, hp, level, -1, Ball.FromBall, isBoss: false);
    }

    GameObject? DriverOf(string mode) => mode switch
    {
        Game_Controller.ModeLevel => levelSpawner,
        Game_Controller.ModeEndless => endlessSpawner,
        Game_Controller.ModeOnline => onlineSpawner,
        _ => null,
    };

    static void StartDriver(GameObject? driverObject)
    {
        if (driverObject?.GetComponent<IWaveDriver>() is { } driver) driver.Spawn();
        else Log.Warning($"Spawner: no wave driver on '{driverObject?.name ?? "(none)"}'");
    }
}

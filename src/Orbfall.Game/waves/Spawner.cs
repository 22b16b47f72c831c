using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Waves;

/// <summary>
/// The spawn hub. For now it holds the split of a bursting ball; starting and stopping the wave
/// drivers of the modes comes with the endless mode.
/// </summary>
public sealed class Spawner : Behaviour
{
    const int ChildTurnSpeed = 30;

    public static Spawner? instance;

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The two children of a bursting ball, flying apart from its position; none while the game is paused.</summary>
    public void SpawnBallFromBall(Vector3 position, int hp, int level)
    {
        if (Game_Controller.isPaused || BallPool.Instance is not { } pool) return;
        pool.getBall(position.X, position.Y, position.Z, hp, level, -ChildTurnSpeed, 1, Ball.FromBall, false, false);
        pool.getBall(position.X, position.Y, position.Z, hp, level, ChildTurnSpeed, -1, Ball.FromBall, false, false);
    }
}

using System.Collections;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Waves;

/// <summary>
/// The endless driver. Every 2.5 s, while the arena is not too full and the game is not paused, a ball
/// enters with hit points between twice the damage and the damage per second times the pressure
/// factor <see cref="Number"/>, which grows every 10 s, also during a pause, without a cap.
/// The sums are made in 32-bit floats: after a minute at damage 2 and 10 bullets a second the factor is
/// just below 3.3, so the upper edge is 65, not 66.
/// </summary>
public sealed class SpawnBall : Behaviour, IWaveDriver
{
    public const float StartNumber = 1.5f;
    public const int FullnessLimit = 8;

    static readonly WaitForSeconds SpawnWait = new(2.5f);
    static readonly WaitForSeconds FullnessWait = new(2f);
    static readonly WaitForSeconds DifficultyWait = new(10f);

    /// <summary>Pressure factor: 1.5 at the start of every game, raised every 10 seconds.</summary>
    public float Number = StartNumber;

    /// <summary>Fullness above which no ball enters.</summary>
    public int difficultNumber = FullnessLimit;

    /// <summary>Sum of the count values of the balls in play at the last refresh.</summary>
    public int count;

    /// <summary>The balls in play at the last refresh (the pool's live list).</summary>
    public List<GameObject> smallBalls = new();

    /// <summary>The most hit points a ball brought in now can have: the damage per second times the pressure factor.</summary>
    public int upperEdge
    {
        get
        {
            var d = StoreKeys.Damage.Get();
            var b = StoreKeys.BulletPerSecond.Get(0);
            // The cast keeps the product in 32 bits before it is truncated.
            return (int)(float)(Number * d * b);
        }
    }

    protected internal override void Start() => Number = StartNumber;

    /// <summary>Starts the three routines and brings in a first ball with hit points from the damage to 1.5 times it.</summary>
    public void Spawn()
    {
        count = 0;
        StartCoroutine(SpawnerRoutine());
        StartCoroutine(FullnessRoutine());
        StartCoroutine(DifficultyRoutine());
        difficultNumber = FullnessLimit;
        var d = StoreKeys.Damage.Get();
        SpawnBallFromSpawner(d, (int)(float)(d * 1.5f));
    }

    /// <summary>One ball from outside, of a random size, with hit points drawn from [min, max] and truncated.</summary>
    public void SpawnBallFromSpawner(float min, float max)
    {
        var position = SpawnPosition.Draw();
        var level = Rng.Range(1, 5);
        var hp = (int)Rng.Range(min, max);
        BallPool.Instance?.getBall(position.X, position.Y, position.Z, hp, level, 0, SpawnPosition.TowardsMiddle(position),
            Ball.FromSpawner, isSpecial: false, isBoss: false);
    }

    // Perf: each routine loops instead of starting a fresh copy of itself, which is the same and allocates nothing.
    IEnumerator SpawnerRoutine()
    {
        while (true)
        {
            yield return SpawnWait;
            if (count > difficultNumber || Game_Controller.isPaused) continue;
            SpawnBallFromSpawner(2f * StoreKeys.Damage.Get(), upperEdge);
        }
    }

    IEnumerator FullnessRoutine()
    {
        while (true)
        {
            yield return FullnessWait;
            if (BallPool.Instance is { } pool) smallBalls = pool.getListUse();
            var sum = 0;
            for (var i = 0; i < smallBalls.Count; i++)
                if (smallBalls[i].GetComponent<Ball>() is { } ball) sum += ball.countValue;
            count = sum;
        }
    }

    IEnumerator DifficultyRoutine()
    {
        while (true)
        {
            yield return DifficultyWait;
            var p = StoreKeys.Damage.Get() * StoreKeys.BulletPerSecond.Get(1);
            Number += p <= 10f ? 0.4f : p <= 80f ? 0.3f : p <= 200f ? 0.2f : 0.1f;
        }
    }
}

using System.Collections;
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;

namespace Orbfall.Waves;

/// <summary>
/// The level driver. From the level number it builds the level's list of balls, brings the first in at
/// once with the level number as its points, then one every 3.5 s while the arena holds less than 8
/// count value, with points drawn from a band set by the level and the cannon's strength against it.
/// The play display counts bursts in <see cref="currentBall"/> against <see cref="totalBallInLevel"/>.
/// <para>
/// A stored level of 0 or less plays as level 1: the strength ratio divides by the level.
/// </para>
/// </summary>
public sealed class LevelSpawnBall : Behaviour, IWaveDriver
{
    public const int FullnessLimit = 8;
    public const float SpawnSeconds = 3.5f;
    public const float FullnessSeconds = 2f;
    public const float BossSeconds = 2.5f;
    public const float WarningSeconds = 0.1f;
    public const int BossCount = 5;

    /// <summary>Where a boss appears.</summary>
    public static readonly Vector3 BossPosition = new(0f, 6f, 0f);

    static readonly WaitForSeconds FullnessWait = new(FullnessSeconds);
    static readonly WaitForSeconds BossWait = new(BossSeconds);
    static readonly WaitForSeconds WarningWait = new(WarningSeconds);

    /// <summary>Bursts needed to win the level.</summary>
    public static int totalBallInLevel;

    /// <summary>Bursts so far in this level.</summary>
    public static int currentBall;

    public int currentLevel;
    public int currentDamage;
    public int currentBulletPerSecond;

    /// <summary>The level's ball list: the size of each ball, in spawning order.</summary>
    public int[] normalSpawnBall = [];

    /// <summary>Sizes for even positions.</summary>
    public int[] smallBallNumber = [1, 3];

    /// <summary>Sizes for odd positions.</summary>
    public int[] bigBallNumber = [7, 15];

    public int numberOfBallToSpawn;

    /// <summary>Position of the next ball to bring in; 1 after the first ball.</summary>
    public int currentBallIndex;

    /// <summary>True while balls remain to be brought in.</summary>
    public bool ischeckDiff;

    /// <summary>Position of the ball that carries an item, or -1.</summary>
    public int luckyBall = -1;

    public int indexItem = -1;

    /// <summary>Seconds between two spawning attempts.</summary>
    public float waitTime = SpawnSeconds;

    /// <summary>A ball is brought in only while the arena's fullness is below this.</summary>
    public int difficultNumber = FullnessLimit;

    /// <summary>Fullness of the arena: the count values of the balls in play at the last refresh.</summary>
    public int count;

    /// <summary>The balls in play at the last refresh (the pool's live list).</summary>
    public List<GameObject> smallBalls = new();

    /// <summary>The cannon's strength against the level.</summary>
    public float t1;

    /// <summary>Hit-point factor derived from <see cref="t1"/>.</summary>
    public float t2;

    /// <summary>Ball template; the waves take their balls from the pool.</summary>
    public GameObject? ball;

    /// <summary>Boss templates, by boss number.</summary>
    public GameObject?[] boss = new GameObject?[BossCount];

    internal static void ResetClassState()
    {
        totalBallInLevel = 0;
        currentBall = 0;
    }

    protected internal override void Start()
    {
        difficultNumber = FullnessLimit;
        init4Level();
    }

    protected internal override void OnDisable() => currentBall = 0;

    /// <summary>Starts a level game: the stats from the store, then the level's list, or its boss on a boss level.</summary>
    public void Spawn()
    {
        Tween.Init(Game_Controller.TweenCapacity);
        init4Level();
        if (LevelWaves.IsBossLevel(currentLevel, StoreKeys.BossLevelEvery.Get())) BossSpawn();
        else NormalSpawn();
    }

    /// <summary>Reads damage, fire speed and level from the store and works out the cannon's strength against the level.</summary>
    public void init4Level()
    {
        currentDamage = (int)StoreKeys.Damage.Get();
        currentBulletPerSecond = StoreKeys.BulletPerSecond.Get(0);
        currentLevel = Math.Max(1, StoreKeys.CurrentLevel.Get(0));
        GetPointForBall();
    }

    /// <summary>
    /// Builds the level's list, brings in its first ball and starts the spawning and fullness routines.
    /// With "level_formula" on, the strength formula plans the wave instead: its sizes, its total and
    /// every ball's number.
    /// </summary>
    public void NormalSpawn()
    {
        currentBallIndex = 1;
        ischeckDiff = true;
        indexItem = -1;
        Ball.isCheckDropItem = false;
        _formula = StoreKeys.LevelFormula.Get() != 0 ? NewFormula.instance : null;
        _playing = handMade;
        handMade = null;
        if (_playing != null)
        {
            PlanHandMade(_playing);
            SpawnHandMade(0);
        }
        else if (_formula != null)
        {
            PlanWithFormula(_formula);
            MarkLucky(_formula.Spawn());
        }
        else
        {
            SetLevelStats();
            SpawnFormSpawner(currentLevel, currentLevel, normalSpawnBall[0]);
        }
        StartCoroutine(CheckFullness());
        StartCoroutine(SpawnRoutine());
    }

    /// <summary>The planned wave of the strength formula, when it plans this level's waves.</summary>
    NewFormula? _formula;

    /// <summary>A hand-made level to play at the next start, once (the editor's play button).</summary>
    public LevelConfig? handMade;

    /// <summary>The hand-made level being played.</summary>
    LevelConfig? _playing;

    /// <summary>Sizes of a hand-made level's balls by position: small and big in turn, as in every level.</summary>
    public static readonly int[] HandMadeSizes = [3, 7];

    /// <summary>A hand-made ball's time is the wait before it enters, in tenths of a second (30: 3 s); the first enters at once.</summary>
    public const float HandMadeTimeUnit = 0.1f;

    void PlanHandMade(LevelConfig level)
    {
        numberOfBallToSpawn = level.listNum.Count;
        normalSpawnBall = new int[numberOfBallToSpawn];
        totalBallInLevel = 0;
        for (var i = 0; i < normalSpawnBall.Length; i++) totalBallInLevel += normalSpawnBall[i] = HandMadeSizes[i % HandMadeSizes.Length];
        currentBall = 0;
        luckyBall = -1;
        Log.Info($"LevelSpawnBall: playing hand-made level {level.level} of {numberOfBallToSpawn} balls");
    }

    /// <summary>Ball <paramref name="index"/> of the hand-made level, with its number (at least 1) and its item.</summary>
    void SpawnHandMade(int index)
    {
        var entry = _playing!.listNum[index];
        var position = SpawnPosition.Draw();
        var ball = BallPool.Instance?.getBall(position.X, position.Y, position.Z, Math.Max(1, entry.num), LevelWaves.BallLevelOfSize(normalSpawnBall[index]), 0,
            SpawnPosition.TowardsMiddle(position), Ball.FromSpawner, isSpecial: false, isBoss: false);
        if (ball != null && entry.hasItem == 1) ball.hasItem = true;
    }

    void PlanWithFormula(NewFormula formula)
    {
        formula.Reset();
        numberOfBallToSpawn = formula.totalBallSpawn;
        normalSpawnBall = [.. formula.shuffleBagCurrentSize.data];
        totalBallInLevel = formula.totalBall;
        currentBall = 0;
        DrawLuckyBall(numberOfBallToSpawn);
    }

    /// <summary>The level's ball list and its total of bursts; the lucky ball when in-play items are on.</summary>
    public void SetLevelStats()
    {
        var useNew = (FIRhelper.Instance?.useNewCaculatorBall ?? 0) != 0;
        var n = LevelWaves.BallCount(currentLevel, useNew);
        numberOfBallToSpawn = n;
        normalSpawnBall = new int[n];
        totalBallInLevel = LevelWaves.FillSizes(normalSpawnBall, smallBallNumber, bigBallNumber);
        currentBall = 0;
        DrawLuckyBall(n);
    }

    /// <summary>With in-play items on and outside a match, a 6 in 100 chance that one ball of a list of <paramref name="n"/> carries an item.</summary>
    void DrawLuckyBall(int n)
    {
        luckyBall = -1;
        if ((FIRhelper.Instance?.isUseItemPlay ?? 0) != 1 || Game_Controller.gameMode == Game_Controller.ModeOnline) return;
        var r = Rng.Range(0, 100);
        Log.Info("mysdk: perlucky = " + r);
        if (r >= 6) return;
        Ball.isCheckDropItem = true;
        luckyBall = Rng.Range(2, n);
        Log.Info("mysdk: ok luckyBall = " + luckyBall);
    }

    /// <summary>
    /// The strength ratio <see cref="t1"/> and the hit-point factor <see cref="t2"/>: a strong cannon
    /// gets tougher balls, a weak one a fixed factor. The first five levels use 1.2, and later levels
    /// 1.3 for their first ten bursts.
    /// </summary>
    public void GetPointForBall()
    {
        var b = LevelWaves.StrengthRatio(currentDamage, currentBulletPerSecond, currentLevel);
        t1 = b;
        var verplay = FIRhelper.Instance?.verplay ?? 0;
        if (b >= currentLevel)
            t2 = verplay != 0 ? LevelWaves.StrongCannonFactor(b) : b >= 2 ? 1.55f : Rng.Range(1.55f, 1.6f);
        else if (b <= 0)
            t2 = verplay != 0 ? Rng.Range(1.62f, 1.65f) : Rng.Range(1.6f, 1.62f);

        if (currentLevel <= 5) t2 = 1.2f;
        else if (currentBall <= 10) t2 = 1.3f;
    }

    /// <summary>Upper edge (excluded) of the points of the next ball.</summary>
    public int HighPoint() => LevelWaves.HighPoint(currentLevel, currentDamage, currentBulletPerSecond, t2);

    /// <summary>One ball from outside with points from <paramref name="min"/> to <paramref name="max"/> − 1 and the level of its size.</summary>
    public void SpawnFormSpawner(int min, int max, int size)
    {
        var position = SpawnPosition.Draw();
        var hp = Rng.Range(min, max);
        var level = LevelWaves.BallLevelOfSize(size);
        MarkLucky(BallPool.Instance?.getBall(position.X, position.Y, position.Z, hp, level, 0, SpawnPosition.TowardsMiddle(position),
            Ball.FromSpawner, isSpecial: false, isBoss: false));
    }

    void MarkLucky(Ball? spawned)
    {
        if (spawned != null && currentBallIndex == luckyBall) spawned.hasItem = true;
    }

    IEnumerator SpawnRoutine()
    {
        var wait = new WaitForSeconds(waitTime);
        while (currentBallIndex < normalSpawnBall.Length)
        {
            yield return _playing != null ? new WaitForSeconds(Math.Max(0, _playing.listNum[currentBallIndex].time) * HandMadeTimeUnit) : wait;
            GetPointForBall();
            if (count >= difficultNumber || Game_Controller.isPaused) continue;
            if (_playing != null) SpawnHandMade(currentBallIndex);
            else if (_formula != null) MarkLucky(_formula.Spawn());
            else SpawnFormSpawner(currentLevel, HighPoint(), normalSpawnBall[currentBallIndex]);
            currentBallIndex++;
        }
        ischeckDiff = false;
    }

    IEnumerator CheckFullness()
    {
        while (true)
        {
            yield return FullnessWait;
            count = 0;
            if (!ischeckDiff) yield break;
            if (BallPool.Instance is not { } pool) continue;
            smallBalls = pool.getListUse();
            // Perf: index loop over the pool's live list.
            for (var i = 0; i < smallBalls.Count; i++)
                if (smallBalls[i].GetComponent<Ball>() is { } b) count += b.countValue;
        }
    }

    /// <summary>
    /// A boss wave: the level's total becomes fifteen times the boss's strength, the cannon stops
    /// shooting, the warning shows, and the boss of the level's number appears 2.5 s later. Each hit
    /// on the boss counts on the level's bar and takes its share of the boss's hit points, so the
    /// boss dies, and the level is won, when the bar is full.
    /// </summary>
    public void BossSpawn()
    {
        ischeckDiff = false;
        totalBallInLevel = LevelWaves.BossTotal(currentLevel, currentDamage, currentBulletPerSecond, t2);
        currentBall = 0;
        StartCoroutine(BringInBoss());
        PlayerController.canShoot = false;
        StartCoroutine(ShowWarning());
    }

    /// <summary>Boss number of a level: one more every five levels, cycling through the five bosses.</summary>
    public static int BossIndex(int level)
    {
        // Levels 1 to 4 would give -1: take the cycle from its end instead of an index before the first boss.
        var i = (level / 5 - 1) % BossCount;
        return i < 0 ? i + BossCount : i;
    }

    IEnumerator BringInBoss()
    {
        yield return BossWait;
        var index = BossIndex(currentLevel);
        if (index < boss.Length && boss[index] is { } template && BossBase.Bring(template, BossPosition, 0) is { } brought)
            brought.damage = (float)brought.bossHp / Math.Max(1, totalBallInLevel);
        else Log.Warning($"LevelSpawnBall: no boss template {index}");
        BGBoss.instance?.SetBackground(index);
    }

    static IEnumerator ShowWarning()
    {
        yield return WarningWait;
        if (MainMenuUI.instance is { } display) display.HasWarning = true;
    }
}

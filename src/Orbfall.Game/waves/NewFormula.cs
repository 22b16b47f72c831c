using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Waves;

/// <summary>
/// The planned wave of a level: how many smallest balls the wave holds in all, cut into balls of the
/// four sizes, and for each ball a number drawn from a band that follows the cannon's strength and the
/// player's upgrades, capped by the damage per second. One ball comes per <see cref="Spawn"/>. The
/// level driver plans its waves with it when "level_formula" is on.
/// </summary>
public sealed class NewFormula : Behaviour
{
    /// <summary>Sizes in smallest balls: 1 never splits, 3 splits into two 1s, 7 into two 3s, 15 into two 7s.</summary>
    static readonly int[] SourceSizes = [1, 1, 3, 3, 3, 3, 7, 7, 7, 7, 15, 15];

    /// <summary>Strength multipliers; the last one is 0.012, a tenth of what its neighbours suggest.</summary>
    static readonly float[] SourceMultipliers = [.. Enumerable.Repeat(0.03f, 10), .. Enumerable.Repeat(0.06f, 4), 0.09f, 0.09f, 0.012f];

    public const float EveryThirdCap = 0.9f;
    public const int MostRedraws = 10;

    public static NewFormula? instance;

    internal static void ResetClassState() => instance = null;

    public ShuffleBag<int> shuffleBagBallSizes = new();
    public ShuffleBag<float> shuffleBagBallValueMultipliers = new();
    public ShuffleBag<int> shuffleBagCurrentSize = new();

    /// <summary>The wave's total, in smallest balls.</summary>
    public int totalBall;

    /// <summary>Balls planned for the wave.</summary>
    public int totalBallSpawn;

    public int currentLevel;
    public int currentFireSpeed;

    /// <summary>Cap of a ball's number: damage x fire speed x 5.</summary>
    public float maxBallValue;

    public int spawnedBall;

    // The bags are built when the component is made, so a wave can be planned in the same frame.
    protected internal override void Awake()
    {
        Singleton.Register(ref instance, this);
        shuffleBagBallSizes = new ShuffleBag<int>(SourceSizes);
        shuffleBagBallValueMultipliers = new ShuffleBag<float>(SourceMultipliers);
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plans a wave for the level in the store.</summary>
    public void Reset()
    {
        spawnedBall = 0;
        currentLevel = StoreKeys.CurrentLevel.Get(0);
        currentFireSpeed = StoreKeys.BulletPerSecond.Get(0);
        maxBallValue = (int)(StoreKeys.Damage.Get(0f) * StoreKeys.BulletPerSecond.Get(0) * 5f);
        totalBall = CalTotalBallSpawn(currentLevel, isEasyLevel: false);
        var sizes = CalListBallSize(totalBall);
        totalBallSpawn = sizes.Length;
        shuffleBagCurrentSize = new ShuffleBag<int>(sizes);
    }

    /// <summary>The next ball of the planned wave, entering from a side; null when the wave plans no ball.</summary>
    public Ball? Spawn()
    {
        if (totalBallSpawn == 0)
        {
            Log.Warning("NewFormula: the wave plans no ball");
            return null;
        }
        var position = SpawnPosition.Draw();
        var size = CalBallSize();
        var hp = CalBallNumber(spawnedBall);
        var ball = BallPool.Instance?.getBall(position.X, position.Y, position.Z, hp, BallLevelOfSize(size), 0,
            SpawnPosition.TowardsMiddle(position), Ball.FromSpawner, isSpecial: false, isBoss: false);
        spawnedBall++;
        return ball;
    }

    /// <summary>1, 3, 7, 15 give ball levels 1 to 4; anything else 0.</summary>
    public static int BallLevelOfSize(int size) => size switch
    {
        1 => 1,
        3 => 2,
        7 => 3,
        15 => 4,
        _ => 0,
    };

    /// <summary>
    /// The wave's total in smallest balls: 20 grown by a step that shrinks as the total passes 25, 50,
    /// 75 and 100, scaled down for the first nine levels. The easy variant caps it at 75 and takes off
    /// a noisy share. In 32-bit floats.
    /// </summary>
    public int CalTotalBallSpawn(int level, bool isEasyLevel)
    {
        var early = Mathf.Clamp01(level / 10f) * 0.75f + 0.25f;
        float total;
        if (level < 2) total = 20f * early;
        else
        {
            total = 20f;
            var step = 2f;
            for (var i = 0; i < level - 1; i++)
            {
                total += step;
                step = total switch
                {
                    < 25f => MathF.Max(step - 0.1f, 1f),
                    < 50f => MathF.Max(step - 0.1f, 0.25f),
                    < 75f => MathF.Max(step - 0.025f, 0.1f),
                    < 100f => MathF.Max(step - 0.0125f, 0.05f),
                    _ => MathF.Max(step - 0.00625f, 0.025f),
                };
            }
            if (level <= 9) total *= early;
        }
        if (!isEasyLevel) return (int)total;
        total = MathF.Min(total, 75f);
        var k = (int)((total * 0.33f - 5f) * Mathf.Clamp01(level / 50f) + 5f);
        total -= (int)(Mathf.Clamp01(level / 10f) * 5f) + (int)(NewMath.noiseAbs(level) * k);
        return (int)total;
    }

    /// <summary>Sizes drawn from the source bag whose sum is exactly <paramref name="total"/>; a size that would pass it is put back.</summary>
    public int[] CalListBallSize(int total)
    {
        var sizes = new List<int>();
        var sum = 0;
        while (sum < total)
        {
            var size = shuffleBagBallSizes.Next();
            if (size <= 0)
            {
                Log.Warning("NewFormula: the size bag is empty");
                break;
            }
            if (sum + size > total) continue;
            sizes.Add(size);
            sum += size;
        }
        return [.. sizes];
    }

    public int CalBallSize() => shuffleBagCurrentSize.Next();

    /// <summary>
    /// The number of the ball after <paramref name="spawned"/> others: the first of a wave carries the
    /// level number; every third ball is weaker; none passes twice <see cref="maxBallValue"/>.
    /// </summary>
    public int CalBallNumber(int spawned)
    {
        var u = UpgradeCount();
        var m = shuffleBagBallValueMultipliers.Next();
        var strength = 10 * currentLevel;
        if (spawned % 3 == 0)
        {
            strength = Math.Max(strength / 4, u + 1);
            m = MathF.Min(m, EveryThirdCap);
        }
        var high = Math.Max(u, (int)(m * strength));
        high = (int)((float)high * currentFireSpeed);
        var low = currentLevel;
        if (low >= high) high = low + 1;
        var b = NewMath.Range(low, high);
        for (var i = 0; i < MostRedraws && maxBallValue < b; i++) b = NewMath.Range(currentLevel, high);
        if (spawned == 0) return currentLevel;
        return (int)MathF.Min(b, 2f * maxBallValue);
    }

    static int UpgradeCount() => UpgradeUI.instance is { } panel
        ? panel.fireSpeedUpgradeCount + panel.damageUpgradeCount
        : StoreKeys.FireSpeedUpgradeCount.Get() + StoreKeys.DamageUpgradeCount.Get();
}

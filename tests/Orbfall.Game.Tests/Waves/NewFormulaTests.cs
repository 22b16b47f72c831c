/*
 * Covers the strength formula from its parts up to a played level: the shuffle bag, the integer
 * noise, the wave total, its cut into ball sizes and the numbers on the balls. A wave is planned
 * by writing level, damage and bullets per second to the store keys and then calling Reset. Spawn
 * then hands out the planned balls one by one. The formula is reached through a static instance,
 * while the arena around it is built and disposed for each test.
 */
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Tests.Arena;
using Orbfall.Waves;

namespace Orbfall.Tests.Waves;

/// <summary>The shuffle bag, the integer noise and the planned waves of the strength formula, with the arena's seeded world.</summary>
public sealed class NewFormulaTests : IDisposable
{
    readonly ArenaFixture _arena = new();

    public void Dispose() => _arena.Dispose();

    static NewFormula Formula => NewFormula.instance!;

    /// <summary>
    /// The order within a pass is random, so the draws are sorted before comparing. Seven draws
    /// must give all seven elements, which independent random picks would rarely do.
    /// </summary>
    [Fact]
    public void A_bag_hands_out_every_element_once_a_pass_then_starts_the_next_pass()
    {
        var bag = new ShuffleBag<int>([1, 2, 3, 4, 5, 6, 7]);
        for (var pass = 0; pass < 5; pass++)
        {
            var drawn = Enumerable.Range(0, bag.Count).Select(_ => bag.Next()).ToList();
            Assert.Equal([1, 2, 3, 4, 5, 6, 7], drawn.Order());
        }
    }

    [Fact]
    public void Changing_a_bag_starts_its_undrawn_part_over_and_an_empty_bag_gives_the_default()
    {
        var empty = new ShuffleBag<float>();
        Assert.Equal(0f, empty.Next());
        Assert.Equal(-1, empty.cursor);

        var bag = new ShuffleBag<int>([5, 6, 7]);
        // One draw moves the cursor off the end. Only then do the next lines show that a change
        // puts it back on the last index: four elements after Add give 3.
        bag.Next();
        bag.Add(8);
        Assert.Equal(3, bag.cursor);
        bag.Insert(0, 4);
        Assert.Equal(4, bag.cursor);
        Assert.True(bag.Remove(6));
        Assert.Equal(3, bag.cursor);
        bag.RemoveAt(0);
        Assert.Equal(2, bag.cursor);
        bag[0] = 9;
        Assert.Equal(2, bag.cursor);
        Assert.True(bag.Contains(9) && !bag.IsReadOnly);

        // A cleared bag behaves like a new empty one, returning the default instead of throwing,
        // and can be filled again.
        bag.Clear();
        Assert.Equal(0, bag.Next());
        bag.Add(3);
        Assert.Equal(3, bag.Next());
    }

    /// <summary>
    /// The noise is a pure function of its integer, so fixed values can be expected. They hold only
    /// while the hash arithmetic wraps at 32 bits; a wider type would change them.
    /// </summary>
    [Theory]
    [InlineData(0, 0.28179097f)]
    [InlineData(20, 0.728607f)]
    [InlineData(50, 0.4658046f)]
    public void Integer_noise_matches_its_32_bit_hash(int x, float expected) => Assert.Equal(expected, NewMath.noiseAbs(x), 5);

    /// <summary>
    /// The upper bound is exclusive: Range(3, 7) may give 3, 4, 5 or 6.
    /// </summary>
    [Fact]
    public void A_ranged_integer_stays_in_its_range() =>
        Assert.All(Enumerable.Range(0, 2000).Select(_ => NewMath.Range(3, 7)), v => Assert.InRange(v, 3, 6));

    /// <summary>
    /// Levels 1 to 10 add 28, about three a level, while levels 100 to 200 add only 10, or one in
    /// ten levels.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 8)]
    [InlineData(3, 11)]
    [InlineData(5, 17)]
    [InlineData(9, 30)]
    [InlineData(10, 34)]
    [InlineData(11, 35)]
    [InlineData(20, 40)]
    [InlineData(50, 48)]
    [InlineData(100, 54)]
    [InlineData(200, 64)]
    public void The_wave_total_grows_ever_slower_with_the_level(int level, int total) =>
        Assert.Equal(total, Formula.CalTotalBallSpawn(level, isEasyLevel: false));

    /// <summary>
    /// Against the normal totals of 40 and 48 this takes off 10 at level 20 and 11 at level 50. The
    /// share varies with the level but is the same on each run.
    /// </summary>
    [Theory]
    [InlineData(20, 30)]
    [InlineData(50, 37)]
    public void An_easy_wave_takes_off_a_noisy_share(int level, int total) =>
        Assert.Equal(total, Formula.CalTotalBallSpawn(level, isEasyLevel: true));

    [Theory]
    [InlineData(5)]
    [InlineData(34)]
    [InlineData(64)]
    public void A_total_is_cut_into_sizes_that_sum_to_it_exactly(int total)
    {
        // The cut varies from call to call, so it is repeated. A total of 34 could become 15 + 15
        // + 3 + 1, while 5 has no room for a 7 or a 15.
        for (var i = 0; i < 200; i++)
        {
            var sizes = Formula.CalListBallSize(total);
            Assert.Equal(total, sizes.Sum());
            Assert.All(sizes, s => Assert.Contains(s, new[] { 1, 3, 7, 15 }));
            if (total == 5) Assert.DoesNotContain(sizes, s => s >= 7);
        }
        Assert.Empty(Formula.CalListBallSize(0));
    }

    [Theory]
    [InlineData(3, 1f, 5)]
    [InlineData(12, 2f, 10)]
    [InlineData(40, 3f, 20)]
    public void A_planned_wave_starts_at_the_level_number_and_never_passes_twice_the_damage_per_second_times_five(int level, float damage, int bps)
    {
        // Reset plans from the stored values, so they have to be set before it. Level 12 with
        // damage 2 and 10 bullets a second gives a maximum of 2*10*5 = 100, and so a ceiling of
        // 200 for the ball numbers.
        StoreKeys.CurrentLevel.Set(level);
        StoreKeys.Damage.Set(damage);
        StoreKeys.BulletPerSecond.Set(bps);
        Formula.Reset();
        Assert.Equal((int)(damage * bps * 5), Formula.maxBallValue);
        Assert.Equal(Formula.CalTotalBallSpawn(level, false), Formula.totalBall);
        // totalBall counts bursts, the sum of the sizes in the bag, while totalBallSpawn below
        // counts the balls to bring in.
        Assert.Equal(Formula.totalBall, Formula.shuffleBagCurrentSize.data.Sum());
        var numbers = new List<int>();
        var sizes = new List<int>();
        for (var i = 0; i < Formula.totalBallSpawn; i++)
        {
            var ball = Formula.Spawn()!;
            // Number and level are read before the ball goes back to the pool, because a later
            // spawn may hand out the same object again.
            numbers.Add((int)ball.hpNumber);
            sizes.Add(ball.level);
            BallPool.Instance!.freeBall(ball);
        }
        Assert.Equal(level, numbers[0]);
        Assert.All(numbers.Skip(1), n => Assert.InRange(n, level, 2f * Formula.maxBallValue));
        // The bag shuffles the sizes, so both sides are sorted and only the make-up of the wave is
        // compared.
        Assert.Equal(Formula.shuffleBagCurrentSize.data.Select(NewFormula.BallLevelOfSize).Order(), sizes.Order());
    }

    [Fact]
    public void With_damage_1_and_5_bullets_a_second_no_ball_passes_50()
    {
        StoreKeys.CurrentLevel.Set(60);
        StoreKeys.Damage.Set(1f);
        StoreKeys.BulletPerSecond.Set(5);
        Formula.Reset();
        Assert.Equal(25f, Formula.maxBallValue);
        // The cap is 2*25 = 50, below the level number 60. Counting starts at 1 because a wave's
        // first ball takes the level number itself.
        for (var i = 1; i < 300; i++) Assert.InRange(Formula.CalBallNumber(i), 0, 50);
    }

    [Fact]
    public void With_the_formula_switched_on_a_level_game_plays_the_planned_wave()
    {
        Game_Controller.gameMode = Game_Controller.ModeLevel;
        StoreKeys.CurrentLevel.Set(10);
        StoreKeys.Damage.Set(2f);
        StoreKeys.BulletPerSecond.Set(10);
        // The switch is set before Spawn, which picks the driver and brings in the first ball at
        // once, so the plan must be in force by then.
        StoreKeys.LevelFormula.Set(1);
        Spawner.instance!.Spawn();
        var driver = Spawner.instance!.levelSpawner!.GetComponent<LevelSpawnBall>()!;
        Assert.Equal(34, LevelSpawnBall.totalBallInLevel);
        Assert.Equal(Formula.totalBallSpawn, driver.numberOfBallToSpawn);
        var first = Assert.Single(BallPool.Instance!.getListUse()).GetComponent<Ball>()!;
        Assert.Equal(10f, first.hpNumber);
        Assert.Equal(1, Formula.spawnedBall);
    }
}

/*
 * Checks endless spawning on simulated time. Spawner.Spawn starts the SpawnBall driver, which
 * brings one ball at once, tries for another every 2.5 s and raises its pressure, Number, every 10
 * s. Tests store damage and fire speed first, then step the host and read the pool and the driver.
 * The arena fixture is a field, so it exists before the constructor sets the static game mode.
 */
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Tests.Arena;
using Orbfall.Waves;

namespace Orbfall.Tests.Waves;

public sealed class EndlessSpawnTests : IDisposable
{
    readonly ArenaFixture _arena = new();

    public EndlessSpawnTests()
    {
        Game_Controller.gameMode = Game_Controller.ModeEndless;
        // Balls wander onto the cannon while the tests wait; that must not end the game here.
        PlayerController.canHurt = false;
    }

    public void Dispose() => _arena.Dispose();

    static BallPool Pool => BallPool.Instance!;
    static SpawnBall Driver => Spawner.instance!.endlessSpawner!.GetComponent<SpawnBall>()!;

    static List<Ball> InPlay() => Pool.getListUse().Select(g => g.GetComponent<Ball>()!).ToList();

    /// <summary>
    /// Both ends are cut to whole numbers: damage 10.5 gives 10 up to 15, from 15.75, and damage 1
    /// leaves only 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1)]
    [InlineData(2f, 2, 3)]
    [InlineData(10.5f, 10, 15)]
    public void The_first_ball_enters_at_once_above_a_side_with_points_from_the_damage_to_one_and_a_half_times_it(float damage, int min, int max)
    {
        StoreKeys.Damage.Set(damage);
        Spawner.instance!.Spawn();
        var ball = Assert.Single(InPlay());
        Assert.InRange(ball.hpNumber, min, max);
        Assert.Equal(Ball.FromSpawner, ball.ballType);
        Assert.InRange(ball.level, 1, 4);
        Assert.Equal(0f, ball.rotateSpeed);
        var p = ball.transform.position;
        Assert.Equal((4.2f, 3.5f), (MathF.Abs(p.X), p.Y));
        // A ball on the right starts leftward and one on the left starts rightward, so both move
        // into the arena.
        Assert.Equal(p.X > 0 ? -1 : 1, ball.directionHorizontal);
    }

    /// <summary>
    /// The cases imply a fullness of 1 for a level 1 ball, 2 for level 2 and 8 for levels 3 and 4.
    /// One of each gives 1 + 2 + 8 + 8 = 19. A sum of 8 still lets a ball in, 9 does not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 8, true)]
    [InlineData(new[] { 4 }, 8, true)]
    [InlineData(new[] { 3, 1 }, 9, false)]
    [InlineData(new[] { 1, 2, 3, 4 }, 19, false)]
    [InlineData(new[] { 2, 2, 2, 2 }, 8, true)]
    public void A_ball_enters_every_2_5_s_while_the_fullness_is_at_most_8(int[] levels, int fullness, bool enters)
    {
        Spawner.instance!.Spawn();
        // Takes the first ball out again, so that only the balls placed below count.
        Pool.freeAll();
        foreach (var level in levels) Pool.getBall(0f, 1f, 0f, 50, level, 0, 1, Ball.FromSpawner, false, false);

        // By 2.1 s the driver has refreshed its count. The next half second passes the attempt at
        // 2.5 s.
        _arena.host.StepSeconds(2.1f);
        Assert.Equal(fullness, Driver.count);
        _arena.host.StepSeconds(0.5f);
        Assert.Equal(levels.Length + (enters ? 1 : 0), Pool.countUse());
    }

    [Fact]
    public void A_pause_holds_the_spawning_back_while_the_pressure_still_rises()
    {
        StoreKeys.Damage.Set(1f);
        StoreKeys.BulletPerSecond.Set(5);
        Spawner.instance!.Spawn();
        Game_Controller.isPaused = true;
        _arena.host.StepSeconds(10.1f);
        Assert.Equal(1, Pool.countUse());
        // Damage 1 times fire speed 5 gives a step of 0.4, on top of the starting 1.5. The pause
        // covered several spawn attempts but did not hold back this rise.
        Assert.Equal(1.9f, Driver.Number);

        Game_Controller.isPaused = false;
        _arena.host.StepSeconds(2.5f);
        Assert.Equal(2, Pool.countUse());
    }

    [Theory]
    [InlineData(1f, 5, 0.4f)]    // damage per second 5
    [InlineData(1f, 10, 0.4f)]   // 10
    [InlineData(2f, 10, 0.3f)]   // 20
    [InlineData(1f, 140, 0.2f)]  // 140
    [InlineData(2f, 100, 0.2f)]  // 200
    [InlineData(3f, 100, 0.1f)]  // 300
    [InlineData(5f, -1, 0.4f)]   // no stored fire speed: counted as 1, so 5
    public void Every_10_s_the_pressure_rises_by_a_step_that_shrinks_as_the_cannon_gets_stronger(float damage, int bps, float step)
    {
        StoreKeys.Damage.Set(damage);
        // A negative value means that no fire speed is stored, so the key is removed rather than
        // set.
        if (bps >= 0) StoreKeys.BulletPerSecond.Set(bps);
        else Prefs.DeleteKey(StoreKeys.BulletPerSecond.name);
        Spawner.instance!.Spawn();
        _arena.host.StepSeconds(9.9f);
        Assert.Equal(SpawnBall.StartNumber, Driver.Number);
        _arena.host.StepSeconds(0.2f);
        Assert.Equal(SpawnBall.StartNumber + step, Driver.Number);
    }

    [Fact]
    public void After_a_minute_at_damage_2_and_10_bullets_a_second_the_pressure_is_just_below_3_3_and_the_upper_edge_65()
    {
        StoreKeys.Damage.Set(2f);
        StoreKeys.BulletPerSecond.Set(10);
        Spawner.instance!.Spawn();
        // The edge matches pressure times damage times fire speed: 1.5 × 2 × 10 = 30.
        Assert.Equal(30, Driver.upperEdge);
        _arena.host.StepSeconds(60.5f);
        Assert.True(Driver.Number < 3.3f, $"pressure {Driver.Number:R}");
        Assert.True(Driver.Number > 3.29999f, $"pressure {Driver.Number:R}");
        // Six rises of 0.3 bring 1.5 to 3.3, but repeated float addition ends slightly below it.
        // Times 20 that is just under 66, which is cut to 65.
        Assert.Equal(65, Driver.upperEdge);
        Assert.All(InPlay(), b => Assert.InRange(b.hpNumber, 1f, 65f));
    }

    [Fact]
    public void Without_a_stored_fire_speed_the_upper_edge_is_0()
    {
        Spawner.instance!.Spawn();
        Prefs.DeleteKey(StoreKeys.BulletPerSecond.name);
        // Here a missing fire speed gives 0, although the pressure step counts it as 1.
        Assert.Equal(0, Driver.upperEdge);
    }
}

/*
 * Plays the level driver inside a headless host and checks its ball list, timing, point factors,
 * lucky balls and boss waves. The constructor builds the arena and the remote switches, steps the
 * host once, selects level mode and only then fetches the driver from the spawn hub. A test sets
 * the switches and the stored stats first, then calls StartLevel or one of the driver's own
 * methods, and reads the result from the driver's fields and the ball pool. The burst counters,
 * the game mode and the pool are static, so tests set the values they depend on.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;
using Orbfall.Waves;

namespace Orbfall.Tests.Waves;

/// <summary>The level driver of the arena's spawn hub, started the way a level game starts it.</summary>
public sealed class LevelSpawnBallTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);
    LevelSpawnBall _driver = null!;
    FIRhelper _remote = null!;

    public LevelSpawnBallTests()
    {
        _host.Build("level", () =>
        {
            ArenaScene.Build();
            _remote = new GameObject("FIRhelper").AddComponent<FIRhelper>();
        });
        _host.Step();
        Game_Controller.gameMode = Game_Controller.ModeLevel;
        _driver = Spawner.instance!.levelSpawner!.GetComponent<LevelSpawnBall>()!;
    }

    /// <summary>A level game starts: the play display shows, and the hub shows the level driver and starts it.</summary>
    void StartLevel()
    {
        MainMenuUI.instance!.gameObject.SetActive(true);
        Spawner.instance!.Spawn();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes the stats to the store, not to the driver, so it has to run before StartLevel,
    /// init4Level or SetLevelStats for the values to count.
    /// </summary>
    void Stats(int level, float damage, int bps)
    {
        StoreKeys.CurrentLevel.Set(level);
        StoreKeys.Damage.Set(damage);
        StoreKeys.BulletPerSecond.Set(bps);
    }

    /// <summary>
    /// Copies the components into a new list, so the result is a snapshot that later spawns and
    /// frees do not change.
    /// </summary>
    List<Ball> BallsInPlay()
    {
        var list = new List<Ball>();
        foreach (var g in BallPool.Instance!.getListUse()) list.Add(g.GetComponent<Ball>()!);
        return list;
    }

    /// <summary>
    /// With the switch at 0 the count is the level's last digit plus 4: level 10 gives 0 + 4 = 4
    /// and level 19 gives 9 + 4 = 13. With it at 1 the count follows the other rule, 18 at level
    /// 140 and 19 at 150.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 4)]
    [InlineData(19, 0, 13)]
    [InlineData(140, 1, 18)]
    [InlineData(150, 1, 19)]
    public void The_level_builds_its_list_with_the_rule_the_remote_switch_selects(int level, int useNew, int balls)
    {
        _remote.useNewCaculatorBall = useNew;
        Stats(level, 1f, 5);
        StartLevel();
        Assert.Equal(balls, _driver.numberOfBallToSpawn);
        Assert.Equal(balls, _driver.normalSpawnBall.Length);
        // The level total adds up the sizes in the list, so it counts bursts and not the balls
        // that are spawned.
        Assert.Equal(_driver.normalSpawnBall.Sum(), LevelSpawnBall.totalBallInLevel);
        Assert.Equal(0, LevelSpawnBall.currentBall);
    }

    /// <summary>
    /// Level 37 tells the two rules apart: 7 + 4 = 11 balls with the switch at 0, and 10 with it at
    /// 1. The last two rows differ only in the play version, which alone turns the items on.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 11, 0)]
    [InlineData(1, 0, 10, 0)]
    [InlineData(1, 1, 10, 1)]
    public void The_switches_stored_by_the_last_configuration_are_read_when_the_game_starts(int useNew, int playVersion, int balls, int items)
    {
        // The switches must be in the store before the remote helper is built, so the
        // constructor's host is replaced by a new one. The test's own Dispose later disposes the
        // first host a second time.
        _host.Dispose();
        using var host = new HeadlessHost(GameWorld.Game);
        host.Store.SetInt("useNewCaculatorBall", useNew);
        host.Store.SetInt("mem_ver_play", playVersion);
        host.Store.SetInt("isUseItemPlay", 1);
        host.Build("level", () =>
        {
            ArenaScene.Build();
            new GameObject("FIRhelper").AddComponent<FIRhelper>();
        });
        host.Step();
        Game_Controller.gameMode = Game_Controller.ModeLevel;
        Stats(37, 1f, 5);
        StartLevel();
        Assert.Equal(balls, Spawner.instance!.levelSpawner!.GetComponent<LevelSpawnBall>()!.numberOfBallToSpawn);

        // In-play items (with their slow motion when the finger is lifted) only with a play version.
        Game_Controller.isEnd = Game_Controller.isRealEnd = false;
        host.Step(3);
        Assert.Equal(items == 1 ? PlayerController.instance!.SlowSpeed : 1f, Time.timeScale);
    }

    /// <summary>
    /// The level number becomes the ball's points, here 12, and the size at position 0 is
    /// translated into the ball's level. The index is already 1 because it points at the next ball
    /// to come.
    /// </summary>
    [Fact]
    public void The_first_ball_comes_at_once_with_the_level_number_as_its_points_and_the_size_of_the_first_position()
    {
        Stats(12, 2f, 10);
        StartLevel();
        var first = Assert.Single(BallsInPlay());
        Assert.Equal(12f, first.hpNumber);
        Assert.Equal(LevelWaves.BallLevelOfSize(_driver.normalSpawnBall[0]), first.level);
        Assert.Equal(1, _driver.currentBallIndex);
    }

    /// <summary>Runs for a while with every ball taken out of the arena at once, as a strong cannon would.</summary>
    void PlayWithEmptyArena(float seconds)
    {
        // Balls are freed before each slice, so one that appears in the last slice is still in
        // play on return. Adding 0.1 in floats can give one slice more or less, so callers stay
        // clear of the exact 3.5 s mark.
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            BallPool.Instance!.freeAll();
            _host.StepSeconds(0.1f);
        }
    }

    /// <summary>
    /// The first ball comes at 0 s and the next are due at 3.5, 7 and 10.5 s. The index is
    /// therefore 1 after 3.3 s, 2 after 3.7 s and 4 after 10.7 s.
    /// </summary>
    [Fact]
    public void A_ball_comes_every_three_and_a_half_seconds_until_the_list_is_used_up()
    {
        Stats(10, 2f, 10);
        StartLevel();
        PlayWithEmptyArena(3.3f);
        Assert.Equal(1, _driver.currentBallIndex);
        PlayWithEmptyArena(0.4f);
        Assert.Equal(2, _driver.currentBallIndex);
        PlayWithEmptyArena(3.5f * 2);
        Assert.Equal(4, _driver.currentBallIndex);
        Assert.False(_driver.ischeckDiff);
        // Four more seconds span at least one 2 s refresh of the fullness, which then finds no
        // balls and drops to 0.
        PlayWithEmptyArena(4f);
        Assert.Equal(0, _driver.count);
    }

    [Fact]
    public void The_fullness_is_the_count_value_of_the_balls_in_play()
    {
        Stats(10, 2f, 10);
        StartLevel();
        // Just past the first 2 s refresh and well before the second ball at 3.5 s, so the
        // fullness has been computed while the arena is still simple.
        _host.StepSeconds(2.1f);
        var expected = 0;
        foreach (var ball in BallsInPlay()) expected += ball.countValue;
        // Guards against a match of 0 with 0, which would pass even if nothing had been counted.
        Assert.True(expected > 0);
        Assert.Equal(expected, _driver.count);
    }

    [Fact]
    public void No_ball_comes_while_the_arena_holds_eight_count_value()
    {
        Stats(10, 2f, 10);
        StartLevel();
        _host.StepSeconds(0.1f);
        _driver.count = 8;
        // The limit equals the forced fullness: 8 against 8 holds the ball back, while 7 further
        // down lets it come.
        _driver.difficultNumber = 8;
        // Hold the fullness at 8 across the attempt: the routine refreshes it every 2 s.
        for (var i = 0; i < 240; i++)
        {
            _driver.count = 8;
            _host.Step();
        }
        Assert.Equal(1, _driver.currentBallIndex);
        _driver.count = 7;
        // Slightly longer than one 3.5 s interval, so an attempt falls inside it wherever the
        // routine stood when the fullness dropped.
        _host.StepSeconds(3.6f);
        Assert.Equal(2, _driver.currentBallIndex);
    }

    [Fact]
    public void Level_ten_with_damage_2_and_ten_bullets_a_second_draws_from_the_worked_band()
    {
        _remote.verplay = 1;
        Stats(10, 2f, 10);
        _driver.init4Level();
        Assert.Equal(18f, _driver.t1);
        Assert.Equal(1.3f, _driver.t2);
        Assert.Equal(71, _driver.HighPoint());

        // Past ten bursts the factor follows the cannon's strength: a ratio of 18 gives 1.1
        // instead of 1.3, and the highest point drops from 71 to 65.
        LevelSpawnBall.currentBall = 11;
        _driver.GetPointForBall();
        Assert.Equal(1.1f, _driver.t2);
        Assert.Equal(65, _driver.HighPoint());
    }

    /// <summary>
    /// The rows pair a very weak and a very strong cannon with both play versions, so a factor
    /// depending on either would show up here.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 2)]
    [InlineData(1, 1f, 2)]
    [InlineData(0, 20f, 100)]
    [InlineData(1, 20f, 100)]
    public void Level_three_uses_factor_1_2_whatever_the_cannon(int verplay, float damage, int bps)
    {
        _remote.verplay = verplay;
        Stats(3, damage, bps);
        _driver.init4Level();
        Assert.Equal(1.2f, _driver.t2);
    }

    [Theory]
    [InlineData(0, 1.6f, 1.62f)]
    [InlineData(1, 1.62f, 1.65f)]
    public void A_cannon_without_strength_gets_the_weak_factor_after_ten_bursts(int verplay, float low, float high)
    {
        _remote.verplay = verplay;
        Stats(20, 0.5f, 5); // damage truncates to 0: ratio 0
        // Has to be set before init4Level, which chooses the factor by the bursts so far; 11 is
        // past the limit of ten.
        LevelSpawnBall.currentBall = 11;
        _driver.init4Level();
        Assert.InRange(_driver.t2, low, high);
    }

    /// <summary>
    /// Level 1 gives 1 + 4 = 5 balls, and the first carries 1 point. The other counting rule would
    /// give 4, so this also shows which rule applies when the switch is left alone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_stored_level_of_0_or_less_plays_as_level_1(int stored)
    {
        Stats(stored, 2f, 10);
        StartLevel();
        Assert.Equal(1, _driver.currentLevel);
        Assert.Equal(1f, Assert.Single(BallsInPlay()).hpNumber);
        Assert.Equal(5, _driver.numberOfBallToSpawn);
    }

    [Fact]
    public void Without_in_play_items_no_ball_is_lucky()
    {
        _remote.isUseItemPlay = 0;
        Stats(9, 2f, 10);
        // The draw is random, so it is repeated. The log check below goes further: the chance is
        // not even worked out when items are off.
        for (var round = 0; round < 40; round++)
        {
            _driver.SetLevelStats();
            Assert.Equal(-1, _driver.luckyBall);
            Assert.False(Ball.isCheckDropItem);
        }
        Assert.DoesNotContain(_host.Log.Lines, l => l.StartsWith("mysdk: perlucky"));
    }

    [Fact]
    public void With_in_play_items_the_lucky_ball_is_drawn_from_position_2_on()
    {
        _remote.isUseItemPlay = 1;
        Stats(9, 2f, 10);
        var lucky = new HashSet<int>();
        // A round may have no lucky ball (-1), so only real positions are collected, and 600
        // rounds make it very unlikely that none turns up. Positions count from 0, which makes the
        // last valid one the ball count minus 1.
        for (var round = 0; round < 600; round++)
        {
            _driver.SetLevelStats();
            if (_driver.luckyBall >= 0) lucky.Add(_driver.luckyBall);
        }
        Assert.NotEmpty(lucky);
        Assert.All(lucky, i => Assert.InRange(i, 2, _driver.numberOfBallToSpawn - 1));
        Assert.Contains(_host.Log.Lines, l => l.StartsWith("mysdk: ok luckyBall = "));
    }

    [Fact]
    public void A_boss_wave_stops_the_cannon_shows_the_warning_and_brings_the_boss_of_its_number()
    {
        Stats(3, 2f, 10);
        StartLevel();
        var boss = GameObject.CreateTemplate("boss4");
        _driver.boss[4] = boss;
        // Set to true first, so that the false checked below must come from BossSpawn.
        PlayerController.canShoot = true;

        _driver.BossSpawn();

        Assert.False(PlayerController.canShoot);
        Assert.Equal(0, LevelSpawnBall.currentBall);
        // 1.2 is the factor of level 3, so the boss's total can be computed here from the same
        // stats that were stored above.
        Assert.Equal(LevelWaves.BossTotal(3, 2, 10, 1.2f), LevelSpawnBall.totalBallInLevel);
        _host.StepSeconds(0.2f);
        Assert.True(MainMenuUI.instance!.HasWarning);
        _host.StepSeconds(2.5f);
        // Levels 1 to 4 take the last of the five bosses rather than one before the first.
        var made = GameObject.Find("boss4");
        Assert.NotNull(made);
        Assert.Equal(LevelSpawnBall.BossPosition, made!.transform.position);
    }

    /// <summary>
    /// The number is level / 5 - 1 in whole numbers, wrapped into 0 to 4: level 29 gives 5 - 1 = 4,
    /// level 30 gives 5 and wraps to 0, and level 1 gives -1 and wraps to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(5, 0)]
    [InlineData(10, 1)]
    [InlineData(29, 4)]
    [InlineData(30, 0)]
    public void The_boss_number_grows_every_five_levels_and_cycles(int level, int boss)
    {
        Assert.Equal(boss, LevelSpawnBall.BossIndex(level));
    }

    [Fact]
    public void Hiding_the_driver_stops_its_routines_and_clears_the_bursts()
    {
        Stats(10, 2f, 10);
        StartLevel();
        // A value other than 0 makes the reset visible when the driver is hidden.
        LevelSpawnBall.currentBall = 5;
        _driver.gameObject.SetActive(false);
        Assert.Equal(0, LevelSpawnBall.currentBall);
        // Long enough for two more balls at 3.5 s each, so an index still at 1 means the spawn
        // routine has stopped.
        _host.StepSeconds(8f);
        Assert.Equal(1, _driver.currentBallIndex);
    }
}

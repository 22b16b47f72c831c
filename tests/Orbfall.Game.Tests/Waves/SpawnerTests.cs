/*
 * Checks the hub that starts one ball driver for the current game mode and splits a burst ball
 * into children. Spawn shows the driver object matching the mode, and that driver then brings in
 * balls as time is stepped. DisableSpawner hides the drivers but leaves the balls in play. Mode,
 * pause flag and the hub itself are static state, so tests set what they need before acting.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Tests.Arena;
using Orbfall.Waves;

namespace Orbfall.Tests.Waves;

public sealed class SpawnerTests : IDisposable
{
    readonly ArenaFixture _arena = new();

    // Balls wander onto the cannon while the tests wait; that must not end the game here.
    public SpawnerTests() => PlayerController.canHurt = false;

    public void Dispose() => _arena.Dispose();

    static Spawner Hub => Spawner.instance!;
    static BallPool Pool => BallPool.Instance!;

    /// <summary>
    /// The order is level, endless, online, which the expected arrays below rely on.
    /// </summary>
    static bool[] DriversShown() => [Hub.levelSpawner!.activeSelf, Hub.endlessSpawner!.activeSelf, Hub.onlineSpawner!.activeSelf];

    [Theory]
    [InlineData("survival")]
    [InlineData("Endless")]
    [InlineData("")]
    public void A_mode_other_than_the_three_starts_no_driver(string mode)
    {
        Game_Controller.gameMode = mode;
        Hub.Spawn();
        // Three seconds are enough for the endless driver to bring in two balls, so an empty pool
        // here means that no driver runs unseen.
        _arena.host.StepSeconds(3f);
        Assert.Equal([false, false, false], DriversShown());
        Assert.Equal(0, Pool.countUse());
    }

    [Fact]
    public void The_endless_mode_shows_only_its_driver_which_brings_in_balls_until_the_hub_hides_all_drivers()
    {
        Game_Controller.gameMode = Game_Controller.ModeEndless;
        Hub.Spawn();
        Assert.Equal([false, true, false], DriversShown());
        Assert.Equal(1, Pool.countUse());
        _arena.host.StepSeconds(2.6f);
        Assert.Equal(2, Pool.countUse());

        // The two balls already in play stay, and ten seconds add none. The driver's number also
        // stands at its start value again for the next game.
        Hub.DisableSpawner();
        _arena.host.StepSeconds(10f);
        Assert.Equal([false, false, false], DriversShown());
        Assert.Equal(2, Pool.countUse());
        Assert.Equal(SpawnBall.StartNumber, Hub.endlessSpawner!.GetComponent<SpawnBall>()!.Number);
    }

    [Fact]
    public void A_split_makes_two_children_turning_and_flying_apart_but_none_during_a_pause()
    {
        Game_Controller.gameMode = Game_Controller.ModeEndless;
        var parent = Pool.getBall(0.5f, 1f, 0f, 7, 2, 0, 1, Ball.FromSpawner, false, false);
        // The tween on the new ball is cancelled so that it cannot interfere with the burst that
        // the next step triggers through the zero health.
        Tween.Cancel(parent.gameObject);
        parent.currentHp = 0f;
        _arena.host.Step();
        var children = Pool.getListUse().Select(g => g.GetComponent<Ball>()!).ToList();
        Assert.Equal(2, children.Count);
        Assert.Equal([(1, -30f), (-1, 30f)], children.Select(c => (c.directionHorizontal, c.rotateSpeed)));
        // A level 2 ball of 7 leaves two level 1 balls of 3: the number is halved and the rest
        // dropped.
        Assert.All(children, c => Assert.Equal((1, 3f), (c.level, c.hpNumber)));

        // The pool is emptied first, so the count of zero speaks only for the call made during the
        // pause.
        Pool.freeAll();
        Game_Controller.isPaused = true;
        Spawner.instance!.SpawnBallFromBall(new Vector3(0.5f, 1f, 0f), 3, 1);
        Assert.Equal(0, Pool.countUse());
    }
}

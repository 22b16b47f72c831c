using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Waves;

namespace Orbfall.Tests.Screens;

/// <summary>
/// Level 4 played from the title screen by a player who keeps the cannon under the lowest ball: its
/// first ball lands on the cannon with bullets still rising into it, and the player takes the second
/// chance. The level must stay winnable through the frozen panel.
/// </summary>
public sealed class SecondChanceLevelTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void After_a_second_chance_the_bursts_a_level_still_needs_are_what_its_arena_and_its_list_hold(int seed)
    {
        using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { Seed = seed, ScreenWidth = 540, ScreenHeight = 960 });
        host.Store.SetInt("currentLevel", 4);
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        host.StepSeconds(6f);
        host.Ads.CompleteLoads();
        host.Tap(GameObject.Find("playButton")!.GetComponent<Button>()!.rectTransform.GetScreenRect().center);
        var display = MainMenuUI.instance!;
        var second = display.secondChanceUI!.GetComponent<SecondChance>()!;
        var driver = Spawner.instance!.levelSpawner!.GetComponent<LevelSpawnBall>()!;
        var balls = new List<GameObject>();
        host.StepSeconds(1f);
        host.Press(new Vector2(270f, 528f));
        var frame = 0;

        // A player's eye: the finger moves every fifth of a second.
        void Aim()
        {
            if (frame++ % 12 != 0) return;
            GameObject.FindGameObjectsWithTag(Ball.Tag, balls);
            if (balls.MinBy(b => b.transform.position.Y) is { } lowest) host.MoveToWorld(new Vector3(lowest.transform.position.X, -2f, 0f));
        }

        // Ball sizes are worth 1, 3, 7 and 15 bursts of their pieces.
        int StillHeld()
        {
            GameObject.FindGameObjectsWithTag(Ball.Tag, balls);
            return balls.Sum(b => (1 << b.GetComponent<Ball>()!.level) - 1) + driver.normalSpawnBall.Skip(driver.currentBallIndex).Sum();
        }

        Assert.True(host.StepUntil(() =>
        {
            if (!second.gameObject.activeSelf) Aim();
            return second.gameObject.activeSelf;
        }, maxFrames: 60 * 30), "the player was struck");
        var bullets = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(Bullet.Tag, bullets);
        Assert.NotEmpty(bullets);
        host.Release();
        host.StepSeconds(0.5f);
        host.Tap(second.button!.rectTransform.GetScreenRect().center);
        host.Ads.CloseShown(true);
        host.Step();
        Assert.False(Game_Controller.isPaused, "the watched video continued the game");

        host.Press(new Vector2(270f, 528f));
        var ended = host.StepUntil(() =>
        {
            if (Game_Controller.isEnd) return true;
            Assert.Equal(LevelSpawnBall.totalBallInLevel - LevelSpawnBall.currentBall, StillHeld());
            Aim();
            return false;
        }, maxFrames: 60 * 120);
        Assert.True(ended, "the game came to its end, won or lost, instead of standing with nothing left to burst");
    }
}

using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Waves;

namespace Orbfall.Tests.Screens;

/// <summary>
/// A level played from the title screen by a player who holds the cannon still left of the middle and
/// fires: a ball lands on the cannon with bullets still rising into the balls above, and the player
/// takes the second chance. The level must stay winnable through the frozen panel.
/// </summary>
public sealed class SecondChanceLevelTests
{
    [Theory]
    [InlineData(3, 2, 210f)]
    [InlineData(5, 3, 190f)]
    public void After_a_second_chance_the_bursts_a_level_still_needs_are_what_its_arena_and_its_list_hold(int seed, int level, float fingerX)
    {
        var finger = new Vector2(fingerX, 528f);
        using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { Seed = seed, ScreenWidth = 540, ScreenHeight = 960 });
        host.Store.SetInt("currentLevel", level);
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        host.StepSeconds(6f);
        host.Ads.CompleteLoads();
        host.Tap(GameObject.Find("playButton")!.GetComponent<Button>()!.rectTransform.GetScreenRect().center);
        var second = MainMenuUI.instance!.secondChanceUI!.GetComponent<SecondChance>()!;
        var driver = Spawner.instance!.levelSpawner!.GetComponent<LevelSpawnBall>()!;
        var balls = new List<GameObject>();
        host.StepSeconds(1f);
        host.Press(finger);

        // Ball sizes are worth 1, 3, 7 and 15 bursts of their pieces.
        int StillHeld()
        {
            GameObject.FindGameObjectsWithTag(Ball.Tag, balls);
            return balls.Sum(b => (1 << b.GetComponent<Ball>()!.level) - 1) + driver.normalSpawnBall.Skip(driver.currentBallIndex).Sum();
        }

        Assert.True(host.StepUntil(() => second.gameObject.activeSelf, maxFrames: 60 * 60), "the player was struck");
        var bullets = new List<GameObject>();
        GameObject.FindGameObjectsWithTag(Bullet.Tag, bullets);
        Assert.NotEmpty(bullets);
        host.Release();
        host.StepSeconds(0.5f);
        host.Tap(second.button!.rectTransform.GetScreenRect().center);
        host.Ads.CloseShown(true);
        host.Step();
        Assert.False(Game_Controller.isPaused, "the watched video continued the game");

        host.Press(finger);
        var ended = host.StepUntil(() =>
        {
            if (Game_Controller.isEnd) return true;
            Assert.Equal(LevelSpawnBall.totalBallInLevel - LevelSpawnBall.currentBall, StillHeld());
            return false;
        }, maxFrames: 60 * 120);
        Assert.True(ended, "the game came to its end, won or lost, instead of standing with nothing left to burst");
    }
}

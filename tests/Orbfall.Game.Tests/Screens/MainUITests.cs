/*
 * Drives the title screen by taps, swipes, keys and direct calls in a headless game scene, and
 * checks the games it starts: their mode, camera, pausing, winning and the step to the next level.
 * The constructor builds the game scene directly, without the splash, and each test case has its
 * own host. Tests that need a certain progress write StoreKeys before the title or the game reads
 * them. A start takes effect only after a delay of half a second, so tests step 0.6 s before they
 * look at the running game.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Waves;

namespace Orbfall.Tests.Screens;

/// <summary>The title screen in the game scene, as the window opens on it.</summary>
public sealed class MainUITests : IDisposable
{
    /// <summary>
    /// The fixed size matters to StartBy, whose swipe uses absolute pixels: x 270 is the middle of
    /// 540.
    /// </summary>
    readonly HeadlessHost _host = new(GameWorld.Game, new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public MainUITests()
    {
        _host.Build(SplashControll.GameSceneName, GameScene.Build);
        _host.StepSeconds(0.3f);
    }

    public void Dispose() => _host.Dispose();

    static MainUI Title => MainUI.instance!;
    static GameObject PlayDisplay => MainMenuUI.instance!.gameObject;

    Vector2 ScreenPoint(GameObject uiObject) => uiObject.GetComponent<RectTransform>()!.GetScreenRect().center;

    void Click(GameObject uiObject) => _host.Tap(ScreenPoint(uiObject));

    /// <summary>
    /// Throws with the name when no shown object matches, so a hidden or misnamed one fails here
    /// and not later as a null. A successful lookup therefore also proves that the object is on
    /// screen.
    /// </summary>
    static GameObject Named(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no shown object '{name}'");

    [Fact]
    public void The_title_shows_trophies_best_score_and_level_from_the_store()
    {
        StoreKeys.Trophy.Set(7);
        StoreKeys.HighScore.Set(1234);
        StoreKeys.CurrentLevel.Set(12);
        // The texts are filled when the title is switched on, so values stored after the
        // constructor need it reopened.
        Title.gameObject.SetActive(false);
        Title.gameObject.SetActive(true);
        _host.StepSeconds(0.2f);
        Assert.Equal("7", Title.trophyText!.text);
        Assert.Equal("1234", Title.highScoreText!.text);
        Assert.Equal("12", Title.levelText!.text);
        Assert.True(Game_Controller.secondChance);
    }

    /// <summary>
    /// The first tap only picks the mode. Right after the second the title is still up, and 0.6 s
    /// then steps past the delay.
    /// </summary>
    [Fact]
    public void A_tap_on_play_starts_a_game_of_the_selected_mode_half_a_second_later()
    {
        Click(Named("endless"));
        Click(Named("playButton"));
        Assert.Equal(Game_Controller.ModeEndless, Game_Controller.gameMode);
        Assert.False(Game_Controller.isEnd);
        Assert.True(Title.gameObject.activeSelf);

        _host.StepSeconds(0.6f);

        Assert.False(Title.gameObject.activeSelf);
        Assert.True(PlayDisplay.activeSelf);
        Assert.Equal(1, MainMenuUI.instance!.statePlay);
    }

    /// <summary>
    /// No mode is picked here, so the swipe starts the one the title opens with, the level game.
    /// </summary>
    [Fact]
    public void A_swipe_right_after_the_title_opens_starts_a_level_game()
    {
        StartBy(Start.Swipe);
        _host.StepSeconds(0.6f);

        Assert.Equal(Game_Controller.ModeLevel, Game_Controller.gameMode);
        Assert.False(Title.gameObject.activeSelf);
        Assert.True(PlayDisplay.activeSelf);
    }

    [Fact]
    public void The_not_enough_gold_popup_covers_the_title_so_neither_a_tap_on_play_nor_a_swipe_starts_a_game()
    {
        // With no gold, the buy button opens the popup instead of buying.
        StoreKeys.Coin.Set(0);
        Click(Named("buyButton"));
        var popup = Named("popupFree");
        var play = ScreenPoint(Named("playButton"));

        // Both ways to start are tried under the popup: a tap at the place of the play button,
        // then an upward swipe of 200 pixels from there.
        _host.Tap(play);
        _host.Press(play);
        _host.Step();
        _host.MoveTo(play + new Vector2(0f, 200f));
        _host.Step();
        _host.Release();
        _host.StepSeconds(0.6f);

        Assert.True(popup.activeSelf);
        Assert.True(Title.gameObject.activeSelf, "a game started under the popup");
        Assert.False(PlayDisplay.activeSelf);
    }

    [Fact]
    public void In_a_level_game_the_pause_button_is_clear_of_the_level_circles_and_the_counters()
    {
        Title.aTapToPlayButton(Game_Controller.ModeLevel);
        _host.StepSeconds(0.6f);
        var pause = Named("pauseButton").GetComponent<RectTransform>()!.GetScreenRect();
        foreach (var name in new[] { "bar2", "bar3", "GoldCounter", "GemCounter", "scoreBack" })
        {
            var other = Named(name).GetComponent<RectTransform>()!.GetScreenRect();
            var common = pause.Intersect(other);
            // The overlap is measured as an area, so rectangles that only share an edge pass.
            Assert.True(common.width * common.height == 0f, $"the pause button lies over {name}: {pause} and {other}");
        }
    }

    [Fact]
    public void A_press_on_the_pause_button_pauses_without_moving_the_cannon()
    {
        Title.aTapToPlayButton(Game_Controller.ModeEndless);
        _host.StepSeconds(0.6f);
        var cannon = PlayerController.instance!.transform;
        var x = cannon.position.X;
        var pause = ScreenPoint(Named("pauseButton"));
        _host.Press(pause);
        // The press is held for 0.2 s so that a cannon following the pointer would have time to
        // move; x is then compared to 3 decimals.
        _host.StepSeconds(0.2f);
        _host.Release();
        _host.Step();

        Assert.True(Game_Controller.isPaused);
        Assert.Equal(x, cannon.position.X, 3);
    }

    /// <summary>
    /// Down and up each get a step of their own, so the game sees the key held in one frame and let
    /// go in the next.
    /// </summary>
    void PressKey(Key key)
    {
        _host.SetKey(key, true);
        _host.Step();
        _host.SetKey(key, false);
        _host.Step();
    }

    [Fact]
    public void Enter_plays_from_the_title_and_Escape_pauses_and_resumes_the_game()
    {
        PressKey(Key.Enter);
        _host.StepSeconds(0.6f);
        Assert.True(PlayDisplay.activeSelf);
        Assert.False(Title.gameObject.activeSelf);

        PressKey(Key.Escape);
        Assert.True(Game_Controller.isPaused);
        Assert.True(Named("pauseUI").activeSelf);
        PressKey(Key.Escape);
        Assert.False(Game_Controller.isPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The release is 300 pixels from the press, so this must count neither as a swipe nor as a tap
    /// on the button, and the title has to stay.
    /// </summary>
    [Fact]
    public void A_drag_that_starts_on_a_button_is_no_swipe()
    {
        var from = ScreenPoint(Named("playButton"));
        _host.Press(from);
        _host.Step();
        _host.MoveTo(from + new Vector2(0f, -300f));
        _host.Step();
        _host.Release();
        _host.StepSeconds(0.6f);
        Assert.True(Title.gameObject.activeSelf);
    }

    [Fact]
    public void The_first_game_marks_the_first_run_once()
    {
        Assert.Equal(0, StoreKeys.RunFirstAppPlusCoin.Get());
        Title.aTapToPlayButton(Game_Controller.ModeEndless);
        _host.StepSeconds(0.6f);
        Assert.Equal(1, StoreKeys.RunFirstAppPlusCoin.Get());

        // The first game leaves 1 here. Setting 2 shows whether a second game touches the key, as
        // writing 1 again would replace it.
        StoreKeys.RunFirstAppPlusCoin.Set(2);
        Title.gameObject.SetActive(true);
        _host.Step();
        Title.aTapToPlayButton(Game_Controller.ModeEndless);
        _host.StepSeconds(0.6f);
        Assert.Equal(2, StoreKeys.RunFirstAppPlusCoin.Get());
    }

    [Fact]
    public void The_economy_factors_are_read_from_the_store_when_the_title_is_made()
    {
        StoreKeys.PerDropCoin.Set(40);
        StoreKeys.PerAddMoney.Set(150);
        StoreKeys.KxMoneyEnd.Set(3);
        StoreKeys.KxMoneyOffGift.Set(4);
        // The factors are read while the scene is built, so it is built anew once the store is
        // filled. The money factor is stored as a percentage, 150 giving 1.5, while 40, 3 and 4
        // come through unchanged.
        _host.Build("again", GameScene.Build);
        Assert.Equal(40, MainMenuUI.kDropCoin);
        Assert.Equal(1.5f, MainMenuUI.kAddMoney);
        Assert.Equal(3, MainMenuUI.kXmoneyEndgame);
        Assert.Equal(4, MainMenuUI.kXmoneyOffline);
    }

    [Fact]
    public void The_online_button_opens_the_versus_entry_panel_and_closing_it_goes_back_to_level()
    {
        Click(Named("online"));
        Assert.Equal(Game_Controller.ModeOnline, Game_Controller.gameMode);
        var entry = Named("onlinePanel");
        // The button is reached through the panel's own card, so another object named close cannot
        // be clicked by mistake.
        Click(entry.transform.Find("card")!.Find("close")!.gameObject);
        Assert.False(entry.activeSelf);
        Assert.Equal(Game_Controller.ModeLevel, Game_Controller.gameMode);
    }

    [Fact]
    public void A_level_game_is_won_when_every_burst_of_its_list_is_counted()
    {
        StoreKeys.CurrentLevel.Set(4);
        Title.aTapToPlayButton(Game_Controller.ModeLevel);
        _host.StepSeconds(0.6f);
        var total = LevelSpawnBall.totalBallInLevel;
        Assert.True(total > 0);
        // CheckProgressBarNormal both counts a burst and answers whether the level is won: with a
        // total of 10, nine calls give false and the tenth gives true.
        for (var i = 0; i < total - 1; i++) Assert.False(MainMenuUI.instance!.CheckProgressBarNormal());
        Assert.True(MainMenuUI.instance!.CheckProgressBarNormal());
    }

    [Fact]
    public void A_won_level_pays_its_gems_raises_the_level_and_its_continue_button_starts_the_next_level()
    {
        StoreKeys.CurrentLevel.Set(5);
        Title.aTapToPlayButton(Game_Controller.ModeLevel);
        _host.StepSeconds(0.6f);
        var display = MainMenuUI.instance!;
        // No ball is shot; the bursts are only counted. The last one sets off the win screen, and
        // 2.1 s steps just past its 2 s delay.
        for (var i = 0; i < LevelSpawnBall.totalBallInLevel; i++) display.CheckProgressBarNormal();
        _host.StepSeconds(2.1f);

        var win = display.winUI!;
        Assert.True(win.activeSelf, "the win screen opens 2 s after the last burst");
        Assert.Equal(6, StoreKeys.CurrentLevel.Get());
        Assert.Equal(10, StoreKeys.Gear.Get());

        _host.StepSeconds(1.6f);
        Click(Named("continueButton"));

        Assert.False(win.activeSelf);
        Assert.True(display.gameObject.activeSelf);
        // Going on must set the driver to level 6 and the burst count back to 0. A ball in use
        // with an hpNumber of 6 shows that the new level is already spawning.
        var driver = Spawner.instance!.levelSpawner!.GetComponent<LevelSpawnBall>()!;
        Assert.Equal(6, driver.currentLevel);
        Assert.Equal(0, LevelSpawnBall.currentBall);
        Assert.Contains(BallPool.Instance!.getListUse(), b => b.GetComponent<Ball>()!.hpNumber == 6f);
    }

    [Fact]
    public void A_fire_speed_upgrade_bought_on_the_title_makes_the_next_game_fire_faster()
    {
        StoreKeys.Coin.Set(100);
        Click(Named("buyButton"));
        Assert.Equal(6, StoreKeys.BulletPerSecond.Get());
        Title.aTapToPlayButton(Game_Controller.ModeEndless);
        // fireRate is the time between shots, 1/6 s for 6 bullets per second. It is read without a
        // step, so starting the game has to set it at once.
        Assert.Equal(1f / 6f, PlayerController.instance!.fireRate, 5);
    }

    public enum Start { Tap, Swipe, Enter }

    /// <summary>
    /// Starts a game from the title in the given way and returns without waiting for the start
    /// delay, so callers step on themselves.
    /// </summary>
    void StartBy(Start start)
    {
        switch (start)
        {
            case Start.Tap:
                Click(Named("playButton"));
                break;
            case Start.Swipe:
                var from = new Vector2(270f, 420f);
                _host.Press(from);
                // The steps between press, move and release let the game see the pointer travel up
                // from y 420 to y 620.
                _host.Step();
                _host.MoveTo(from + new Vector2(0f, 200f));
                _host.Step();
                _host.Release();
                break;
            default:
                PressKey(Key.Enter);
                break;
        }
    }

    [Theory]
    [InlineData(Start.Tap)]
    [InlineData(Start.Swipe)]
    [InlineData(Start.Enter)]
    public void However_a_boss_level_starts_the_camera_plays_at_its_play_height_and_the_boss_s_hat_stays_under_the_score(Start start)
    {
        // With a boss due at every level, the level that starts is a boss level whatever its
        // number.
        StoreKeys.BossLevelEvery.Set(1);
        // Checked before the start, so that the play height found below proves a change made by
        // starting.
        Assert.Equal(MainUI.TitleCameraOffset, Camera.main!.transform.position.Y, 2);
        StartBy(start);
        // Waits at most 480 steps, 8 s at 60 steps a second; running out of steps fails the test.
        Assert.True(_host.StepUntil(() => GameObject.FindObjectOfType<SnowBallBoss>() is { bossDirection: 1 }, 60 * 8), "the boss arrives");

        Assert.Equal(MainUI.PlayCameraOffset, Camera.main.transform.position.Y, 2);
        var boss = GameObject.FindObjectOfType<SnowBallBoss>()!;
        var hat = boss.transform.Find("hat")!.gameObject.GetComponent<SpriteRenderer>()!;
        var plate = MainMenuUI.instance!.scoreText!.rectTransform.GetScreenRect();
        // The plate's lower edge is turned from screen pixels into world units, to be compared
        // with the top of the hat: its centre plus half its height.
        var plateBottom = Camera.main.ScreenToWorldPoint(new Vector3(0f, plate.yMin, 0f)).Y;
        Assert.True(hat.transform.position.Y + hat.worldSize.Y / 2f < plateBottom, $"the hat's top {hat.transform.position.Y + hat.worldSize.Y / 2f:0.00}, the score's plate from {plateBottom:0.00}");
    }
}

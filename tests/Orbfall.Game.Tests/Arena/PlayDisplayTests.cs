/*
 * Takes the play display through whole games: hits, coins, level progress, a win, a loss and the
 * bars of each mode. Build creates the display with its end panels for one mode, and StartGame
 * then clears the end flags and activates it. Stored values that a game starts with are written
 * before Build, and ball totals before StartGame. The mode and the end flags are static, so these
 * two helpers set them for the game under test. End panels are checked through simulated time or
 * through a ScoreReader placed on the panel.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Services;
using Orbfall.Versus;
using Orbfall.Waves;

namespace Orbfall.Tests.Arena;

public sealed class PlayDisplayTests : IDisposable
{
    /// <summary>
    /// Build may replace the host to get another screen size, so the field is not readonly, and
    /// Dispose closes whichever host is current.
    /// </summary>
    HeadlessHost _host = new(GameWorld.Game);

    public void Dispose() => _host.Dispose();

    /// <summary>Records what a panel sees of the display when it opens.</summary>
    sealed class ScoreReader : Behaviour
    {
        /// <summary>
        /// No score is -1, so a panel that never opened can be told from one that saw 0.
        /// </summary>
        public int seenScore = -1;
        /// <summary>
        /// The score is copied at the moment the panel becomes active, so a later reset cannot
        /// change what was seen.
        /// </summary>
        protected internal override void OnEnable() => seenScore = MainMenuUI.instance!.score;
    }

    MainMenuUI Build(string mode = Game_Controller.ModeLevel, HeadlessOptions? screen = null)
    {
        // Whatever a test has prepared on the old host is lost here, so a test that passes a
        // screen must not set up its host before this call.
        if (screen != null)
        {
            _host.Dispose();
            _host = new HeadlessHost(GameWorld.Game, screen);
        }
        // The mode is set before the build, so code that runs while the display is being built
        // already sees it.
        Game_Controller.gameMode = mode;
        MainMenuUI display = null!;
        _host.Build("arena", () =>
        {
            display = PlayDisplayContent.Build();
            EndScreensContent.Build(display, cannon: null);
        });
        return display;
    }

    /// <summary>What the title screen does when a game starts.</summary>
    void StartGame(MainMenuUI display)
    {
        // The flags are cleared before SetActive, so whatever runs on activation finds a game in
        // progress. The step then gives the display its first frame.
        Game_Controller.isEnd = false;
        Game_Controller.isRealEnd = false;
        display.gameObject.SetActive(true);
        _host.Step();
    }

    [Theory]
    [InlineData(Game_Controller.ModeEndless, 2.9f, 1f, 2)]
    [InlineData(Game_Controller.ModeLevel, 1f, 1f, 1)]
    [InlineData(Game_Controller.ModeOnline, 5f, 2f, 2)]
    public void Each_hit_adds_the_whole_damage_of_a_bullet_and_shows_it(string mode, float storedDamage, float matchDamage, int perHit)
    {
        // Each row sets both damages and the mode picks one. Endless cuts the stored 2.9 to 2 per
        // hit, while online takes the 2 of the match and ignores the stored 5.
        _host.Store.SetFloat("damage", storedDamage);
        MultiplayerController.O_damage = matchDamage;
        var display = Build(mode);
        StartGame(display);

        display.AddScore();
        display.AddScore();

        Assert.Equal(2 * perHit, display.score);
        Assert.Equal((2 * perHit).ToString(), display.scoreText!.text);
        Assert.Equal((2 * perHit).ToString(), display.myScoreText!.text);
        Assert.Equal(MainMenuUI.ScoreAnimation, display.anmt!.currentState);
    }

    [Theory]
    // damage, bullets per second, coin factor, value of a coin
    [InlineData(3f, 20, 0.75f, 4)]
    [InlineData(10f, 20, 0.75f, 10)]
    [InlineData(1f, 5, 0f, 1)]
    [InlineData(2.7f, 5, 0f, 2)]
    [InlineData(1f, 0, 0.75f, 1)]
    public void A_coin_is_worth_the_rated_damage_never_less_than_the_whole_damage_nor_1(float damage, int bps, float factor, int value)
    {
        // Here the stats are in the store before the build, under their plain key names. With fire
        // speed 0 the rule gives (1 + 0 + 1) x 0.75 = 1.5, cut to 1.
        _host.Store.SetFloat("damage", damage);
        _host.Store.SetInt("bullet per second", bps);
        _host.Store.SetInt("coin", 100);
        MainMenuUI.kAddMoney = factor;
        var display = Build();
        var remote = new GameObject("FIRhelper").AddComponent<FIRhelper>();
        StartGame(display);

        Assert.Equal(value, display.AddCoin());
        Assert.Equal(value, display.AddCoin());

        Assert.Equal(2 * value, display.coin);
        Assert.Equal(100 + 2 * value, _host.Store.GetInt("coin"));
        Assert.Equal(2 * value, _host.Store.GetInt("coinAchievement"));
        // The helper's total grows by the same amount as the display, the stored gold and the
        // achievement count.
        Assert.Equal(2 * value, remote.totalMoneyEarn);
    }

    [Fact]
    public void A_level_of_30_balls_is_won_on_the_thirtieth_burst_and_its_panel_opens_2_s_later()
    {
        var display = Build();
        var remote = new GameObject("FIRhelper").AddComponent<FIRhelper>();
        LevelSpawnBall.totalBallInLevel = 30;
        LevelSpawnBall.currentBall = 0;
        StartGame(display);
        // One hit gives the game a score of 1, which the win must add to m_score and leave on the
        // display.
        display.AddScore();

        for (var burst = 1; burst < 30; burst++) Assert.False(display.CheckProgressBarNormal(), $"burst {burst} won the level");
        Assert.Equal(29f / 30f, display.progressBar!.fillAmount, 4);
        // 29 of 30 is 96.67 percent, and the reported progress is cut to 96.
        Assert.Equal(96, remote.currProgressPlay);
        Assert.Equal(1, display.statePlay);

        Assert.True(display.CheckProgressBarNormal(), "the thirtieth burst did not win the level");
        Assert.Equal(0, display.statePlay);
        // A win ends the game in two stages: isEnd is set with the last burst, isRealEnd only when
        // the panel opens and the arena stops.
        Assert.True(Game_Controller.isEnd);
        Assert.Equal(1, _host.Store.GetInt("m_score"));
        // A burst can still come in during the two seconds before the panel. It must neither win
        // again nor push the count past 30.
        Assert.False(display.CheckProgressBarNormal(), "a burst after the win counted");
        Assert.Equal(30, LevelSpawnBall.currentBall);

        _host.StepSeconds(1.9f);
        Assert.False(display.winUI!.activeSelf);
        Assert.False(Game_Controller.isRealEnd);
        Assert.True(display.gameObject.activeSelf, "the arena stopped before the win panel");

        _host.StepSeconds(0.2f);
        Assert.True(display.winUI.activeSelf);
        Assert.True(Game_Controller.isRealEnd);
        Assert.False(display.gameObject.activeSelf);
        Assert.Equal(1, display.score);
    }

    [Theory]
    [InlineData(Game_Controller.ModeEndless)]
    [InlineData(Game_Controller.ModeOnline)]
    public void Bursts_outside_a_level_game_never_count_on_the_bar(string mode)
    {
        var display = Build(mode);
        // With a total of 1, a single burst that counted would win at once, so a wrong count
        // cannot stay hidden.
        LevelSpawnBall.totalBallInLevel = 1;
        StartGame(display);

        Assert.False(display.CheckProgressBarNormal());
        Assert.Equal(0, LevelSpawnBall.currentBall);
        Assert.Equal(1, display.statePlay);
    }

    [Fact]
    public void A_boss_hit_fills_the_bar_without_winning_the_level()
    {
        var display = Build();
        LevelSpawnBall.totalBallInLevel = 2;
        StartGame(display);

        // Three hits are more than the total of 2, yet the bar must read exactly 1 and the game
        // must go on.
        display.CheckProgressBarBoss();
        display.CheckProgressBarBoss();
        display.CheckProgressBarBoss();

        Assert.Equal(1f, display.progressBar!.fillAmount);
        Assert.Equal(1, display.statePlay);
        Assert.False(Game_Controller.isEnd);
    }

    [Fact]
    public void After_a_loss_the_end_panel_sees_the_final_score_and_the_next_game_starts_from_0()
    {
        _host.Store.SetInt("high_score", 3);
        var display = Build(Game_Controller.ModeEndless);
        var reader = display.endUI!.AddComponent<ScoreReader>();
        StartGame(display);
        for (var i = 0; i < 5; i++) display.AddScore();

        display.OpenEndUI();

        // The panel must still find the 5, so the score may not be reset before the panel has
        // opened.
        Assert.Equal(5, reader.seenScore);
        Assert.True(Game_Controller.isEnd && Game_Controller.isRealEnd);
        Assert.Equal(0, display.statePlay);
        Assert.False(display.gameObject.activeSelf);
        Assert.Equal(5, _host.Store.GetInt("high_score"));
        // The two keys behave differently: high_score keeps the best game, while m_score adds up
        // all of them. After games of 5 and 1 the best is still 5 and the sum is 6.
        Assert.Equal(5, _host.Store.GetInt("m_score"));

        // The panel is hidden so that its OnEnable runs again at the second loss and the reader
        // takes a new score.
        display.endUI.SetActive(false);
        StartGame(display);
        Assert.Equal(1, display.statePlay);
        Assert.Equal("0", display.scoreText!.text);
        display.AddScore();
        display.OpenEndUI();
        Assert.Equal(1, reader.seenScore);
        Assert.Equal(5, _host.Store.GetInt("high_score"));
        Assert.Equal(6, _host.Store.GetInt("m_score"));
    }

    [Theory]
    [InlineData(40, 12, 40)]
    [InlineData(7, 12, 12)]
    public void The_best_score_is_never_lowered_by_a_won_level(int score, int best, int after)
    {
        _host.Store.SetInt("high_score", best);
        var display = Build();
        display.score = score;

        // No game is started here; the score is set by hand. The stored best follows that score,
        // not the 3 passed in: 40 beats 12 and replaces it, 7 does not.
        display.SetHightLevel(3);

        Assert.Equal(after, _host.Store.GetInt("high_score"));
    }

    [Theory]
    // screen width, height, left offset of the current level, right offset of the next level
    [InlineData(1440, 1920, 31f, -31f)]
    [InlineData(1080, 1920, 6f, -6f)]
    [InlineData(1080, 2400, 6f, -6f)]
    public void On_wide_screens_the_level_numbers_move_inward(int width, int height, float left, float right)
    {
        // The numbers are placed during the build, so no game has to start. Width to height is
        // 0.75 in the first row, against 0.5625 and 0.45, and only that row moves each number 25
        // units further in. Inward is a negative offset on the right.
        var display = Build(screen: new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });

        Assert.Equal(left, display.currentLevelText!.rectTransform.offsetMin.X, 3);
        Assert.Equal(right, display.nextLevelText!.rectTransform.offsetMax.X, 3);
    }

    [Theory]
    [InlineData(Game_Controller.ModeLevel, true, true, false)]
    [InlineData(Game_Controller.ModeEndless, false, true, false)]
    [InlineData(Game_Controller.ModeOnline, false, false, true)]
    public void Each_mode_shows_its_own_bars(string mode, bool levelBar, bool score, bool versusBar)
    {
        _host.Store.SetInt("currentLevel", 7);
        var display = Build(mode);
        StartGame(display);

        Assert.Equal(levelBar, display.bar1!.activeSelf && display.bar2!.activeSelf && display.bar3!.activeSelf);
        // The check above proves that all three bars are on, but in other modes it would pass with
        // two of them showing. This one demands that none is.
        Assert.Equal(levelBar, display.bar1.activeSelf || display.bar2!.activeSelf || display.bar3!.activeSelf);
        // activeInHierarchy also looks at the parents, so a score inside a hidden panel counts as
        // not shown.
        Assert.Equal(score, display.scoreText!.gameObject.activeInHierarchy);
        Assert.Equal(versusBar, display.onlinePanel!.activeSelf);
        Assert.Equal(!versusBar, display.menuTop!.activeSelf);
        Assert.Equal(0f, display.progressBar!.fillAmount);
        if (levelBar)
        {
            Assert.Equal("7", display.currentLevelText!.text);
            Assert.Equal("8", display.nextLevelText!.text);
        }

        // An online game hides the top bar, so switching the display off has to bring it back for
        // the screens that follow.
        display.gameObject.SetActive(false);
        Assert.True(display.menuTop.activeSelf, "the top bar stayed hidden after the game");
    }
}

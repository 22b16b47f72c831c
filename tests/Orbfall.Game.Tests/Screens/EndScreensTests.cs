/*
 * Tests what follows the end of a game: the end screen with its video bonus and rate popup, the
 * win screen, the second chance panel and the toast. EndScreensFixture builds the scene with its
 * services and starts a game, and its helpers end that game, use up the video or tap a button. The
 * ad network is scripted, so loads finish only at CompleteLoads and an ad closes only at
 * CloseShown. The result of a closed ad reaches the game on a later frame, which is why tests step
 * the host after CloseShown.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Tests.Screens;

/// <summary>The game scene with its services, started up, a rewarded video and the banner loaded, and a game running.</summary>
sealed class EndScreensFixture : IDisposable
{
    /// <summary>
    /// At 0.02 seconds a frame, 50 frames make a second; the countdown test relies on this when it
    /// counts frames.
    /// </summary>
    public readonly HeadlessHost host = new(GameWorld.Game, new HeadlessOptions { FrameSeconds = 0.02f });

    public EndScreensFixture(string mode = Game_Controller.ModeLevel, int level = 1, int music = 0)
    {
        // The level and the music setting are stored before the scene is built, so the game finds
        // them when it starts up.
        host.Store.SetInt("currentLevel", level);
        host.Store.SetInt("music", music);
        host.Build("1", () =>
        {
            ServicesContent.Build();
            ArenaScene.Build();
        });
        // The services get six seconds to start and ask for their ads; the loads they asked for
        // are then completed in one go.
        host.StepSeconds(6f);
        network.CompleteLoads();
        StartGame(mode);
    }

    public ScriptedAdNetwork network => host.Ads;
    public MainMenuUI display => MainMenuUI.instance!;
    /// <summary>
    /// The screens are looked up through the display at each use, so the fixture holds no
    /// references of its own to them.
    /// </summary>
    public EndUI end => display.endUI!.GetComponent<EndUI>()!;
    public WinUI win => display.winUI!.GetComponent<WinUI>()!;
    public SecondChance second => display.secondChanceUI!.GetComponent<SecondChance>()!;
    public MediationAdsHelper ads => MediationAdsHelper.Instance!;
    public int coins => host.Store.GetInt("coin");

    /// <summary>What the title screen does when a game starts.</summary>
    public void StartGame(string mode)
    {
        Game_Controller.gameMode = mode;
        Game_Controller.isEnd = false;
        Game_Controller.isRealEnd = false;
        Game_Controller.secondChance = true;
        display.gameObject.SetActive(true);
        host.Step();
    }

    /// <summary>The game ends with this score and these coins collected (already credited, as in play).</summary>
    public void Lose(int score, int coinsCollected)
    {
        display.score = score;
        display.coin = coinsCollected;
        // The coins go into the store before the screen opens, because in play they are credited
        // as they are collected. Bonus payments are therefore counted on top of them.
        host.Store.SetInt("coin", coins + coinsCollected);
        display.OpenEndUI();
        host.Step();
    }

    /// <summary>The loaded video is watched elsewhere and no other loads.</summary>
    public void UseUpTheVideo()
    {
        // Loading is switched off before the video closes, so a request for the next one cannot be
        // filled.
        network.settings.fill = false;
        // A result of 0 means that the video was shown, which makes sure there is one to close in
        // the next step.
        Assert.Equal(0, ads.showGift(_ => { }));
        network.CloseShown(true);
        network.CompleteLoads();
    }

    public void Press(Button button)
    {
        // A tap on a disabled button would simply do nothing, so this stops the test with the
        // button's name instead of letting a later check fail for no clear reason.
        Assert.True(button.IsInteractable(), $"'{button.name}' cannot be pressed");
        host.Tap(button.rectTransform.GetScreenRect().center);
    }

    public void Dispose() => host.Dispose();
}

public sealed class EndScreenTests
{
    [Theory]
    [InlineData(3, true, "x3 coin", 80, "120")]
    [InlineData(2, true, "x2 coin", 40, "80")]
    [InlineData(2, false, "x2 coin", 0, "You get 40 coins")]
    public void The_x2_button_pays_the_coins_again_by_the_multiplier_on_the_main_thread_only_for_a_video_watched_to_the_end(int k, bool toTheEnd, string label, int paid, string shown)
    {
        // The 40 coins are already credited, so a multiplier of k pays 40 * (k - 1) more: 80 for 3
        // and 40 for 2. The text shows the whole, 120 or 80. A video left early pays nothing and
        // leaves the first text in place.
        using var f = new EndScreensFixture();
        // The multiplier is static and outlives the fixture, so each case sets it, and does so
        // before the end screen opens and writes the button's label.
        MainMenuUI.kXmoneyEndgame = k;
        f.Lose(score: 300, coinsCollected: 40);
        var x2 = f.end.x2Button!;
        Assert.Equal(label, x2.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        var before = f.coins;

        f.Press(x2);
        Assert.False(x2.interactable, "one press per end screen");
        Assert.Equal(1, f.host.Store.GetInt("mem_countClickX2Engame"));
        Assert.Contains("click_watch_video_x2_endgame", f.host.Analytics.Names("firebase"));
        Assert.Contains(new AnalyticsEntry("appsflyer", "event", "watch_x2_endgame", "1"), f.host.Analytics.Entries);
        Assert.True(f.network.isShowing);
        f.network.CloseShown(toTheEnd);
        // The network reports the close on another thread. The balance must not change there; it
        // changes only when the next frame runs on the main thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, f.network.lastEventThread);
        Assert.Equal(before, f.coins);
        f.host.Step();

        Assert.Equal(before + paid, f.coins);
        Assert.Equal(shown, f.end.coinText!.text);
        Assert.False(x2.interactable);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(12, true, true)]
    [InlineData(12, false, false)]
    public void The_x2_button_is_offered_only_for_a_game_with_coins_and_a_video_ready(int coinsCollected, bool videoReady, bool offered)
    {
        using var f = new EndScreensFixture();
        // UseUpTheVideo has to come before the game ends, since the button's state is read as soon
        // as the end screen has opened.
        if (!videoReady) f.UseUpTheVideo();
        f.Lose(score: 50, coinsCollected: coinsCollected);
        Assert.Equal(offered, f.end.x2Button!.interactable);
    }

    [Fact]
    public void The_texts_of_the_end_screen_and_the_rate_popup_come_from_the_language_table_when_it_has_them()
    {
        using var f = new EndScreensFixture();
        var table = MutilLanguage.Instance;
        // The entries are stored under the default language and must be in place before the
        // screens that read them are opened.
        foreach (var (key, text) in new[] { ("new_record", "Nouveau record"), ("best_score", "Meilleur score"), ("des_rate_get_c", "5 etoiles pour {0}") })
            table.listString[key] = new ItemString { listValue = { [MutilLanguage.DefaultLanguage] = text } };
        f.Lose(score: 7, coinsCollected: 0);
        Assert.Equal(("Nouveau record", "Meilleur score: 7"), (f.end.recordText!.text, f.end.highScoreText!.text));
        var rate = f.end.poupRate2!.GetComponent<PopupRateControl>()!;
        rate.gameObject.SetActive(true);
        // The placeholder is filled with five times the fire speed price, which is 20 at the
        // start: 5 * 20 = 100.
        Assert.Equal("5 etoiles pour 100", rate.text1!.text);
    }

    [Theory]
    [InlineData(300, 500, "Score")]
    [InlineData(500, 500, "New Record")]
    public void The_record_text_says_new_record_for_a_new_best_and_a_tie(int score, int best, string expected)
    {
        using var f = new EndScreensFixture();
        // In the tie case the score only equals the stored best of 500, and that already counts as
        // a new record. In both cases the best score shown stays 500.
        f.host.Store.SetInt("high_score", best);
        f.Lose(score, coinsCollected: 0);
        Assert.Equal(expected, f.end.recordText!.text);
        Assert.Equal(score.ToString(), f.end.scoreText!.text);
        Assert.Equal("Best score: " + best, f.end.highScoreText!.text);
        Assert.True(Game_Controller.secondChance, "the next game has its second chance again");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_end_screen_plays_the_end_music_once_on_the_music_source_muted_while_the_music_is_off(int music, bool muted)
    {
        using var f = new EndScreensFixture(music: music);
        f.Lose(score: 1, coinsCollected: 0);
        // The end music is played once whether it can be heard or not; switching the music off
        // only mutes the source.
        Assert.Single(f.host.Audio.Played, c => c == Sounds.MusicEnd);
        Assert.Equal(muted, SoundController.instance!.aS!.mute);
    }

    [Theory]
    [InlineData(Game_Controller.ModeLevel, "m_Challenge")]
    [InlineData(Game_Controller.ModeEndless, "m_Survival")]
    public void A_loss_counts_the_mission_of_its_mode_and_a_level_loss_its_play_record(string mode, string mission)
    {
        using var f = new EndScreensFixture(mode, level: 4);
        f.Lose(score: 10, coinsCollected: 0);
        Assert.Equal(1, f.host.Store.GetInt(mission));
        // Both modes count their own mission, but the play record, the log and the analytics event
        // belong to level games, so an endless loss must leave them at 0, empty and absent.
        var level = mode == Game_Controller.ModeLevel;
        Assert.Equal(level ? 1 : 0, f.host.Store.GetInt("played time"));
        Assert.Equal(level ? "4,1,0,1" : "", f.host.Store.GetString("mem_data_play_4_log"));
        Assert.Equal(level, f.host.Analytics.Names("firebase").Contains("lose_level4"));
    }

    [Fact]
    public void Rate_popup_opens_on_level_18_without_an_interstitial_and_waits_for_the_next_end_screen_with_one()
    {
        // Runs three games in a row, because the popup can be owed from one end screen to the
        // next: it opens at once in the first, is put off by an interstitial in the second, and
        // opens as owed in the third.
        using var f = new EndScreensFixture(level: 18);
        // The popup opens only with a version above 100. The test after this one leaves the
        // version alone and sees no popup on the same level.
        FIRhelper.Instance!.verapp = 101;
        var popup = f.end.poupRate2!;

        f.Lose(score: 1, coinsCollected: 0);
        f.Press(f.end.mainButton!);
        Assert.True(popup.activeSelf, "level 18, not rated, version 101, no interstitial");
        Assert.False(f.end.gameObject.activeSelf);
        // Hidden by hand, so that the next checks see a new opening and not this one.
        popup.SetActive(false);

        // The next end screen has an interstitial ready: the popup waits.
        f.StartGame(Game_Controller.ModeLevel);
        // An interstitial is loaded only on request, which is why the first end screen had none to
        // show.
        f.ads.loadFull();
        f.network.CompleteLoads();
        f.Lose(score: 1, coinsCollected: 0);
        f.Press(f.end.mainButton!);
        Assert.True(f.network.isShowing);
        Assert.Equal(1, EndUI.stateMainButton);
        Assert.True(Game_Controller.ispendingShowPopupRate);
        Assert.False(f.end.gameObject.activeSelf, "the title screen came when the interstitial opened");
        f.network.CloseShown(true);
        Assert.False(popup.activeSelf);

        // Then any level: the owed popup opens where no interstitial is shown.
        f.host.Store.SetInt("currentLevel", 5);
        // Without fill no new interstitial can load, so nothing puts the popup off again. Level 5
        // would not open it by itself; the pending mark does, and is cleared by it.
        f.network.settings.fill = false;
        f.StartGame(Game_Controller.ModeLevel);
        f.Lose(score: 1, coinsCollected: 0);
        f.Press(f.end.mainButton!);
        Assert.True(popup.activeSelf);
        Assert.False(Game_Controller.ispendingShowPopupRate);
    }

    [Fact]
    public void With_the_remote_version_at_100_the_rate_popup_never_opens()
    {
        using var f = new EndScreensFixture(level: 18);
        f.Lose(score: 1, coinsCollected: 0);
        f.Press(f.end.mainButton!);
        Assert.False(f.end.poupRate2!.activeSelf);
    }

    [Fact]
    public void The_rate_popup_offers_five_times_the_fire_speed_price_and_pays_it_for_rating()
    {
        using var f = new EndScreensFixture();
        // Five times 300 is 1500, which the text shortens to 1.5K while the payment is the full
        // number.
        f.host.Store.SetInt("bps money", 300);
        var popup = f.end.poupRate2!.GetComponent<PopupRateControl>()!;
        popup.gameObject.SetActive(true);
        Assert.Equal("Rate us 5 star to get 1.5K", popup.text1!.text);
        var before = f.coins;
        popup.RateUsButton();
        Assert.Equal(before + 1500, f.coins);
        Assert.Equal(1, f.host.Store.GetInt("rated"));
        Assert.Single(f.host.Device.OpenedLinks, l => l == "https://play.google.com/store/apps/details?id=com.orbfall.arcade");
        Assert.False(popup.gameObject.activeSelf);
    }
}

/// <summary>
/// Follows a cleared level from its reward to the start of the next one, including the interstitial
/// that may come between.
/// </summary>
public sealed class WinScreenTests
{
    [Theory]
    [InlineData(5, 10)]
    [InlineData(6, 5)]
    public void Clearing_a_level_pays_ten_gems_on_every_fifth_and_five_otherwise_and_opens_the_next(int level, int gems)
    {
        // Level 5 divides by five and pays 10 gems; level 6 does not and pays 5.
        using var f = new EndScreensFixture(level: level);
        var gemsBefore = f.host.Store.GetInt("gear");
        f.display.score = 120;
        f.display.coin = 9;
        f.display.OpenWinUI();
        // The win screen needs about two seconds before its texts and rewards can be checked.
        f.host.StepSeconds(2.1f);

        Assert.True(f.win.gameObject.activeSelf);
        Assert.Equal(gemsBefore + gems, f.host.Store.GetInt("gear"));
        Assert.Equal("+" + gems, f.win.gemText!.text);
        Assert.Equal((level.ToString(), (level + 1).ToString()), (f.win.levelText!.text, f.win.levelText2!.text));
        Assert.Equal(("120", "+9"), (f.win.scoreText!.text, f.win.coinText!.text));
        Assert.Equal(level + 1, f.host.Store.GetInt("currentLevel"));
        // The order matters: the passed level is reported first, then the next one as started, so
        // level 5 ends with pass_level5 and play_level6.
        Assert.Equal(new[] { "pass_level" + level, "play_level" + (level + 1) }, f.host.Analytics.Names("firebase").TakeLast(2));
        Assert.Contains(new AnalyticsEntry("firebase", "user_property", "pass_level", level.ToString()), f.host.Analytics.Entries);
        Assert.Equal(Game_Controller.instance!.countLevel, f.host.Store.GetInt("m_Challenge"));
    }

    [Fact]
    public void The_continue_button_waits_for_the_counted_interstitial_opportunity_then_starts_the_next_level()
    {
        using var f = new EndScreensFixture(level: 2);
        // The interstitial is loaded before the win screen opens, so there is one ready when the
        // opportunity comes.
        f.ads.loadFull();
        f.network.CompleteLoads();
        f.display.OpenWinUI();
        f.host.StepSeconds(2.1f);
        var resume = f.win.continueButton!;
        // The button is still disabled 2.1 seconds after the win and the interstitial shows within
        // the next half second, so the player cannot leave the screen before it. A second after
        // the ad closes the button can be pressed.
        Assert.False(resume.interactable);
        f.host.StepSeconds(0.5f);
        Assert.True(f.network.isShowing, "the first opportunity after installation shows the loaded interstitial");
        f.network.CloseShown(true);
        f.host.StepSeconds(1f);

        f.Press(resume);
        Assert.False(Game_Controller.isEnd);
        Assert.False(f.win.gameObject.activeSelf);
        Assert.True(f.display.gameObject.activeSelf);
        Assert.Equal(1, FIRhelper.Instance!.countPlay);
    }
}

/// <summary>
/// Covers the ways the second chance panel can end: unanswered, video watched to the end, video
/// left early, and no video to show. Only a watched video brings the player back into the game.
/// </summary>
public sealed class SecondChanceTests
{
    [Fact]
    public void Unanswered_the_panel_counts_4_to_0_and_opens_the_end_screen_4_seconds_after_it_opened()
    {
        using var f = new EndScreensFixture();
        f.display.OpenSecondChanceUI();
        Assert.True(Game_Controller.isPaused);
        var timer = f.second.timmerText!;
        var seen = new List<string> { timer.text };
        // 195 frames of 0.02 seconds are 3.9 seconds, just short of the end of the countdown. The
        // 0.2 seconds after the loop take it past 4, where the 0 and the end screen appear.
        for (var frame = 0; frame < 195; frame++)
        {
            f.host.Step();
            // A text is added only when it differs from the last one, so the list holds each
            // number once and in the order shown.
            if (timer.text != seen[^1]) seen.Add(timer.text);
        }
        Assert.Equal(new[] { "4", "3", "2", "1" }, seen);
        Assert.False(f.end.gameObject.activeSelf, "3.9 s after the panel opened");
        f.host.StepSeconds(0.2f);
        Assert.Equal("0", timer.text);
        Assert.True(f.end.gameObject.activeSelf);
        Assert.False(f.second.gameObject.activeSelf);
        Assert.False(Game_Controller.isPaused);
    }

    [Fact]
    public void A_watched_video_continues_the_game_with_the_shield_and_the_chance_is_gone_for_this_game()
    {
        using var f = new EndScreensFixture();
        f.display.OpenSecondChanceUI();
        f.host.Step();
        f.Press(f.second.button!);
        // The chance is used up by the press itself, before it is known whether the video will be
        // watched to the end.
        Assert.False(Game_Controller.secondChance);
        f.network.CloseShown(true);
        f.host.Step();

        Assert.False(f.second.gameObject.activeSelf);
        Assert.False(Game_Controller.isPaused);
        Assert.False(PlayerController.canHurt, "shielded");
        // Five seconds outlast both the 4 second countdown and the 2.5 second shield, so one wait
        // shows that the countdown stopped and that the shield ran out.
        f.host.StepSeconds(5f);
        Assert.False(f.end.gameObject.activeSelf, "the countdown ended with the panel");
        Assert.True(PlayerController.canHurt, "the shield lasts 2.5 s");
        Assert.Equal(1, f.host.Store.GetInt("mem_countClickSecond"));
        Assert.Contains(new AnalyticsEntry("appsflyer", "event", "watch_second_chance", "1"), f.host.Analytics.Entries);
    }

    [Fact]
    public void A_video_left_early_opens_the_end_screen_just_after_it_closes()
    {
        using var f = new EndScreensFixture();
        f.display.OpenSecondChanceUI();
        f.host.Step();
        f.Press(f.second.button!);
        f.network.CloseShown(false);
        // One frame closes the panel but does not yet open the end screen; that takes a short
        // delay, which the 0.1 seconds below cover.
        f.host.Step();
        Assert.False(f.second.gameObject.activeSelf);
        Assert.False(f.end.gameObject.activeSelf);
        f.host.StepSeconds(0.1f);
        Assert.True(f.end.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_video_the_button_shows_the_toast_and_the_end_screen()
    {
        using var f = new EndScreensFixture();
        f.display.OpenSecondChanceUI();
        f.host.Step();
        // The video is used up after the panel has opened, so the button is still there to press
        // but finds nothing to show.
        f.UseUpTheVideo();
        f.Press(f.second.button!);
        Assert.True(f.end.gameObject.activeSelf);
        Assert.Equal(EndUI.NoVideoText, Toast.Instance!.txtToast!.text);
        Assert.True(Toast.Instance.gameObject.activeSelf);
        f.host.StepSeconds(3.2f);
        Assert.False(Toast.Instance.gameObject.activeSelf, "the toast shows for 3.1 s");
    }
}

/// <summary>
/// Checks the toast's timing and the size of its box, using the toast that the services scene
/// creates.
/// </summary>
public sealed class ToastTests
{
    [Fact]
    public void A_second_toast_replaces_the_text_and_restarts_the_3_1_seconds()
    {
        using var f = new EndScreensFixture();
        var toast = Toast.Instance!;
        toast.show("first");
        f.host.StepSeconds(2f);
        toast.show("second message");
        // Four seconds have now passed since the first message, more than the 3.1 it would have
        // had, but only two since the second. The last wait brings the second to 3.2 seconds, and
        // the toast is gone.
        f.host.StepSeconds(2f);
        Assert.True(toast.gameObject.activeSelf);
        Assert.Equal("second message", toast.txtToast!.text);
        // The box is the width of the text plus 24, measured again for the new message and
        // compared to three decimals.
        Assert.Equal(toast.txtToast.preferredWidth + 24f, toast.GetComponent<RectTransform>()!.sizeDelta.X, 3);
        f.host.StepSeconds(1.2f);
        Assert.False(toast.gameObject.activeSelf);
    }

    [Fact]
    public void A_text_wider_than_the_screen_shrinks_to_fit_and_its_box_stays_on_the_screen()
    {
        using var f = new EndScreensFixture();
        var toast = Toast.Instance!;
        // A long file path serves as the message, a text too wide for the screen at its normal
        // font size.
        toast.show("Screenshot saved: /home/player/.local/share/orbfall/screenshots/orbfall-20261225-003116-746.png");
        var text = toast.txtToast!;
        var box = toast.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(box.xMin >= 0f && box.xMax <= f.host.Options.ScreenWidth, $"the box {box} stays on the screen");
        // The text keeps its set font size; the smaller size is worked out from the width of the
        // box when it is drawn.
        Assert.True(text.FittedFontSize(text.rectTransform.sizeDelta.X) < text.fontSize, "the text is drawn smaller");
    }
}

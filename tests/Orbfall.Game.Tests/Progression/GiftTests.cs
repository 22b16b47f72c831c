/*
 * Covers the two gifts that greet a returning player: the daily calendar and the gold for time
 * spent away. TitleStarts holds one host, and so one store, over several starts; each start sets
 * the clock first and then loads a scene, because the gifts are worked out from the date found
 * while starting. Tests put prices, day index or damage into the store, reopen on a later date,
 * and read the popups and the store. They either press buttons as a player would, or call
 * CollectButton directly when the way to the panel does not matter.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;

namespace Orbfall.Tests.Progression;

/// <summary>The game opened and reopened on chosen dates over one store, as a player returning day after day sees it.</summary>
sealed class TitleStarts : IDisposable
{
    public readonly HeadlessHost host = new(GameWorld.Game, new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public TitleStarts(DateTimeOffset first)
    {
        // The clock is set before the scene loads, so the start sees the chosen date. The 0.7
        // seconds carry the splash on to the game scene, whose MainUI the properties below need.
        host.Clock.Set(first);
        GameScene.Register(host.World);
        host.World.LoadSceneNow(GameScene.SplashName);
        host.StepSeconds(0.7f);
    }

    public static DateTimeOffset On(int year, int month, int day, int hour = 9) => new(year, month, day, hour, 0, 0, TimeSpan.Zero);

    /// <summary>The game is closed and opened again at <paramref name="date"/>.</summary>
    public void ReopenOn(DateTimeOffset date)
    {
        host.Clock.Set(date);
        // The host and its store stay, and the game scene is loaded anew without the splash.
        // Values a test writes to the store before this call are what the new start reads.
        host.World.LoadSceneNow(SplashControll.GameSceneName);
        host.StepSeconds(0.7f);
    }

    /// <summary>
    /// Looked up at each use, so after ReopenOn these properties give the objects of the newly
    /// loaded scene.
    /// </summary>
    public DailyGiftUI gift => MainUI.instance!.DailyGiftControll!;
    public Button giftButton => GameObject.Find("giftButton")!.GetComponent<Button>()!;

    /// <summary>The offline gift's popup, when it came up over the calendar, is collected out of the way.</summary>
    public void TakeTheOfflineGift()
    {
        if (!offline.popUp!.activeSelf) return;
        Press(offline.collectButton!);
        // Gives the popup time to close, so that it no longer covers what is pressed next.
        host.StepSeconds(2f);
    }
    public OfflineGift offline => MainUI.instance!.popupoff!;
    public int Int(string key) => host.Store.GetInt(key);

    /// <summary>
    /// Stricter than calling the button's handler: the button must be usable and must be what a
    /// touch at its centre hits. An overlay left open fails the test here instead of swallowing the
    /// tap.
    /// </summary>
    public void Press(Button button)
    {
        Assert.True(button.IsInteractable(), $"'{button.name}' cannot be pressed");
        var hit = host.World.Ui.HitTest(button.rectTransform.GetScreenRect().center);
        Assert.True(hit == button.gameObject, $"'{button.name}' is covered by '{hit?.name}'");
        host.Tap(button.rectTransform.GetScreenRect().center);
    }

    public void Dispose() => host.Dispose();
}

public sealed class DailyGiftTests
{
    [Fact]
    public void The_calendar_opens_by_itself_from_the_third_start_on_while_the_first_gift_waits()
    {
        // This start is the first of three. Each adds one to "mem_countopen", and the calendar
        // opens by itself when the third finds a gift waiting.
        using var starts = new TitleStarts(TitleStarts.On(2026, 12, 1));
        Assert.Equal(0, starts.Int("day index"));
        Assert.Equal(1, starts.Int("can collect"));
        Assert.False(starts.gift.gameObject.activeSelf, "first start");
        Assert.Equal(1, starts.Int("mem_countopen"));

        starts.ReopenOn(TitleStarts.On(2026, 12, 1, hour: 15));
        Assert.False(starts.gift.gameObject.activeSelf, "second start");
        Assert.Equal(2, starts.Int("mem_countopen"));

        starts.ReopenOn(TitleStarts.On(2026, 12, 3));
        Assert.True(starts.gift.gameObject.activeSelf, "third start with the gift still waiting");
        // Two days later the index is still 0, because the first gift was not collected.
        Assert.Equal(0, starts.Int("day index"));
        Assert.True(starts.gift.collectButton!.IsInteractable());
    }

    [Fact]
    public void A_game_started_under_the_open_calendar_closes_it_and_the_gift_still_waits_on_the_title()
    {
        using var starts = new TitleStarts(TitleStarts.On(2026, 12, 1));
        starts.ReopenOn(TitleStarts.On(2026, 12, 1, hour: 15));
        starts.ReopenOn(TitleStarts.On(2026, 12, 3));
        Assert.True(starts.gift.gameObject.activeSelf);

        // Begins a game while the calendar is open; the gift must stay collectable, not count as
        // taken.
        MainUI.instance!.aTapToPlayButton(Game_Controller.ModeLevel);
        starts.host.StepSeconds(1f);

        Assert.False(starts.gift.gameObject.activeSelf, "not over the game");
        Assert.Equal(1, starts.Int("can collect"));
    }

    /// <summary>Starts on the given days of December 2026 (a day past 31 runs into the next months), collecting on those marked.</summary>
    [Theory]
    [InlineData("1c 2c 3c", 2, 0)] // one day further per collected day
    [InlineData("1c 2 5 9c 10", 2, 1)] // days without collecting keep their gift
    [InlineData("1c 1 1", 0, 0)] // the same date pays once
    [InlineData("1c 2c -1 0", 1, 0)] // a clock set back does not reopen a collected day
    [InlineData("1c 32", 1, 1)] // the same day number a month later is a later date
    public void Only_a_later_date_than_the_last_moves_the_calendar_and_an_uncollected_gift_keeps_its_day(string script, int dayIndex, int canCollect)
    {
        // This start in November leaves the first gift waiting at index 0, so a script's first
        // "1c" collects that one. For "1c 2 5 9c 10": 1 collects index 0, 2 opens index 1, 5 keeps
        // it, 9 collects it and 10 opens index 2, giving (2, 1).
        using var starts = new TitleStarts(TitleStarts.On(2026, 11, 20));
        foreach (var step in script.Split(' '))
        {
            var collect = step.EndsWith('c');
            var day = int.Parse(step.TrimEnd('c'));
            // Day 1 is 1 December, 0 and -1 fall on 30 and 29 November, and 32 is 1 January.
            starts.ReopenOn(TitleStarts.On(2026, 12, 1).AddDays(day - 1));
            if (!collect) continue;
            starts.TakeTheOfflineGift();
            // The first scripted step is the second start, when the calendar does not open by
            // itself and its button has to be pressed.
            if (!starts.gift.gameObject.activeSelf) starts.Press(starts.giftButton);
            starts.Press(starts.gift.collectButton!);
            Assert.False(starts.gift.gameObject.activeSelf, "the panel closes after collecting");
        }
        Assert.Equal(dayIndex, starts.Int("day index"));
        Assert.Equal(canCollect, starts.Int("can collect"));
    }

    [Fact]
    public void After_the_fourteenth_day_the_calendar_starts_again()
    {
        using var starts = new TitleStarts(TitleStarts.On(2026, 12, 1));
        for (var day = 0; day < DailyGiftUI.Days; day++)
        {
            Assert.Equal(day, starts.Int("day index"));
            // Called on the panel directly, so it works on the early starts too, when the calendar
            // is still closed.
            starts.gift.CollectButton();
            // The first pass reopens on 2 December and each later one a day further. The last
            // collects index 13, and the start after it must wrap to 0 with a gift waiting.
            starts.ReopenOn(TitleStarts.On(2026, 12, 2).AddDays(day));
        }
        Assert.Equal(0, starts.Int("day index"));
        Assert.Equal(1, starts.Int("can collect"));
    }

    /// <summary>
    /// The second row takes the larger of each pair, 400 over 250 and 5 over 3. In the first,
    /// prices of 80 and 90 give 100 gold, while the gems are again the larger number, 2.
    /// </summary>
    [Theory]
    [InlineData(80, 90, 1, 2, 100, 2)]
    [InlineData(400, 250, 3, 5, 400, 5)]
    public void Gold_and_gem_amounts_follow_the_upgrade_prices(int bpsMoney, int damageMoney, int bpsGear, int damageGear, int coin, int gear)
    {
        using var starts = new TitleStarts(TitleStarts.On(2026, 12, 1));
        starts.host.Store.SetInt("bps money", bpsMoney);
        starts.host.Store.SetInt("damage money", damageMoney);
        starts.host.Store.SetInt("bps gear", bpsGear);
        starts.host.Store.SetInt("damage gear", damageGear);
        // The prices were written after the first start, so the amounts are read from the reopened
        // scene. The uncollected gift keeps the calendar on day 0.
        starts.ReopenOn(TitleStarts.On(2026, 12, 2));
        Assert.Equal((coin, gear), (starts.gift.s_coin, starts.gift.s_gear));
        Assert.All(starts.gift.coinText, t => Assert.Equal(coin.ToString(), t.text));
        Assert.All(starts.gift.gearText, t => Assert.Equal(gear.ToString(), t.text));

        var before = (starts.Int("coin"), starts.Int("gear"));
        starts.gift.CollectButton();
        // The first day pays gold alone; the gem amount is shown but the gem count must not move.
        Assert.Equal((before.Item1 + coin, before.Item2), (starts.Int("coin"), starts.Int("gear")));
        Assert.Contains(Sounds.OfflineCoin, starts.host.Audio.Played);
        // A tile's last child is its received mark, so a child added after it would break this
        // lookup.
        Assert.True(starts.gift.days[0].transform.GetChild(starts.gift.days[0].transform.childCount - 1).gameObject.activeSelf, "the day shows its received mark");
        Assert.False(starts.gift.collectButton!.interactable);
    }

    /// <summary>
    /// A second gain of 0 names a key that the day must leave untouched.
    /// </summary>
    [Theory]
    [InlineData(2, "coin", 100, "gear", 2)]
    [InlineData(4, "mem_count_trial_missle", 2, "gear", 2)]
    [InlineData(8, "gear", 5, "coin", 0)]
    [InlineData(10, "mem_count_trial_electric", 2, "mem_count_trial_firework", 2)]
    [InlineData(11, "mem_count_trial_laser", 3, "mem_count_trial_missle", 3)]
    [InlineData(12, "mem_purchase_cn_7", 1, "coin", 0)]
    [InlineData(13, "mem_count_trial_laser", 10, "gear", 0)]
    public void Each_day_pays_its_own_reward_into_the_store(int dayIndex, string key1, int gain1, string key2, int gain2)
    {
        using var starts = new TitleStarts(TitleStarts.On(2026, 12, 1));
        // Stored as the day before, already collected, so the start on the next date moves the
        // index to the wanted day. With "can collect" at 1 the calendar would keep the earlier
        // day.
        starts.host.Store.SetInt("day index", dayIndex - 1);
        starts.host.Store.SetInt("can collect", 0);
        starts.ReopenOn(TitleStarts.On(2026, 12, 2));
        Assert.Equal(dayIndex, starts.gift.dayIndex);
        var before = (starts.Int(key1), starts.Int(key2));

        starts.gift.CollectButton();
        // The second call must pay nothing: the expected sums hold each gain once.
        starts.gift.CollectButton();

        Assert.Equal((before.Item1 + gain1, before.Item2 + gain2), (starts.Int(key1), starts.Int(key2)));
    }

    [Fact]
    public void The_tiles_show_today_in_the_second_look_and_earlier_days_received()
    {
        using var starts = new TitleStarts(TitleStarts.On(2026, 12, 1));
        starts.host.Store.SetInt("day index", 4);
        starts.host.Store.SetInt("can collect", 0);
        starts.ReopenOn(TitleStarts.On(2026, 12, 2));
        for (var day = 0; day < DailyGiftUI.Days; day++)
        {
            var tile = starts.gift.days[day];
            var received = tile.transform.GetChild(tile.transform.childCount - 1).gameObject.activeSelf;
            // Index 4 was collected and the new date makes 5 today's: tiles 0 to 4 are marked
            // received, 5 has the second look, and later ones are plain and unmarked.
            Assert.Equal(day < 5, received);
            Assert.Equal(day == 5 ? Sprites.UiTileToday : Sprites.UiTile, tile.GetComponent<Image>()!.sprite);
        }
    }
}

public sealed class OfflineGiftTests
{
    /// <summary>
    /// The rows fit cap x awayMs / 5,000,000: 2000 x 2,500,000 / 5,000,000 = 1000, and 50 x 600,000
    /// / 5,000,000 = 6. Three hours would give 4320 but stops at the cap of 2000, and the larger
    /// cap of 20000 is itself held to 5000.
    /// </summary>
    [Theory]
    [InlineData(2000, 2_500_000, 1000)]
    [InlineData(2000, 3 * 3_600_000, 2000)]
    [InlineData(50, 600_000, 6)]
    [InlineData(5, 600_000, 1)] // away five minutes or more pays at least one coin
    [InlineData(5, 200_000, 0)]
    [InlineData(20000, 100_000_000, 5000)]
    [InlineData(2000, -86_400_000, 0)] // a clock set back
    public void The_gift_grows_with_the_time_away_up_to_its_cap(double cap, long awayMs, int gift) =>
        Assert.Equal(gift, OfflineGift.Gift(cap, awayMs));

    /// <summary>
    /// Reopens after the given absence with stored values that let the gift grow to 2000. The last
    /// argument is the factor behind the multiplying button. All are written before the second
    /// start, which works out the gift.
    /// </summary>
    static TitleStarts AwayFor(TimeSpan away, int kOffline = 2)
    {
        var starts = new TitleStarts(TitleStarts.On(2026, 12, 1));
        starts.host.Store.SetFloat("damage", 2f);
        starts.host.Store.SetInt("bps money", 400);
        starts.host.Store.SetInt("damage money", 600);
        starts.host.Store.SetInt("k_x_money_off_gift", kOffline);
        starts.ReopenOn(TitleStarts.On(2026, 12, 1) + away);
        return starts;
    }

    [Fact]
    public void A_first_start_pays_nothing_and_starts_keeping_the_time()
    {
        using var starts = new TitleStarts(TitleStarts.On(2026, 12, 1));
        Assert.False(starts.offline.popUp!.activeSelf);
        // The time last seen is kept as text holding Unix milliseconds. It lies within a second of
        // now because the first start ran for 0.7 seconds.
        var first = long.Parse(starts.host.Store.GetString("string_quittime"));
        Assert.InRange(first, starts.host.Clock.UtcMilliseconds - 1000, starts.host.Clock.UtcMilliseconds);

        // One second more than a minute, so at least one periodic write has taken place.
        starts.host.StepSeconds(61f);
        Assert.True(long.Parse(starts.host.Store.GetString("string_quittime")) >= first + 60_000, "the time is written every minute");
    }

    [Fact]
    public void Collecting_pays_the_gift_and_closes_the_popup()
    {
        // 2,500,000 ms would pay exactly 1000; the extra second makes up for the time the first
        // start ran before its time was stored.
        using var starts = AwayFor(TimeSpan.FromMilliseconds(2_501_000));
        var popup = starts.offline.popUp!;
        Assert.True(popup.activeSelf);
        Assert.Equal("You earn 1000 Coins", starts.offline.coinText!.text);
        Assert.Equal("Get x2", UiParts.LabelOf(starts.offline.x2Button!).text);
        var before = starts.Int("coin");

        starts.Press(starts.offline.collectButton!);
        Assert.Equal(before + 1000, starts.Int("coin"));
        // The multiplying button goes dead at the press, before the popup has closed, so one gift
        // cannot be taken both ways.
        Assert.False(starts.offline.x2Button!.interactable);
        starts.host.StepSeconds(2f);
        Assert.False(popup.activeSelf);
        // Checked again after the closing, which must not pay a second time.
        Assert.Equal(before + 1000, starts.Int("coin"));
    }

    [Theory]
    [InlineData(2, true, 2000)]
    [InlineData(4, true, 4000)]
    [InlineData(4, false, 1000)]
    public void The_x2_button_multiplies_the_gift_only_for_a_video_watched_to_the_end(int k, bool toTheEnd, int paid)
    {
        using var starts = AwayFor(TimeSpan.FromMilliseconds(2_501_000), k);
        // Time for the video request, which is then completed; without a loaded video the button
        // takes the other path, tested below.
        starts.host.StepSeconds(6f);
        starts.host.Ads.CompleteLoads();
        Assert.Equal(k < 3 ? "Get x2" : "Get x" + k, UiParts.LabelOf(starts.offline.x2Button!).text);
        var before = starts.Int("coin");

        starts.Press(starts.offline.x2Button!);
        Assert.True(starts.host.Ads.isShowing);
        starts.host.Ads.CloseShown(toTheEnd);
        starts.host.StepSeconds(2.5f);

        // The factor applies to the gift of 1000: 4 gives 4000 after a full video, and the plain
        // 1000 when it is closed early.
        Assert.Equal(before + paid, starts.Int("coin"));
        Assert.False(starts.offline.popUp!.activeSelf);
        // The row with the video closed early expects this count and both events too, so they do
        // not depend on the reward.
        Assert.Equal(1, starts.Int("mem_countClickX2Offline"));
        Assert.Contains("click_watch_video_x2_offline", starts.host.Analytics.Names("firebase"));
        Assert.Contains(new AnalyticsEntry("appsflyer", "event", "watch_x2_offline", "1"), starts.host.Analytics.Entries);
    }

    [Fact]
    public void Without_a_video_the_x2_button_says_so_and_pays_the_plain_gift()
    {
        using var starts = AwayFor(TimeSpan.FromHours(3));
        // The network now has no video to give. Three hours reach the cap, so the plain gift is
        // 2000.
        starts.host.Ads.settings.fill = false;
        var before = starts.Int("coin");

        starts.Press(starts.offline.x2Button!);

        Assert.Equal(EndUI.NoVideoText, Toast.Instance!.txtToast!.text);
        Assert.Equal(before + 2000, starts.Int("coin"));
    }

    [Fact]
    public void A_clock_set_back_and_forward_again_pays_only_for_time_really_away()
    {
        using var starts = new TitleStarts(TitleStarts.On(2026, 12, 5));
        starts.host.Store.SetFloat("damage", 2f);
        starts.host.Store.SetInt("bps money", 400);
        starts.host.Store.SetInt("damage money", 600);

        starts.ReopenOn(TitleStarts.On(2026, 12, 1));
        Assert.False(starts.offline.popUp!.activeSelf, "set back");
        // Runs past a periodic write while the clock is set back, which is the moment the stored
        // time could be moved to 1 December.
        starts.host.StepSeconds(61f);
        starts.ReopenOn(TitleStarts.On(2026, 12, 5) + TimeSpan.FromMilliseconds(2_501_000));

        Assert.True(starts.offline.popUp!.activeSelf);
        // Counted from 1 December, four days would pay the full 2000. The 1000 shows that the
        // later time, 5 December, was kept as the start of the absence.
        Assert.Equal(1000, starts.offline.coinCollect);
    }

    [Fact]
    public void Starting_a_game_closes_the_popup_at_once_and_the_gift_waits_for_the_title_screen()
    {
        using var starts = AwayFor(TimeSpan.FromHours(3));
        Assert.True(starts.offline.popUp!.activeSelf);
        MainUI.instance!.SwipeToPlay();
        Assert.False(starts.offline.popUp!.activeSelf);

        starts.host.StepSeconds(1f);
        Assert.False(starts.offline.popUp!.activeSelf, "not over the game");
        // Ends the running game and goes back by the end screen's main button, where the
        // uncollected gift must return with its amount unchanged.
        MainMenuUI.instance!.OpenEndUI();
        starts.host.Step();
        MainMenuUI.instance!.endUI!.GetComponent<EndUI>()!.clickMainButton();
        starts.host.StepSeconds(0.2f);
        Assert.True(starts.offline.popUp!.activeSelf);
        Assert.Equal(2000, starts.offline.coinCollect);
    }

    [Fact]
    public void A_game_started_before_the_time_away_is_counted_keeps_the_gift_for_the_title_screen()
    {
        using var starts = new TitleStarts(TitleStarts.On(2026, 12, 1));
        // Does by hand what ReopenOn does, but with a single frame in place of 0.7 seconds, so the
        // game begins before the popup has had time to come up.
        starts.host.Clock.Set(TitleStarts.On(2026, 12, 1, hour: 12));
        starts.host.World.LoadSceneNow(SplashControll.GameSceneName);
        starts.host.Step();
        MainUI.instance!.aTapToPlayButton(Game_Controller.ModeEndless);
        starts.host.StepSeconds(1f);

        Assert.False(starts.offline.popUp!.activeSelf, "not over the game");
        // No prices were stored here, so the amount itself is left open; what counts is that the
        // gift was worked out and kept.
        Assert.True(starts.offline.coinCollect > 0);
    }
}

/*
 * Builds a small world of services, controller, upgrade panel and marker around a headless host,
 * and drives it by stepping the clock and closing scripted videos. xUnit makes a new instance for
 * each test, so the constructor's set-up and Dispose surround every case and no store value
 * carries over. The tests write gold and the wait's start into StoreKeys, step time, then read the
 * offer flag, the markers and the store. A video must be loaded before a button can show it, and
 * closed before its reward is checked.
 */
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;

namespace Orbfall.Tests.Progression;

/// <summary>The upgrade panel's rewarded videos and the timed free-upgrade offer, over the scripted ad network.</summary>
public sealed class FreeUpgradeTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);
    UpgradePanel _panel = null!;
    GameObject _marker = null!;

    public FreeUpgradeTests()
    {
        // The services are built first, and the panel before Social_UI, which needs the marker
        // handed out by the panel content.
        _host.Build("panel", () =>
        {
            ServicesContent.Build();
            new GameObject("Game_Controller").AddComponent<Game_Controller>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            _panel = TitleScreenContent.UpgradePanelContent(canvas.transform, canvas.transform, out _marker);
            new GameObject("Social_UI").AddComponent(new Social_UI { FreeUpgrade = _marker });
        });
        // The scheduler's start-up: the first video loads.
        _host.StepSeconds(6f);
        // Loads finish when the script says so; the six seconds before give the request time to go
        // out.
        _host.Ads.CompleteLoads();
        // The offer depends on this value: with 0 the same waiting brings none.
        FIRhelper.Instance!.verplay = 1;
    }

    public void Dispose() => _host.Dispose();

    static bool Offered => Game_Controller.instance!.isFree;

    void WatchTheVideo()
    {
        _host.Ads.CloseShown(watchedToEnd: true);
        // Closing the video is followed by one frame, so the reward has been applied before the
        // caller asserts.
        _host.Step();
    }

    [Fact]
    public void The_popups_free_upgrade_raises_the_stat_after_the_video_and_moves_no_counter()
    {
        StoreKeys.Coin.Set(5);
        _panel.BuyButton("");
        Assert.True(_panel.popupFree!.activeSelf);

        _panel.onclickFree();
        Assert.False(_panel.popupFree.activeSelf);
        // Still 5 here: the click starts the video, and the stat moves to 6 after it closes.
        Assert.Equal(5, StoreKeys.BulletPerSecond.Get());
        WatchTheVideo();

        Assert.Equal(6, StoreKeys.BulletPerSecond.Get());
        Assert.Equal(5, StoreKeys.Coin.Get());
        // The upgrade mission's counter stays at 0, so a free upgrade gives no mission progress.
        Assert.Equal(0, StoreKeys.MissionUpgradeBps.Get());
        Assert.Equal(22, StoreKeys.BpsMoney.Get());
    }

    [Fact]
    public void A_video_closed_early_pays_nothing()
    {
        StoreKeys.Coin.Set(5);
        _panel.onclickFree();
        _host.Ads.CloseShown(watchedToEnd: false);
        _host.Step();
        Assert.Equal(5, StoreKeys.BulletPerSecond.Get());
    }

    [Fact]
    public void The_offer_waits_180_seconds_from_the_start_of_the_wait()
    {
        StoreKeys.Coin.Set(0);
        // The wait's start is stored in whole Unix seconds, while the clock counts milliseconds.
        var start = (int)(_host.Clock.UtcMilliseconds / 1000);
        StoreKeys.TimeFreeUpgrade.Set(start);

        _host.StepSeconds(170f);
        Assert.False(Offered);
        // 170 + 15 = 185 seconds, five past the limit, so the assertion does not hang on the exact
        // frame.
        _host.StepSeconds(15f);
        Assert.True(Offered);
        Assert.True(_marker.activeSelf);
        Assert.True(_panel.freeMarker!.activeSelf);
    }

    [Fact]
    public void The_offer_never_shows_while_the_player_can_afford_the_upgrade()
    {
        StoreKeys.Coin.Set(20);
        // One second after the Unix epoch: the wait is long over, which leaves the gold as the
        // reason for no offer.
        StoreKeys.TimeFreeUpgrade.Set(1);
        _host.StepSeconds(240f);
        Assert.False(Offered);
    }

    [Fact]
    public void Affording_the_upgrade_again_takes_the_offer_down()
    {
        StoreKeys.Coin.Set(0);
        StoreKeys.TimeFreeUpgrade.Set(1);
        _host.StepSeconds(40f);
        Assert.True(Offered);
        StoreKeys.Coin.Set(100);
        // One frame takes the offer down; no further waiting is needed.
        _host.Step();
        Assert.False(Offered);
        Assert.False(_marker.activeSelf);
    }

    [Fact]
    public void Without_play_version_1_no_offer_is_made()
    {
        FIRhelper.Instance!.verplay = 0;
        StoreKeys.Coin.Set(0);
        StoreKeys.TimeFreeUpgrade.Set(1);
        _host.StepSeconds(60f);
        Assert.False(Offered);
    }

    [Fact]
    public void A_first_look_with_no_wait_started_starts_it()
    {
        StoreKeys.Coin.Set(0);
        _host.StepSeconds(31f);
        // The stored start lies within the last two seconds of the 31 stepped, so the wait runs
        // from the look, not from the scene's start.
        Assert.InRange(StoreKeys.TimeFreeUpgrade.Get(), (int)(_host.Clock.UtcMilliseconds / 1000) - 2, (int)(_host.Clock.UtcMilliseconds / 1000));
        Assert.False(Offered);
    }

    [Fact]
    public void Buying_while_offered_plays_the_video_takes_no_gold_and_restarts_the_wait()
    {
        StoreKeys.Coin.Set(0);
        StoreKeys.TimeFreeUpgrade.Set(1);
        _host.StepSeconds(40f);
        Assert.True(Offered);

        _panel.BuyButton("");
        Assert.False(Offered);
        // With the offer up, BuyButton goes straight to the video and leaves the popup closed.
        Assert.False(_panel.popupFree!.activeSelf);
        WatchTheVideo();

        Assert.Equal(6, StoreKeys.BulletPerSecond.Get());
        Assert.Equal(0, StoreKeys.Coin.Get());
        Assert.Equal(0, StoreKeys.MissionUpgradeBps.Get());
        // The old start of 1 is far below this range, so passing means a new wait was written.
        Assert.InRange(StoreKeys.TimeFreeUpgrade.Get(), (int)(_host.Clock.UtcMilliseconds / 1000) - 2, int.MaxValue);
    }
}

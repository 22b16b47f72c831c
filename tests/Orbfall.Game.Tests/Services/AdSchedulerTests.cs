/*
 * Tests the ad scheduler over a scripted network, where loads finish and adverts close only when a
 * test says so, and time moves by frames or by setting the clock. AdsFixture builds the scheduler,
 * runs its start-up and records the reported states. Network events arrive on another thread and
 * the scheduler passes follow-up work to the main thread, so a frame is often needed between an
 * event and its effect. Counts and limits are kept in the host's store and survive a scheduler
 * made again.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Services;

namespace Orbfall.Tests.Services;

/// <summary>The content's ad scheduler over the scripted network, started up; the loads of its start-up done unless asked otherwise.</summary>
sealed class AdsFixture : IDisposable
{
    public readonly HeadlessHost host = new(GameWorld.Game);
    public readonly List<AD_State> states = new();
    public readonly AdCallBack record;

    public AdsFixture(bool completeStartUpLoads = true)
    {
        record = s =>
        {
            // Locked because the network may report from its own thread while this list is in use.
            lock (states) states.Add(s);
        };
        host.Build("1", () => AdsContent.Build());
        // Covers the longest start-up: with the start advert wanted the overlay is still up after
        // 5 s and gone after 6.
        host.StepSeconds(6f);
        if (completeStartUpLoads) CompleteLoads();
    }

    /// <summary>
    /// Completes the loads asked for, frame by frame: the scheduler queues each next load to the main
    /// thread, where the following frame starts it. The number of loads completed.
    /// </summary>
    public int CompleteLoads()
    {
        var done = network.CompleteLoads();
        // Steps before looking, since a follow-up load is not pending until a frame has run. With
        // fill off it ends only because the scheduler gives up after its limit of failures in a
        // row.
        for (host.Step(); network.pendingLoadCount > 0; host.Step()) done += network.CompleteLoads();
        return done;
    }

    public MediationAdsHelper ads => MediationAdsHelper.Instance!;
    public ScriptedAdNetwork network => host.Ads;

    /// <summary>An interstitial is loaded and waits for its opportunity.</summary>
    public void LoadInterstitial()
    {
        ads.loadFull();
        CompleteLoads();
        Assert.True(ads.isFull4Show(true), "the interstitial should have loaded");
    }

    /// <summary>Shows a loaded video and closes it, the next one loaded again; the wall clock's time when it closed.</summary>
    public DateTimeOffset WatchVideo(bool toTheEnd = true)
    {
        // An answer of 0 means the video is showing; a positive one is the seconds to wait and -1
        // the day's limit reached.
        Assert.Equal(0, ads.showGift(record));
        network.CloseShown(toTheEnd);
        // Taken before the frames of CompleteLoads, so that waits are measured from the close
        // itself.
        var closed = DateTimeOffset.FromUnixTimeMilliseconds(host.Clock.UtcMilliseconds);
        CompleteLoads();
        return closed;
    }

    public void Dispose() => host.Dispose();
}

public sealed class AdSchedulerTests : IDisposable
{
    readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Start_up_initialises_the_network_then_loads_a_video_and_the_banner_but_no_interstitial()
    {
        Assert.True(_f.ads.isGift4Show());
        Assert.True(_f.network.banner!.visible);
        var account = _f.network.settings;
        Assert.Equal(account.appId, _f.network.initializedWith);
        // The order counts: the video first, then the banner, and no interstitial id at all.
        Assert.Equal(new[] { account.rewardedId, account.bannerId }, _f.network.loads);
        Assert.Contains("mysdk: show start=True", _f.host.Log.Lines);
        Assert.False(_f.ads.canvasloadstartads!.activeSelf, "the start overlay goes when the start-up routine ends");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_start_overlay_waits_only_when_the_remote_switch_wants_the_start_advert(int isShowStart, bool waits)
    {
        using var f = new HeadlessHost(GameWorld.Game);
        f.Store.SetInt("isShowStart", isShowStart);
        f.Build("1", () =>
        {
            // The remote switch is read through this object, which the other tests do without; the
            // stored value has to be set before it is built.
            new GameObject("FIRhelper").AddComponent<FIRhelper>();
            AdsContent.Build();
        });
        f.StepSeconds(5f);
        Assert.Equal(waits, MediationAdsHelper.Instance!.canvasloadstartads!.activeSelf);
        Assert.Contains("mysdk: show start=" + (waits ? "True" : "False"), f.Log.Lines);
        f.StepSeconds(1f);
        Assert.False(MediationAdsHelper.Instance!.canvasloadstartads!.activeSelf);
    }

    [Fact]
    public void The_first_opportunity_after_installation_shows_a_loaded_interstitial_and_reports_it_opening_and_closing()
    {
        _f.LoadInterstitial();
        Assert.True(_f.ads.showFull(true, _f.record), "count4ShowFull starts at 100 and no interstitial was shown in this run");
        // The fallback -1 tells a written 0 from a key that was never stored.
        Assert.Equal(0, _f.host.Store.GetInt("mem_media_count4ShowFull", -1));
        Assert.NotEqual(Environment.CurrentManagedThreadId, _f.network.lastEventThread);
        _f.network.CloseShown(true);
        Assert.Equal(new[] { AD_State.AD_SHOW, AD_State.AD_CLOSE }, _f.states);
    }

    [Fact]
    public void With_nothing_loaded_showFull_answers_false_and_loads_so_that_the_next_call_shows_one()
    {
        Assert.False(_f.ads.showFull(false, _f.record));
        Assert.Equal(1, _f.network.pendingLoadCount);
        _f.CompleteLoads();
        Assert.True(_f.ads.showFull(false, _f.record));
        Assert.Equal(new[] { AD_State.AD_SHOW }, _f.states);
    }

    [Fact]
    public void With_three_opportunities_needed_the_first_two_counted_ones_after_an_interstitial_are_refused_without_the_network()
    {
        // Three opportunities and an interval of 1000 ms. Showing one sets the count to 0, so the
        // calls after it count 1 and 2, refused, and 3, shown.
        _f.ads.ongetFull(3, 1000);
        _f.LoadInterstitial();
        Assert.True(_f.ads.showFull(true, null));
        _f.network.CloseShown(true);
        _f.CompleteLoads();
        // Well past the 1 s interval, so the refusals below can come only from the count.
        _f.host.Clock.Advance(TimeSpan.FromSeconds(5));
        var loads = _f.network.loads.Count;

        Assert.False(_f.ads.showFull(true, null), "first counted opportunity");
        Assert.False(_f.ads.showFull(true, null), "second counted opportunity");
        Assert.Equal(loads, _f.network.loads.Count);
        Assert.False(_f.network.isShowing);
        Assert.True(_f.ads.showFull(true, null), "the third may show one");
    }

    [Fact]
    public void The_main_menu_press_shows_an_interstitial_whenever_the_interval_has_passed_and_does_not_count()
    {
        _f.ads.ongetFull(3, 30000);
        _f.LoadInterstitial();
        Assert.True(_f.ads.showFull(false, null));
        _f.network.CloseShown(true);
        _f.CompleteLoads();

        _f.host.Clock.Advance(TimeSpan.FromSeconds(29));
        // The interval is reached at exactly 30 s, not after it. Passing false also leaves the
        // count at 0, as the last assertion checks.
        Assert.False(_f.ads.showFull(false, null), "29 s of a 30 s interval");
        _f.host.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(_f.ads.showFull(false, null), "no opportunities are needed without counting");
        Assert.Equal(0, _f.ads.count4ShowFull);
    }

    [Fact]
    public void Ten_failed_interstitial_loads_in_a_row_stop_loading_until_showFull_finds_nothing_loaded()
    {
        _f.network.settings.fill = false;
        Assert.False(_f.ads.showFull(false, null));
        Assert.Equal(10, _f.CompleteLoads());
        // A plain loadFull does not start again once the limit is reached; only showFull finding
        // nothing loaded begins a new run of ten.
        _f.ads.loadFull();
        Assert.Equal(0, _f.network.pendingLoadCount);

        Assert.False(_f.ads.showFull(false, null));
        Assert.Equal(10, _f.CompleteLoads());
    }

    [Fact]
    public void After_a_failed_load_the_next_one_is_started_by_the_main_thread_not_by_the_network()
    {
        _f.network.settings.fill = false;
        _f.ads.loadFull();
        var loads = _f.network.loads.Count;
        // Completes the one pending load through the network itself, not the fixture's loop, so no
        // frame runs and the retry can be seen still waiting in the queue.
        Assert.Equal(1, _f.network.CompleteLoads());
        Assert.Equal((loads, 0), (_f.network.loads.Count, _f.network.pendingLoadCount));
        _f.host.Step();
        Assert.Equal((loads + 1, 1), (_f.network.loads.Count, _f.network.pendingLoadCount));
    }

    [Fact]
    public void Eleven_failed_video_loads_in_a_row_stop_loading_until_the_next_ask()
    {
        _f.network.settings.fill = false;
        // The video loaded at start-up can still be shown with fill off; closing it sets off the
        // loads that fail.
        Assert.Equal(0, _f.ads.showGift(_f.record));
        _f.network.CloseShown(true);
        Assert.Equal(11, _f.CompleteLoads());
        _f.ads.loadGift();
        Assert.Equal(0, _f.network.pendingLoadCount);

        // Asking whether a video is ready is enough to begin a new run of eleven, which loadGift
        // was not.
        Assert.False(_f.ads.isGift4Show());
        Assert.Equal(11, _f.CompleteLoads());
    }

    /// <summary>
    /// What is left less 990 ms, cut to whole seconds: 1500 gives 510 ms and so 0, 2500 gives 1510
    /// and so 1, 5000 gives 4010 and so 4. At 0 a video may be shown although 1.5 s remain.
    /// </summary>
    [Theory]
    [InlineData(1500, 0)]
    [InlineData(2500, 1)]
    [InlineData(5000, 4)]
    public void checkShowGift_answers_whole_seconds_after_the_first_990_ms_of_what_is_left(int leftMs, int expected)
    {
        _f.ads.ongetGift(10000, 30);
        var closed = _f.WatchVideo();
        // The interval is 10000 ms, so 2500 ms left puts the clock 7500 ms after the close.
        _f.host.Clock.Set(closed + TimeSpan.FromMilliseconds(10000 - leftMs));

        Assert.Equal(expected, _f.ads.checkShowGift());
        Assert.Equal(expected == 0, _f.ads.isGift4Show());
        Assert.Equal(expected, _f.ads.showGift(_f.record));
        Assert.Equal(expected == 0, _f.network.isShowing);
    }

    [Fact]
    public void The_31st_video_of_a_day_answers_minus_1_until_the_application_starts_on_a_later_date()
    {
        // No wait between videos and 30 a day, so only the daily limit can refuse.
        _f.ads.ongetGift(0, 30);
        for (var i = 0; i < 30; i++) _f.WatchVideo();
        Assert.Equal(-1, _f.ads.showGift(_f.record));

        // Starting again on the same date must not give the videos back.
        Restart();
        Assert.Equal(-1, _f.ads.showGift(_f.record));

        _f.host.Clock.Advance(TimeSpan.FromDays(1));
        Restart();
        Assert.Contains("mysdk: reset TotalShowGift", _f.host.Log.Lines);
        Assert.Equal(0, _f.ads.showGift(_f.record));
        // The store holds the videos left, not those shown: 30 after the reset, less this one.
        Assert.Equal(29, _f.host.Store.GetInt("mem_media_count_showGift"));
    }

    /// <summary>The scheduler made again from the store, as at the next start of the application.</summary>
    void Restart()
    {
        GameObject.Destroy(_f.ads.gameObject);
        // The destroyed scheduler goes with this frame, before the new one is built in its place.
        _f.host.Step();
        AdsContent.Build();
        _f.host.StepSeconds(6f);
        _f.CompleteLoads();
    }

    [Theory]
    [InlineData(true, new[] { AD_State.AD_REWARD, AD_State.AD_CLOSE })]
    [InlineData(false, new[] { AD_State.AD_REWARD_FAIL, AD_State.AD_CLOSE })]
    public void A_video_closing_reports_the_reward_or_its_failure_then_the_close(bool toTheEnd, AD_State[] expected)
    {
        _f.WatchVideo(toTheEnd);
        Assert.Equal(expected, _f.states);
        Assert.True(_f.ads.isGift4Show(), "the next video is loaded after the close");
    }

    [Fact]
    public void A_banner_that_finishes_loading_after_hideBanner_is_hidden_on_the_main_thread()
    {
        // The banner's load must still be pending, or hideBanner would act on a loaded banner and
        // the late case would go untested.
        using var f = new AdsFixture(completeStartUpLoads: false);
        f.ads.hideBanner();
        f.network.CompleteLoads();
        var banner = f.network.banner!;
        Assert.True(banner.visible, "a loaded banner shows itself");
        // The completed load can only ask for the hiding; it is this frame, on the main thread,
        // that carries it out.
        f.host.Step();
        Assert.False(banner.visible);

        f.ads.showBanner();
        Assert.True(banner.visible);
    }

    [Fact]
    public void Unit_ids_are_trimmed_before_use()
    {
        // Blanks and the line break sit at the ends, and the last load asked for must carry the
        // bare id.
        _f.ads.admodeId.andFullId = "  unit/full \n";
        _f.ads.loadFull();
        Assert.Equal("unit/full", _f.network.loads[^1]);
    }
}

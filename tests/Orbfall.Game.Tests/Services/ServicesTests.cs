/*
 * Runs the game's service helpers in a headless host and checks what leaves them: analytics
 * entries, stored keys, opened links, log lines and popup answers. xUnit makes a new instance of
 * the class for a test case, so a case starts from its own host, built and stepped in the
 * constructor and disposed at the end. The helpers are reached through static instances, which
 * exist once the host has built its content, so nothing may touch them earlier. Time moves when a
 * test steps the host or advances its clock; a result that takes frames has to be stepped to
 * before it is asserted.
 */
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Services;

namespace Orbfall.Tests.Services;

/// <summary>The services the screens call: analytics, counters, the play record, attribution, sharing and store links.</summary>
public sealed class ServicesTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);

    public ServicesTests()
    {
        _host.Build("1", ServicesContent.Build);
        // The dependency check answers at the next frame and analytics start at the one after.
        _host.Step(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the static instance again at each use, so after the component is destroyed and added
    /// anew it gives the new one.
    /// </summary>
    static FIRhelper Remote => FIRhelper.Instance!;

    [Fact]
    public void Events_and_the_user_property_go_to_analytics_and_every_event_to_the_facebook_app_events()
    {
        Remote.logEvent("pass_level3");
        Remote.setUserProperty("pass_level", "3");
        AppFlyerHelper.Instance!.trackEvent("watch_x2_endgame", "1");

        // The list is compared whole and in order. The login event comes from the start-up frames,
        // not from this test. The one logEvent call yields two entries, without a value for
        // firebase and with "1" for facebook, while the user property and the appsflyer event
        // yield one entry apiece.
        Assert.Equal(new[]
        {
            new AnalyticsEntry("firebase", "event", "login", null),
            new AnalyticsEntry("firebase", "event", "pass_level3", null),
            new AnalyticsEntry("facebook", "event", "pass_level3", "1"),
            new AnalyticsEntry("firebase", "user_property", "pass_level", "3"),
            new AnalyticsEntry("appsflyer", "event", "watch_x2_endgame", "1"),
        }, _host.Analytics.Entries);
    }

    [Fact]
    public void Losses_in_a_row_on_one_level_keep_one_record_with_the_mean_progress_and_another_level_starts_a_new_one()
    {
        _host.Store.SetInt("currentLevel", 4);
        foreach (var progress in new[] { 40, 60, 80 })
        {
            Remote.currProgressPlay = progress;
            Remote.addDataPlay();
        }
        // The first three fields are the level, the losses on it and their mean progress: (40 + 60
        // + 80) / 3 = 60.
        Assert.Equal("4,3,60,1", _host.Store.GetString("mem_data_play_4_log"));

        _host.Store.SetInt("currentLevel", 5);
        Remote.currProgressPlay = 10;
        Remote.addDataPlay();
        // A loss on level 5 leaves the record of level 4 as it was and appends its own after a
        // semicolon. The key stays the same, so the 4 in it does not follow the level.
        Assert.Equal("4,3,60,1;5,1,10,1", _host.Store.GetString("mem_data_play_4_log"));
    }

    [Fact]
    public void Counters_and_the_money_total_are_kept_in_the_store_and_the_total_never_goes_below_zero()
    {
        Remote.increaseCountPlay();
        Remote.increasecountClickX2Engame();
        Remote.increasecountClickX2Engame();
        Remote.increasecountClickSecond();
        Remote.addTotalMoneyEarn(50);
        Assert.Equal((1, 2, 1, 50), (_host.Store.GetInt("mem_count_play"), _host.Store.GetInt("mem_countClickX2Engame"), _host.Store.GetInt("mem_countClickSecond"), _host.Store.GetInt("mem_total_m_earn")));
        // 50 - 80 would give -30. Both the property and the stored value must read 0, so the limit
        // applies before saving.
        Remote.addTotalMoneyEarn(-80);
        Assert.Equal(0, Remote.totalMoneyEarn);
        Assert.Equal(0, _host.Store.GetInt("mem_total_m_earn"));
    }

    [Fact]
    public void The_installation_day_counts_from_the_first_start()
    {
        Assert.Equal(1, Remote.day_play_game);
        // Replacing the component imitates a restart: the new one has to learn the first day from
        // what outlived the old one. 36 hours is more than one day and less than two, which makes
        // it day 2.
        GameObject.Destroy(Remote.gameObject);
        _host.Step();
        _host.Clock.Advance(TimeSpan.FromHours(36));
        new GameObject("FIRhelper").AddComponent<FIRhelper>();
        Assert.Equal(2, Remote.day_play_game);
    }

    /// <summary>
    /// The app id fills {0} of the store address, and the finished store link, percent-escaped
    /// because it is a query value, fills {0} of the share address. A null account selects the
    /// built-in addresses.
    /// </summary>
    public static TheoryData<string, SocialAccount?, string, string> Accounts => new()
    {
        { "the built-in account", null, "https://play.google.com/store/apps/details?id=com.orbfall.arcade",
            "https://www.facebook.com/sharer/sharer.php?u=https%3A%2F%2Fplay.google.com%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.orbfall.arcade" },
        { "a configured account", new SocialAccount { appId = "com.example.orbs", storeWebLink = "https://store.example.com/app/{0}", shareAddress = "https://share.example.com/?link={0}" },
            "https://store.example.com/app/com.example.orbs", "https://share.example.com/?link=https%3A%2F%2Fstore.example.com%2Fapp%2Fcom.example.orbs" },
    };

    [Theory]
    [MemberData(nameof(Accounts))]
    public void Rating_opens_the_store_page_on_the_web_where_the_device_opens_only_web_links_and_sharing_opens_only_web_links(string what, SocialAccount? account, string page, string share)
    {
        // The account is a construction option, so this test needs a host of its own beside the
        // one from the constructor.
        using var host = new HeadlessHost(GameWorld.Game, new HeadlessOptions { Social = account });
        host.Build("1", ServicesContent.Build);
        host.Step(3);
        GameHelper.Instance!.rate();
        FBHelper.Instance!.shareLink("Game HOT!!!", "Play with me", "file:///etc/passwd");
        FBHelper.Instance.shareLink("Game HOT!!!", "Play with me", GameHelper.Instance.getlinkHttpStore());
        host.Step();

        // Exactly two links are expected, the store page and then the share page, so the file:
        // link of the first shareLink call must have opened nothing.
        Assert.True(new[] { page, share }.SequenceEqual(host.Device.OpenedLinks), what + ": " + string.Join(", ", host.Device.OpenedLinks));
        Assert.Contains("mysdk fb _shareLink link=" + page + ", title=Game HOT!!!, des=Play with me", host.Log.Lines);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_waiting_popup_answers_1_once_a_video_is_ready_or_0_after_3_seconds_and_then_closes(bool videoComes, int answer)
    {
        _host.StepSeconds(6f);
        var popup = AdsContent.FindWaitingPopup(MediationAdsHelper.Instance!)!;
        var answers = new List<int>();
        popup.showPgr(answers.Add);
        _host.StepSeconds(1f);
        Assert.Empty(answers);
        if (videoComes) _host.Ads.CompleteLoads();
        // This brings the wait to 3.1 seconds, just past the limit of 3, so the case without a
        // video has its answer too.
        _host.StepSeconds(2.1f);

        // Comparing the whole list also shows that the callback ran once. With a video the popup
        // is already closed here; without one it stays up with its toast and is gone after another
        // 1.2 seconds.
        Assert.Equal(new[] { answer }, answers);
        Assert.Equal(!videoComes, popup.gameObject.activeSelf);
        Assert.Equal(!videoComes, popup.toast!.activeSelf);
        _host.StepSeconds(1.2f);
        Assert.False(popup.gameObject.activeSelf);
    }
}

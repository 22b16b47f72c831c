/*
 * Exercises the sponsor network's adverts in a headless world, and below that the way advert
 * settings are put together. In the first class, advert handlers call Record on the network's
 * thread, and Next takes the events off a queue on the test's thread. A test therefore alternates
 * between stepping frames, which move the countdown and the layer, and asking for the next event
 * in real time. AdAccountTests needs no world: it loads an account file from a temporary folder
 * with a given environment and command line.
 */
using System.Collections.Concurrent;
using Orbfall.Content;
using Orbfall.Desktop.Ads;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Desktop.Tests;

/// <summary>The desktop's sponsor breaks in a headless world: cards, countdown, strip, and events on the network's own thread.</summary>
[Collection(Worlds.Collection)]
public sealed class SponsorBreakTests : IDisposable
{
    readonly HeadlessHost _host = new(GameWorld.Game);
    readonly SponsorBreakNetwork _network;
    readonly SponsorLayer _layer;
    /// <summary>
    /// First in, first out by default, so Next sees events in the order the network raised them.
    /// </summary>
    readonly BlockingCollection<(string name, int thread)> _events = new();

    public SponsorBreakTests()
    {
        _host.Build("t", () => { });
        _network = new SponsorBreakNetwork(new AdSettings { loadDelaySeconds = 0f }, _host.Log);
        _layer = _network.CreateLayer();
        _host.Step();
    }

    public void Dispose()
    {
        _network.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The thread id has to be read here, inside the handler; in Next it would be the test's own.
    /// </summary>
    void Record(string name) => _events.Add((name, Environment.CurrentManagedThreadId));

    /// <summary>The next event; the network reports on its own thread, so this waits for it.</summary>
    string Next()
    {
        Assert.True(_events.TryTake(out var e, TimeSpan.FromSeconds(10)), "the network reported nothing");
        Assert.Equal(_network.eventThreadId, e.thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, e.thread);
        return e.name;
    }

    /// <summary>
    /// Handlers are attached before LoadAd because with no load delay the event may come at once.
    /// "loaded" is already taken from the queue on return, so the next event a caller sees is
    /// "opening".
    /// </summary>
    RewardBasedVideoAd LoadedVideo()
    {
        var video = _network.RewardBasedVideo;
        video.OnAdLoaded += () => Record("loaded");
        video.OnAdOpening += () => Record("opening");
        video.OnAdStarted += () => Record("started");
        video.OnAdRewarded += _ => Record("rewarded");
        video.OnAdClosed += () => Record("closed");
        video.LoadAd(new AdRequest.Builder().Build(), "unit");
        Assert.Equal("loaded", Next());
        Assert.True(video.IsLoaded());
        return video;
    }

    /// <summary>
    /// Goes through a tap at the button's place on the screen, so it works only while the card is
    /// up and the button can be hit.
    /// </summary>
    void PressClose() => _host.Tap(_layer.closeButton.rectTransform.GetScreenRect().center);

    [Fact]
    public void A_video_card_counts_down_five_seconds_and_pays_before_it_closes()
    {
        var video = LoadedVideo();
        video.Show();
        Assert.True(_network.isFullScreenUp);
        Assert.False(video.IsLoaded(), "a shown video is used up");
        // Tuple elements are evaluated from left to right, so this also checks the order of the
        // two events.
        Assert.Equal(("opening", "started"), (Next(), Next()));
        Assert.Equal("Reward in 5", _layer.countdownText.text);
        Assert.Contains(_layer.headlineText.text, SponsorLayer.Promos.Select(p => p.headline));

        // The seconds left are rounded up: 5 - 2.5 leaves 2.5, shown as 3. The next step brings
        // the total to 5.1 s and ends the countdown.
        _host.StepSeconds(2.5f);
        Assert.Equal("Reward in 3", _layer.countdownText.text);
        _host.StepSeconds(2.6f);
        Assert.Equal("Reward earned!", _layer.countdownText.text);
        // Taken before the close button is pressed, so the reward comes from the end of the
        // countdown and not from closing.
        Assert.Equal("rewarded", Next());

        PressClose();
        Assert.Equal("closed", Next());
        Assert.False(_network.isFullScreenUp);
    }

    [Fact]
    public void The_card_speaks_the_language_the_player_chose()
    {
        // The choice must be stored before initRes, which loads the texts for it; here 3 selects
        // German.
        _host.Store.SetInt("mem_set_lang", 3);
        MutilLanguage.Instance.initRes();
        var video = LoadedVideo();
        video.Show();
        Assert.Equal(("opening", "started"), (Next(), Next()));
        Assert.Equal(("LASERKANONE", "Belohnung in 5"), (_layer.headlineText.text, _layer.countdownText.text));
        _host.StepSeconds(5.1f);
        Assert.Equal("Belohnung verdient!", _layer.countdownText.text);
    }

    [Fact]
    public void A_video_closed_before_the_countdown_ends_reports_no_reward()
    {
        var video = LoadedVideo();
        video.Show();
        Assert.Equal(("opening", "started"), (Next(), Next()));
        _host.StepSeconds(4f);

        PressClose();
        Assert.Equal("closed", Next());
        // Four seconds plus these two pass the five-second mark, so a countdown still running
        // after the close would pay here.
        _host.StepSeconds(2f);
        // The short wait gives the network's thread time to deliver a late event; looking at once
        // could miss it.
        Assert.False(_events.TryTake(out var late, TimeSpan.FromMilliseconds(200)), $"nothing may follow the close, got {late.name}");
    }

    [Fact]
    public void An_interstitial_card_opens_and_closes_on_its_button()
    {
        var full = _network.CreateInterstitial("unit");
        full.OnAdLoaded += () => Record("loaded");
        full.OnAdOpening += () => Record("opening");
        full.OnAdClosed += () => Record("closed");
        full.LoadAd(new AdRequest.Builder().Build());
        Assert.Equal("loaded", Next());

        full.Show();
        Assert.Equal("opening", Next());
        Assert.True(_network.isFullScreenUp);
        // An interstitial pays nothing, so it shows no countdown and can be closed without
        // stepping any time.
        Assert.Equal("", _layer.countdownText.text);
        PressClose();
        Assert.Equal("closed", Next());
        Assert.False(_network.isFullScreenUp);
    }

    [Fact]
    public void A_loaded_banner_puts_the_strip_at_the_bottom_until_it_is_hidden()
    {
        var banner = _network.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom);
        banner.OnAdLoaded += () => Record("loaded");
        banner.LoadAd(new AdRequest.Builder().Build());
        Assert.Equal("loaded", Next());
        // The event comes from the network's thread, but the strip changes only when the world
        // runs a frame. The same holds after Hide.
        _host.Step();
        Assert.True(_layer.strip.activeInHierarchy, "a loaded banner shows itself");
        Assert.Equal(0f, _layer.strip.GetComponent<RectTransform>()!.GetScreenRect().yMin, 3);

        banner.Hide();
        _host.Step();
        Assert.False(_layer.strip.activeInHierarchy);
    }

    [Fact]
    public void Without_fill_every_load_fails_with_no_fill()
    {
        // Changed after the network was built, so the network must keep reading this settings
        // object and not just its values at construction.
        _network.settings.fill = false;
        var full = _network.CreateInterstitial("unit");
        full.OnAdFailedToLoad += message => Record("failed: " + message);
        full.LoadAd(new AdRequest.Builder().Build());
        Assert.Equal("failed: No fill", Next());
        Assert.False(full.IsLoaded());
    }
}

/// <summary>
/// Where advert settings come from, weakest first: built-in defaults, the account file, the
/// environment, the command line. Unusable values in the file fall back to the defaults and are
/// logged, while bad command-line values throw.
/// </summary>
public sealed class AdAccountTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "orbfall-ads-" + Guid.NewGuid().ToString("N"));
    readonly RecordingLog _log = new();

    public AdAccountTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_account_file_is_overridden_by_the_environment_and_that_by_the_command_line()
    {
        // Traced through: fill is false in the file, on in the environment and off on the command
        // line, so it ends false; the delay goes from 3 to 2 because the command line does not
        // give one; the banner switch and rewardedId appear only in the file and keep its values.
        File.WriteAllText(Path.Combine(_folder, AdAccount.FileName), """{ "fill": false, "loadDelaySeconds": 3, "isUseBannerAd": false, "rewardedId": "mine" }""");
        var env = new Dictionary<string, string> { ["ORBFALL_ADS_DELAY"] = "2", ["ORBFALL_ADS_FILL"] = "on" };
        var options = CommandLine.Parse(["--ads-fill", "off"]);

        // The environment is passed in as a lookup that gives null for an unset name, so the test
        // does not touch the process's real variables.
        var s = AdAccount.Load(_folder, k => env.GetValueOrDefault(k), options, _log);

        Assert.Equal((false, 2f, false, "mine"), (s.fill, s.loadDelaySeconds, s.isUseBannerAd, s.rewardedId));
        Assert.True(s.isUseRewardedAd, "a switch the file does not name stays on");
    }

    [Fact]
    public void An_unreadable_account_file_gives_the_default_account_and_says_so()
    {
        File.WriteAllText(Path.Combine(_folder, AdAccount.FileName), "{ not json");
        var s = AdAccount.Load(_folder, _ => null, new DesktopOptions(), _log);
        Assert.Equal(new AdSettings().appId, s.appId);
        Assert.True(s.fill);
        Assert.Single(_log.Lines, l => l.Contains(AdAccount.FileName));
    }

    /// <summary>
    /// Null and blank ids are both reported as empty. Several bad values share one line in a fixed
    /// order: appId comes before rewardedId although the file has them the other way round.
    /// </summary>
    [Theory]
    [InlineData("""{ "loadDelaySeconds": 10000000 }""", "loadDelaySeconds 10000000")]
    [InlineData("""{ "loadDelaySeconds": 1e30 }""", "loadDelaySeconds 1E+30")]
    [InlineData("""{ "loadDelaySeconds": -0.5 }""", "loadDelaySeconds -0.5")]
    [InlineData("""{ "rewardedId": null, "appId": " " }""", "appId (empty), rewardedId (empty)")]
    [InlineData("""{ "testDevice": null }""", "testDevice")]
    [InlineData("""{ "testDevice": "abc" }""", "testDevice")]
    public void Values_of_the_account_file_out_of_bounds_are_ignored_named_and_their_defaults_kept(string file, string named)
    {
        File.WriteAllText(Path.Combine(_folder, AdAccount.FileName), file);
        var s = AdAccount.Load(_folder, _ => null, new DesktopOptions(), _log);
        var d = new AdSettings();
        Assert.Equal((d.loadDelaySeconds, d.appId, d.bannerId, d.interstitialId, d.rewardedId, d.testDevice),
            (s.loadDelaySeconds, s.appId, s.bannerId, s.interstitialId, s.rewardedId, s.testDevice));
        Assert.Contains(named, Assert.Single(_log.Lines));
    }

    /// <summary>
    /// The whole message is compared, so rewording it or changing the 0 to 60 range means changing
    /// these rows too.
    /// </summary>
    [Theory]
    [InlineData("--ads-fill", "maybe", "--ads-fill needs on or off")]
    [InlineData("--ads-delay", "-1", "--ads-delay needs seconds from 0 to 60")]
    public void Bad_advert_options_say_why(string name, string value, string message)
    {
        Assert.Equal(message, Assert.Throws<UsageException>(() => CommandLine.Parse([name, value])).Message);
    }
}

using System.Collections.Concurrent;
using Orbfall.Platform;

namespace Orbfall.Desktop.Ads;

/// <summary>
/// The desktop's ad network: sponsor breaks drawn in the window. An interstitial is a full-screen
/// card with a close button; a rewarded video is a card with a 5-second countdown that pays only
/// when the countdown has run out; a banner is a strip at the bottom. The cards promote the game's
/// own cannons and modes. Loads report after the account's delay and fill by its setting. Every event
/// is reported, in order, on the network's own thread, as a real network does.
/// <para>
/// While a full-screen card is up the window runs the world without game time and with the
/// application paused (<see cref="isFullScreenUp"/>), as a phone does under a real advert.
/// </para>
/// </summary>
internal sealed class SponsorBreakNetwork : IAdNetwork, IDisposable
{
    public const float RewardSeconds = 5f;

    readonly ILogSink _log;
    readonly BlockingCollection<Action> _events = new();
    readonly Thread _eventThread;
    readonly Video _video;
    SponsorLayer? _layer;
    int _bannersShown;

    public SponsorBreakNetwork(AdSettings settings, ILogSink log)
    {
        this.settings = settings;
        _log = log;
        _video = new Video(this);
        _eventThread = new Thread(ReportEvents) { IsBackground = true, Name = "sponsor network" };
        _eventThread.Start();
    }

    public AdSettings settings { get; }

    public RewardBasedVideoAd RewardBasedVideo => _video;

    /// <summary>A full-screen card is on screen.</summary>
    public bool isFullScreenUp => _layer is { isCardUp: true };

    /// <summary>The game time a frame of <paramref name="realSeconds"/> brings: none while a card is up.</summary>
    public float GameSeconds(float realSeconds) => isFullScreenUp ? 0f : realSeconds;

    /// <summary>A banner wants its strip on screen.</summary>
    internal bool isBannerUp => Volatile.Read(ref _bannersShown) > 0;

    /// <summary>The event thread's id, for tests.</summary>
    internal int eventThreadId => _eventThread.ManagedThreadId;

    /// <summary>Builds the cards and the strip in the running world; on the main thread, once the world exists.</summary>
    public SponsorLayer CreateLayer() => _layer = SponsorLayer.Build(this);

    public void Initialize(string appId) => _log.Write(LogLevel.Info, $"ads: sponsor breaks for {appId}");

    public InterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(this);

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new Banner(this);

    /// <summary>Reports on the network's thread, after the reports posted before; once the network is closed, nothing more is reported.</summary>
    void Post(Action report)
    {
        try
        {
            _events.Add(report);
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>After the account's delay, fills or fails by its setting.</summary>
    void LoadLater(Action filled, Action<string> failed)
    {
        var delay = TimeSpan.FromSeconds(Math.Max(0f, settings.loadDelaySeconds));
        Task.Delay(delay).ContinueWith(_ => Post(() => settings.AnswerLoad(filled, failed)), TaskScheduler.Default);
    }

    void ReportEvents()
    {
        foreach (var report in _events.GetConsumingEnumerable())
        {
            try
            {
                report();
            }
            catch (Exception e)
            {
                _log.Write(LogLevel.Error, $"ads: a handler of the sponsor network failed: {e}");
            }
        }
    }

    SponsorLayer Layer => _layer ?? throw new InvalidOperationException("the sponsor layer was not created");

    public void Dispose() => _events.CompleteAdding();

    sealed class Interstitial(SponsorBreakNetwork network) : StandInInterstitial
    {
        protected override void Fetch(Action filled, Action<string> failed) => network.LoadLater(filled, failed);

        protected override void Present()
        {
            network.Layer.OpenCard(0f, onCountedDown: null, onClosed: () => network.Post(ReportClosed));
            network.Post(ReportOpening);
        }
    }

    sealed class Video(SponsorBreakNetwork network) : StandInVideo
    {
        protected override void Fetch(string adUnitId, Action filled, Action<string> failed) => network.LoadLater(filled, failed);

        protected override void Present()
        {
            network.Layer.OpenCard(RewardSeconds,
                onCountedDown: () => network.Post(() => ReportRewarded(Paid)),
                onClosed: () => network.Post(ReportClosed));
            network.Post(() =>
            {
                ReportOpening();
                ReportStarted();
            });
        }
    }

    sealed class Banner(SponsorBreakNetwork network) : BannerView
    {
        int _shown;

        public override void LoadAd(AdRequest request) => network.LoadLater(() =>
        {
            Show();
            ReportLoaded();
        }, ReportFailedToLoad);

        public override void Show() => SetShown(1);
        public override void Hide() => SetShown(0);
        public override void Destroy() => SetShown(0);

        /// <summary>Counts this banner in or out of the strip's wanters, once either way.</summary>
        void SetShown(int shown)
        {
            var was = Interlocked.Exchange(ref _shown, shown);
            if (was != shown) Interlocked.Add(ref network._bannersShown, shown - was);
        }
    }
}

namespace Orbfall.Platform;

/// <summary>
/// The ad network of tests: loads wait until <see cref="CompleteLoads"/>, a shown advert stays on
/// screen until <see cref="CloseShown"/>, and every event is reported on a worker thread (joined
/// before the call returns, so a test goes on once the handlers are done). Fill comes from the settings.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    readonly object _gate = new();
    readonly List<Action> _pendingLoads = new();
    readonly List<string> _loads = new();
    readonly Video _video;
    Action<bool>? _closeShown;

    public ScriptedAdNetwork(AdSettings settings)
    {
        this.settings = settings;
        _video = new Video(this);
    }

    public AdSettings settings { get; }

    public RewardBasedVideoAd RewardBasedVideo => _video;

    /// <summary>The application id the network was initialised with, if it was.</summary>
    public string? initializedWith { get; private set; }

    /// <summary>The thread the last event was reported on.</summary>
    public int lastEventThread { get; private set; }

    /// <summary>The last banner made, if any.</summary>
    public ScriptedBanner? banner { get; private set; }

    /// <summary>The ad unit id of every load asked for, in order.</summary>
    public IReadOnlyList<string> loads
    {
        get { lock (_gate) return _loads.ToArray(); }
    }

    public int pendingLoadCount
    {
        get { lock (_gate) return _pendingLoads.Count; }
    }

    /// <summary>An interstitial or a video is on screen.</summary>
    public bool isShowing => _closeShown != null;

    public void Initialize(string appId) => initializedWith = appId;

    public InterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(this, adUnitId);

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => banner = new ScriptedBanner(this, adUnitId);

    /// <summary>Reports every load asked for, including those that failures ask for again; answers how many were reported.</summary>
    public int CompleteLoads()
    {
        var done = 0;
        while (true)
        {
            Action[] batch;
            lock (_gate)
            {
                if (_pendingLoads.Count == 0) return done;
                batch = _pendingLoads.ToArray();
                _pendingLoads.Clear();
            }
            foreach (var complete in batch)
            {
                OnWorker(complete);
                done++;
            }
        }
    }

    /// <summary>Closes the advert on screen; a video pays its reward first when it was watched to the end.</summary>
    public void CloseShown(bool watchedToEnd)
    {
        var close = _closeShown ?? throw new InvalidOperationException("no advert is on screen");
        _closeShown = null;
        OnWorker(() => close(watchedToEnd));
    }

    /// <summary>Queues a load that, when completed, fills or fails by the settings.</summary>
    internal void Load(string adUnitId, Action filled, Action<string> failed)
    {
        lock (_gate)
        {
            _loads.Add(adUnitId);
            _pendingLoads.Add(() => settings.AnswerLoad(filled, failed));
        }
    }

    void Showing(Action<bool> close, Action opened)
    {
        if (_closeShown != null) throw new InvalidOperationException("an advert is already on screen");
        _closeShown = close;
        OnWorker(opened);
    }

    /// <summary>Reports on a worker thread and waits for it; a handler's failure is raised again here, on the test's thread.</summary>
    void OnWorker(Action report)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            lastEventThread = Environment.CurrentManagedThreadId;
            try
            {
                report();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        worker.Start();
        worker.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    sealed class Interstitial(ScriptedAdNetwork network, string adUnitId) : StandInInterstitial
    {
        protected override void Fetch(Action filled, Action<string> failed) => network.Load(adUnitId, filled, failed);

        protected override void Present() => network.Showing(_ => ReportClosed(), ReportOpening);
    }

    sealed class Video(ScriptedAdNetwork network) : StandInVideo
    {
        protected override void Fetch(string adUnitId, Action filled, Action<string> failed) => network.Load(adUnitId, filled, failed);

        protected override void Present() => network.Showing(watched =>
        {
            if (watched) ReportRewarded(Paid);
            ReportClosed();
        }, () =>
        {
            ReportOpening();
            ReportStarted();
        });
    }
}

/// <summary>A banner of the scripted network; tests read whether it is on screen.</summary>
public sealed class ScriptedBanner : BannerView
{
    readonly ScriptedAdNetwork _network;
    volatile bool _visible;

    internal ScriptedBanner(ScriptedAdNetwork network, string adUnitId)
    {
        _network = network;
        this.adUnitId = adUnitId;
    }

    public string adUnitId { get; }
    public bool visible => _visible;
    public bool destroyed { get; private set; }

    public override void LoadAd(AdRequest request) => _network.Load(adUnitId, () =>
    {
        _visible = true;
        ReportLoaded();
    }, ReportFailedToLoad);

    public override void Show() => _visible = true;
    public override void Hide() => _visible = false;

    public override void Destroy()
    {
        _visible = false;
        destroyed = true;
    }
}

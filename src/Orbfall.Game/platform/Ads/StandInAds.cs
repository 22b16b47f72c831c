namespace Orbfall.Platform;

/// <summary>An advert of a stand-in network is either loaded and not yet shown, or not; loads report on the network's thread.</summary>
sealed class LoadedOnce
{
    volatile bool _loaded;

    public bool loaded => _loaded;

    /// <summary>What the network calls when a load has filled: the advert is loaded, then <paramref name="report"/> says so.</summary>
    public Action Filled(Action report) => () =>
    {
        _loaded = true;
        report();
    };

    /// <summary>True once per load: the advert may go on screen.</summary>
    public bool TakeForShow()
    {
        if (!_loaded) return false;
        _loaded = false;
        return true;
    }

    public void Forget() => _loaded = false;
}

/// <summary>
/// An interstitial of a network that stands in for a real one: a load asks the network, which answers
/// later on its own thread; a loaded advert shows once.
/// </summary>
public abstract class StandInInterstitial : InterstitialAd
{
    readonly LoadedOnce _state = new();

    public sealed override void LoadAd(AdRequest request) => Fetch(_state.Filled(ReportLoaded), ReportFailedToLoad);

    public sealed override bool IsLoaded() => _state.loaded;

    public sealed override void Show()
    {
        if (_state.TakeForShow()) Present();
    }

    public sealed override void Destroy() => _state.Forget();

    /// <summary>Asks the network for an advert; it calls one of the two later.</summary>
    protected abstract void Fetch(Action filled, Action<string> failed);

    /// <summary>Puts the loaded advert on screen.</summary>
    protected abstract void Present();
}

/// <summary>The rewarded video of a stand-in network: it loads as <see cref="StandInInterstitial"/> does, and shows once.</summary>
public abstract class StandInVideo : RewardBasedVideoAd
{
    /// <summary>What a watched video pays.</summary>
    protected static readonly Reward Paid = new("coins", 1);

    readonly LoadedOnce _state = new();

    public sealed override void LoadAd(AdRequest request, string adUnitId) => Fetch(adUnitId, _state.Filled(ReportLoaded), ReportFailedToLoad);

    public sealed override bool IsLoaded() => _state.loaded;

    public sealed override void Show()
    {
        if (_state.TakeForShow()) Present();
    }

    /// <summary>Asks the network for a video of the ad unit; it calls one of the two later.</summary>
    protected abstract void Fetch(string adUnitId, Action filled, Action<string> failed);

    /// <summary>Puts the loaded video on screen; it pays only when watched to the end.</summary>
    protected abstract void Present();
}

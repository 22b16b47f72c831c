using System.Collections;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Progression;

/// <summary>
/// Gold for the time the game was closed: it grows with the time away up to a cap that follows the
/// upgrade prices, and a rewarded video multiplies it. The time of leaving is kept by writing the
/// wall clock every minute while the game runs; a clock set back never moves it back, so setting the
/// clock back and forth pays nothing twice.
/// </summary>
public sealed class OfflineGift : Behaviour
{
    public const long KeeperIntervalMs = 60_000;
    public const int MaxGift = 5000;

    /// <summary>Milliseconds away for the whole cap.</summary>
    public const double FullCapMs = 5_000_000;

    /// <summary>Away this long, a gift that rounds to nothing still pays one coin.</summary>
    public const long LeastAwayMs = 300_000;

    static readonly WaitForSeconds CheckWait = new(0.5f);
    static readonly WaitForSeconds SoundWait = new(0.1f);
    static readonly WaitForSeconds HideWait = new(1.8f);

    public GameObject? popUp;
    public Text? coinText;
    public int coinCollect;
    public GameObject? coinAnimation;
    public Button? x2Button, collectButton;

    /// <summary>The title screen: the popup comes up only over it while no game runs, so a gift counted meanwhile waits for it.</summary>
    public GameObject? titleScreen;

    long _lastKept = long.MinValue;

    /// <summary>The time of leaving as stored, read once: only this component writes it.</summary>
    long _storedLeave = long.MinValue;
    bool _keeping, _closing;
    AdCallBack _onVideo = null!;

    static int Multiplier => MainMenuUI.kXmoneyOffline < 3 ? 2 : MainMenuUI.kXmoneyOffline;

    protected internal override void Awake()
    {
        // Made once: the network may call it on its own thread, so its scene work goes to the main thread.
        _onVideo = state =>
        {
            switch (state)
            {
                case AD_State.AD_REWARD_FAIL: MainThreadDispatcher.Enqueue(PayPlain); break;
                case AD_State.AD_REWARD: MainThreadDispatcher.Enqueue(PayMultiplied); break;
                case AD_State.AD_CLOSE: MainThreadDispatcher.Enqueue(ClosePopup); break;
            }
        };
    }

    protected internal override void Start()
    {
        SetButtons(true);
        if (x2Button != null && x2Button.transform.childCount > 0 && x2Button.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label)
            label.text = MutilLanguage.Instance.getStringWithKey("get_x", "Get x{0}", Multiplier);
        StartCoroutine(CountTimeAway());
    }

    IEnumerator CountTimeAway()
    {
        yield return CheckWait;
        var prices = StoreKeys.DamageMoney.Get() + StoreKeys.BpsMoney.Get();
        var now = Clock.UtcMilliseconds;
        coinCollect = 0;
        if (StoreKeys.QuitTime.exists && long.TryParse(StoreKeys.QuitTime.Get(), out var left))
        {
            _storedLeave = left;
            var away = now - left;
            var cap = Math.Min((double)StoreKeys.Damage.Get() * prices, MaxGift);
            coinCollect = Gift(cap, away);
        }
        _keeping = true;
        KeepTime(now);
        ShowAmount();
        showIfWaiting();
    }

    /// <summary>Brings the popup up over the title screen while a gift waits; the title calls it whenever it shows.</summary>
    public void showIfWaiting()
    {
        if (coinCollect < 1 || popUp == null || popUp.activeSelf || !Game_Controller.isEnd || (titleScreen != null && !titleScreen.activeInHierarchy)) return;
        SetButtons(true);
        popUp.SetActive(true);
    }

    /// <summary>The gold for <paramref name="awayMs"/> milliseconds away under <paramref name="cap"/>; nothing for a clock set back.</summary>
    public static int Gift(double cap, long awayMs)
    {
        if (awayMs <= 0 || cap <= 0) return 0;
        var gift = (int)Math.Min(cap * awayMs / FullCapMs, cap);
        if (gift > MaxGift) gift = MaxGift;
        if (awayMs >= LeastAwayMs && gift == 0) gift = 1;
        return gift;
    }

    void ShowAmount()
    {
        if (coinText != null) coinText.text = MutilLanguage.Instance.getStringWithKey("you_earn_coins", "You earn {0} Coins", CoinUI.Format(coinCollect));
    }

    protected internal override void Update()
    {
        if (_keeping && Clock.UtcMilliseconds - _lastKept >= KeeperIntervalMs) KeepTime(Clock.UtcMilliseconds);
    }

    /// <summary>Leaving for the background counts from now too.</summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (_keeping && paused) KeepTime(Clock.UtcMilliseconds);
    }

    /// <summary>Stores the time of leaving; a stored time later than now (a clock set back) stays.</summary>
    void KeepTime(long now)
    {
        _lastKept = now;
        if (_storedLeave > now) return;
        _storedLeave = now;
        StoreKeys.QuitTime.Set(now);
    }

    void SetButtons(bool usable)
    {
        if (x2Button != null) x2Button.interactable = usable;
        if (collectButton != null) collectButton.interactable = usable;
    }

    public void CollectButton()
    {
        EffectSound.instance?.PlayEffect(Sounds.OfflineCoin);
        SetButtons(false);
        PayPlain();
    }

    void PayPlain() => Pay(coinCollect);

    void PayMultiplied()
    {
        Pay(coinCollect * Multiplier);
        Social_UI.instance?.AniX2Gold?.SetActive(true);
    }

    void Pay(int gold)
    {
        if (coinCollect <= 0) return;
        PlayerprefController.AddIntValue(StoreKeys.Coin, gold);
        FIRhelper.Instance?.addTotalMoneyEarn(gold);
        // Paid once: a late report of the video cannot pay again.
        coinCollect = 0;
        coinAnimation?.SetActive(true);
        ClosePopup();
    }

    public void X2Button()
    {
        SetButtons(false);
        if (MediationAdsHelper.Instance?.showGift(_onVideo) is not 0)
        {
            Toast.Instance?.show(EndUI.NoVideoText);
            CollectButton();
        }
        FIRhelper.Instance?.increasecountClickX2Offline();
        FIRhelper.Instance?.logEvent("click_watch_video_x2_offline");
        AppFlyerHelper.Instance?.trackEvent("watch_x2_offline", "1");
    }

    void ClosePopup()
    {
        if (_closing || popUp == null || !popUp.activeSelf) return;
        _closing = true;
        StartCoroutine(Closing());
    }

    IEnumerator Closing()
    {
        yield return SoundWait;
        EffectSound.instance?.PlayEffect(Sounds.OfflineCoin);
        yield return HideWait;
        CoinUI.instance?.SetCoinText();
        popUp?.SetActive(false);
        _closing = false;
    }

    /// <summary>A game starts: the popup goes at once; a gift not yet taken comes back with the title screen.</summary>
    public void close4play()
    {
        popUp?.SetActive(false);
        _closing = false;
    }
}

using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Progression;

public enum CanonState { BOUGHT = 0, HAVE_NOT_BOUGHT_YET = 1 }

public enum NotBuyState { TRIAL = 0, NOT_TRIAL = 1, BUY_BY_COIN = 2, BUY_BY_ADS = 3 }

/// <summary>
/// The cannon screen's strip of the ten cannons: the player drags it (or presses the arrows beside it); let
/// go, it glides to the nearest cannon (or the one the arrows chose), which grows while its neighbours shrink, plays its idle animation and shows its
/// name and gold price. The buttons below follow the cannon: use it, try it, buy it for gold, or
/// unlock it with a video.
/// </summary>
public sealed class SnapScroll : Behaviour
{
    public const float Spacing = 360f;
    public const float LeastScale = 0.9f, MostScale = 1.6f;
    public const float RestDistance = 0.05f;
    public const int ShownAround = 3;
    public const int VideoCannon = 4;

    /// <summary>The cannons whose pictures play an idle animation and that are tried rather than bought.</summary>
    static readonly int[] SpecialCannons = [1, 2, 7, 8];

    public static SnapScroll? instance;

    public int numberOfCanon;
    public GameObject[] canonImage = [];
    public Vector2[] imagePosition = [];
    public Vector2[] imageScale = [];
    public int imageIndex;
    public RectTransform? contenRect;
    public Vector2 contenPos;
    public bool isScrolling;
    public float snapSpeed = 10f;
    public float scaleOffset = 1f;
    public int[] stateAnimation = [];
    public CanonState currentState;
    public NotBuyState currentNotBuyState;
    public GameObject? playButton;
    public Button? UseButton, useTrialButton, coinButton, adBuyButton;
    public Text? canonNameText, canonCoinPriceText, trialUseButtonText;
    public GameObject? bulletAnimation;

    /// <summary>Shown where a cannon can only be had from the daily gift.</summary>
    public GameObject? giftHint;

    /// <summary>The not-enough-gold popup.</summary>
    public PopupControl? popup;

    public CanonShop? shop;

    AdCallBack _onVideo = null!;

    protected internal override void Awake()
    {
        Singleton.Register(ref instance, this);
        contenRect ??= GetComponent<RectTransform>();
        numberOfCanon = transform.childCount;
        canonImage = new GameObject[numberOfCanon];
        imagePosition = new Vector2[numberOfCanon];
        imageScale = new Vector2[numberOfCanon];
        stateAnimation = new int[numberOfCanon];
        for (var i = 0; i < numberOfCanon; i++)
        {
            canonImage[i] = transform.GetChild(i).gameObject;
            var rt = canonImage[i].GetComponent<RectTransform>();
            imagePosition[i] = -(rt?.anchoredPosition ?? Vector2.Zero);
            imageScale[i] = Vector2.One;
        }
        var current = Math.Clamp(StoreKeys.CurrentCanonIndex.Get(), 0, Math.Max(0, numberOfCanon - 1));
        if (contenRect != null && numberOfCanon > 0) contenRect.anchoredPosition = new Vector2(imagePosition[current].X, contenRect.anchoredPosition.Y);
        // Made once: the network may call it on its own thread; the unlock goes to the main thread.
        _onVideo = state =>
        {
            if (state == AD_State.AD_REWARD) MainThreadDispatcher.Enqueue(() => Catalogue?.buySucCannon(VideoCannon));
        };
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static CanonSciptableObject? Catalogue => CanonSciptableObject.instance;

    /// <summary>Bound to the strip's drag: true when it starts, false when it ends.</summary>
    public void Scrolling(bool isScroll)
    {
        isScrolling = isScroll;
        if (isScroll) _chosen = null;
    }

    /// <summary>The cannon the arrows beside the strip chose, that the strip glides to; null: the nearest.</summary>
    int? _chosen;

    /// <summary>The arrows beside the strip (so the keyboard and the pad can browse too): the next cannon that way, none past the ends.</summary>
    public void StepBy(int direction)
    {
        if (numberOfCanon == 0) return;
        _chosen = Math.Clamp((_chosen ?? imageIndex) + direction, 0, numberOfCanon - 1);
    }

    /// <summary>The picture nearest to the middle for the strip at <paramref name="x"/>; of two as near, the earlier.</summary>
    public int Nearest(float x)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < numberOfCanon; i++)
        {
            var d = MathF.Abs(x - imagePosition[i].X);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The scale a picture grows or shrinks to at <paramref name="distance"/> from the middle.</summary>
    public float TargetScale(float distance) =>
        distance <= 0f ? MostScale : Math.Clamp(1f / (distance / Spacing) * scaleOffset, LeastScale, MostScale);

    protected internal override void FixedUpdate()
    {
        if (contenRect == null || numberOfCanon == 0) return;
        var dt = Time.fixedDeltaTime;
        contenPos = contenRect.anchoredPosition;
        imageIndex = _chosen ?? Nearest(contenPos.X);
        for (var i = 0; i < numberOfCanon; i++)
        {
            var target = TargetScale(MathF.Abs(contenPos.X - imagePosition[i].X));
            var t = SmoothStep(dt * 15f);
            imageScale[i] = new Vector2(imageScale[i].X + (target - imageScale[i].X) * t, imageScale[i].Y + (target - imageScale[i].Y) * t);
            canonImage[i].transform.localScale = new Vector3(imageScale[i].X, imageScale[i].Y, 1f);
        }
        if (Catalogue is { } catalogue)
        {
            if (canonNameText != null) canonNameText.text = catalogue.CanonName(imageIndex);
            if (canonCoinPriceText != null) canonCoinPriceText.text = CoinUI.Format(catalogue.CanonPrice(imageIndex));
        }
        if (isScrolling)
        {
            for (var i = 0; i < numberOfCanon; i++) Rest(i);
            bulletAnimation?.SetActive(false);
            return;
        }
        var goal = imagePosition[imageIndex].X;
        contenRect.anchoredPosition = new Vector2(contenPos.X + (goal - contenPos.X) * MathF.Min(1f, snapSpeed * dt), contenPos.Y);
        if (MathF.Abs(contenRect.anchoredPosition.X - goal) <= RestDistance)
        {
            if (stateAnimation[imageIndex] == 0) Animate(imageIndex);
            bulletAnimation?.SetActive(true);
        }
        else
        {
            for (var i = 0; i < numberOfCanon; i++) Rest(i);
            bulletAnimation?.SetActive(false);
        }
    }

    /// <summary>The smooth step of t in 0..1 (eased at both ends).</summary>
    static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    void Animate(int i)
    {
        stateAnimation[i] = 1;
        canonImage[i].GetComponent<Animator>()?.SetInteger("state", 1);
    }

    void Rest(int i)
    {
        if (stateAnimation[i] == 0) return;
        stateAnimation[i] = 0;
        canonImage[i].GetComponent<Animator>()?.SetInteger("state", 0);
    }

    protected internal override void Update()
    {
        for (var i = 0; i < numberOfCanon; i++) canonImage[i].SetActive(Math.Abs(i - imageIndex) <= ShownAround);
        var owned = CanonSciptableObject.getstatusBuyCn(imageIndex) == 1;
        var inUse = StoreKeys.CurrentCanonIndex.Get() == imageIndex;
        giftHint?.SetActive(false);
        if (owned)
        {
            currentState = CanonState.BOUGHT;
            playButton?.SetActive(inUse);
            Show(UseButton, !inUse);
            Show(useTrialButton, false);
            Show(coinButton, false);
            Show(adBuyButton, false);
            return;
        }
        currentState = CanonState.HAVE_NOT_BOUGHT_YET;
        var trials = CanonTrialController.TrialKey(imageIndex)?.Get() ?? 0;
        currentNotBuyState = Array.IndexOf(SpecialCannons, imageIndex) >= 0
            ? trials > 0 ? NotBuyState.TRIAL : NotBuyState.NOT_TRIAL
            : imageIndex == VideoCannon ? NotBuyState.BUY_BY_ADS : NotBuyState.BUY_BY_COIN;
        Show(UseButton, false);
        playButton?.SetActive(currentNotBuyState == NotBuyState.TRIAL && inUse);
        Show(useTrialButton, currentNotBuyState == NotBuyState.TRIAL && !inUse);
        Show(coinButton, currentNotBuyState == NotBuyState.BUY_BY_COIN);
        Show(adBuyButton, currentNotBuyState == NotBuyState.BUY_BY_ADS);
        giftHint?.SetActive(currentNotBuyState == NotBuyState.NOT_TRIAL);
        if (currentNotBuyState == NotBuyState.TRIAL && trialUseButtonText != null)
            trialUseButtonText.text = MutilLanguage.Instance.getStringWithKey("use_x", "use x{0}", trials);
    }

    static void Show(Button? button, bool shown) => button?.gameObject.SetActive(shown);

    public void CoinBuyButton()
    {
        var catalogue = Catalogue;
        if (catalogue == null) return;
        var price = catalogue.CanonPrice(imageIndex);
        if (StoreKeys.Coin.Get() < price)
        {
            popup?.show();
            return;
        }
        PlayerprefController.AddIntValue(StoreKeys.Coin, -price);
        catalogue.buySucCannon(imageIndex);
        CoinUI.instance?.SetCoinText();
        shop?.Refresh();
    }

    public void AdsBuyButton()
    {
        if (MediationAdsHelper.Instance?.showGift(_onVideo) is not 0) Toast.Instance?.show(EndUI.NoVideoText);
    }

    public void Use_Button() => Use();

    public void UseTrialButton() => Use();

    void Use()
    {
        StoreKeys.CurrentCanonIndex.Set(imageIndex);
        Catalogue?.SetCanonProfile(imageIndex);
    }
}

/// <summary>The gold balance on the cannon screen: plain up to 1000, in the short form above.</summary>
public sealed class CanonShop : Behaviour
{
    public Text? coinText;

    protected internal override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (coinText != null) coinText.text = CoinUI.Format(StoreKeys.Coin.Get());
    }
}

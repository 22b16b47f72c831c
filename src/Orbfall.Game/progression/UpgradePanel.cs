using System.Collections;
using Orbfall.Arena;
using Orbfall.Content;
using Orbfall.Platform;
using Orbfall.Screens;
using Orbfall.Services;

namespace Orbfall.Progression;

/// <summary>
/// The upgrade panel of the title screen: a tab for fire speed and one for damage, a gold and a gem
/// button, the popup that offers a free upgrade for a rewarded video when gold is short, and the timed
/// free-upgrade offer that appears while the player cannot afford the upgrade.
/// </summary>
public sealed class UpgradePanel : Behaviour
{
    public const string FireSpeedTab = "atk";
    public const string DamageTab = "dmg";

    /// <summary>Seconds of not affording the upgrade before the offer is first considered.</summary>
    public const float FreeCheckStartSeconds = 30f;

    /// <summary>Seconds between two looks at the offer after that.</summary>
    public const float FreeCheckEverySeconds = 3f;

    /// <summary>Seconds since the wait last started before an offer may appear.</summary>
    public const int FreeWaitSeconds = 180;

    /// <summary>Gold above the price that the first-run top-up leaves.</summary>
    public const int TopUpMargin = 5;

    public const string StatLineAnimation = "upgrade_text";

    static readonly WaitForSeconds ShowWait = new(0.1f);

    /// <summary>Running counts behind "m_Upgrade_BPS" and "m_Upgrade_Damage".</summary>
    public static int countUpgrade1, countUpgrade2;

    /// <summary>The fire-speed and damage tabs.</summary>
    public Button? atkSpeed, damage;

    /// <summary>Sprites of the selected and the other tab.</summary>
    public string select = Sprites.UiButtonYellow;
    public string unSelect = Sprites.UiButtonBlue;

    public Button? buyButton, buyByGearButton;

    /// <summary>Shown when gold is short; offers a free upgrade for a rewarded video.</summary>
    public GameObject? popupFree;

    /// <summary>Marker beside the gold price while the timed free upgrade is on offer.</summary>
    public GameObject? freeMarker;

    public Text? nameText, priceText, gearText;

    /// <summary>The selected tab: "atk" or "dmg".</summary>
    public Text? upgradeName;

    public Animator? upgradeTextAnmt;

    /// <summary>The damage shown, in tenths.</summary>
    public float Damage;

    /// <summary>Seconds left before the free-upgrade check starts.</summary>
    public float startTimeCheckFree = FreeCheckStartSeconds;

    /// <summary>Seconds since the last free-upgrade check.</summary>
    public float deltimecheckfree;

    /// <summary>Stat of the timed free upgrade being paid for: 0 fire speed, 1 damage.</summary>
    public int typeUpfree;

    internal static void ResetClassState() => countUpgrade1 = countUpgrade2 = 0;

    bool fireSpeedSelected => upgradeName?.text != DamageTab;

    protected internal override void OnEnable() => StartCoroutine(Show());

    protected internal override void Start()
    {
        countUpgrade1 = StoreKeys.MissionUpgradeBps.Get();
        countUpgrade2 = StoreKeys.MissionUpgradeDamage.Get();
    }

    IEnumerator Show()
    {
        yield return ShowWait;
        TopUpOnFirstRun();
        AtkspeedButton();
        // Gem prices that a store of an older version left behind follow the stats again.
        StoreKeys.BpsGear.Set(UpgradeRules.FireSpeedGemPrice(StoreKeys.BpsGear.Get(0), StoreKeys.BulletPerSecond.Get()));
        StoreKeys.DamageGear.Set(UpgradeRules.DamageGemPrice(StoreKeys.DamageGear.Get(), StoreKeys.Damage.Get()));
        ShowTexts();
    }

    /// <summary>The first showing after the first game: a player short of the first price gets it and 5 more.</summary>
    static void TopUpOnFirstRun()
    {
        if (StoreKeys.RunFirstAppPlusCoin.Get() != 1) return;
        StoreKeys.RunFirstAppPlusCoin.Set(2);
        var coin = StoreKeys.Coin.Get();
        var price = StoreKeys.BpsMoney.Get();
        if (coin >= price) return;
        PlayerprefController.AddIntValue(StoreKeys.Coin, price - coin + TopUpMargin);
        CoinUI.instance?.SetCoinText();
    }

    public void AtkspeedButton() => SelectTab(FireSpeedTab);

    public void DamageButton() => SelectTab(DamageTab);

    void SelectTab(string tab)
    {
        if (upgradeName != null) upgradeName.text = tab;
        SetTabSprite(atkSpeed, tab == FireSpeedTab);
        SetTabSprite(damage, tab == DamageTab);
        ShowTexts();
    }

    void SetTabSprite(Button? tab, bool selected)
    {
        if (tab?.GetComponent<Image>() is { } image) image.sprite = selected ? select : unSelect;
    }

    /// <summary>The stats, prices and language the texts were made from.</summary>
    (bool fireSpeed, int bps, int bpsMoney, int bpsGear, float damage, int damageMoney, int damageGear, string language) _shown;

    static (bool, int, int, int, float, int, int, string) Stats(bool fireSpeed) => (fireSpeed, StoreKeys.BulletPerSecond.Get(), StoreKeys.BpsMoney.Get(),
        StoreKeys.BpsGear.Get(0), StoreKeys.Damage.Get(), StoreKeys.DamageMoney.Get(), StoreKeys.DamageGear.Get(), MutilLanguage.Instance.languageInForce);

    /// <summary>Stat line, gold price and gem price of the selected tab.</summary>
    void ShowTexts()
    {
        _shown = Stats(fireSpeedSelected);
        var lang = MutilLanguage.Instance;
        if (fireSpeedSelected)
        {
            SetText(nameText, string.Format(lang.getStringWithKey("fire_speed_curr", "Fire Speed\n{0} bps"), StoreKeys.BulletPerSecond.Get()));
            SetText(priceText, UpgradeRules.PriceText(StoreKeys.BpsMoney.Get()));
            SetText(gearText, StoreKeys.BpsGear.Get(0).ToString());
        }
        else
        {
            Damage = UpgradeRules.DamageTenths(StoreKeys.Damage.Get());
            SetText(nameText, string.Format(lang.getStringWithKey("damage_curr", "Damage\n{0}%"), Damage * 10));
            SetText(priceText, UpgradeRules.PriceText(StoreKeys.DamageMoney.Get()));
            SetText(gearText, StoreKeys.DamageGear.Get().ToString());
        }
    }

    static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    protected internal override void Update()
    {
        var fireSpeed = fireSpeedSelected;
        // A purchase made elsewhere (the menu upgrade panel, the guide, a video), or another language chosen in the settings, shows here at once.
        if (Stats(fireSpeed) != _shown) ShowTexts();
        if (buyByGearButton != null)
            buyByGearButton.interactable = StoreKeys.Gear.Get() >= (fireSpeed ? StoreKeys.BpsGear.Get(0) : StoreKeys.DamageGear.Get());
        WatchFreeOffer(fireSpeed);
    }

    /// <summary>
    /// The timed free upgrade: while the player cannot afford the selected upgrade (and the play version
    /// allows it), a first look after 30 s, then one every 3 s; the offer shows once 180 s have passed
    /// since the wait started and a rewarded video is ready.
    /// </summary>
    void WatchFreeOffer(bool fireSpeed)
    {
        var controller = Game_Controller.instance;
        var price = fireSpeed ? StoreKeys.BpsMoney.Get() : StoreKeys.DamageMoney.Get();
        if (StoreKeys.Coin.Get() >= price || (FIRhelper.Instance?.verplay ?? 0) != 1)
        {
            startTimeCheckFree = FreeCheckStartSeconds;
            if (controller is { isFree: true })
            {
                controller.hideFreeUpgrade();
                freeMarker?.SetActive(false);
            }
            return;
        }
        var dt = Time.deltaTime;
        startTimeCheckFree -= dt;
        deltimecheckfree += dt;
        if (deltimecheckfree < FreeCheckEverySeconds || startTimeCheckFree > 0f) return;
        deltimecheckfree = 0f;
        startTimeCheckFree = -1f;
        var now = NowSeconds();
        var started = StoreKeys.TimeFreeUpgrade.Get();
        if (started == 0)
        {
            resetTime4FreeUpgrade();
            started = now;
        }
        if (controller == null || controller.isFree) return;
        if (now - started < FreeWaitSeconds) return;
        if (MediationAdsHelper.Instance is not { } ads || !ads.isGift4Show()) return;
        controller.isFree = true;
        Social_UI.instance?.FreeUpgrade?.SetActive(true);
        freeMarker?.SetActive(true);
    }

    static int NowSeconds() => (int)(SdkUtil.systemCurrentMiliseconds / 1000);

    /// <summary>
    /// Buys the selected upgrade (fire speed also when <paramref name="upName"/> is "atk") with gold.
    /// While the timed offer shows, the press plays a video instead and takes nothing.
    /// </summary>
    public void BuyButton(string upName)
    {
        var tab = upgradeName?.text ?? FireSpeedTab;
        var fireSpeed = tab == FireSpeedTab || upName == FireSpeedTab;
        if (!fireSpeed && tab != DamageTab) return;
        var controller = Game_Controller.instance;
        if (controller is { isFree: true })
        {
            typeUpfree = fireSpeed ? 0 : 1;
            MediationAdsHelper.Instance?.showGift(OnTimedFreeVideo);
            resetTime4FreeUpgrade();
            return;
        }
        var price = fireSpeed ? StoreKeys.BpsMoney.Get() : StoreKeys.DamageMoney.Get();
        if (StoreKeys.Coin.Get() < price)
        {
            popupFree?.SetActive(true);
            return;
        }
        PlayerprefController.AddIntValue(StoreKeys.Coin, -price);
        RaiseAndCount(fireSpeed);
    }

    /// <summary>Buys the selected upgrade with gems, when there are enough; otherwise nothing happens.</summary>
    public void BuyByGear()
    {
        var fireSpeed = fireSpeedSelected;
        var price = fireSpeed ? StoreKeys.BpsGear.Get(0) : StoreKeys.DamageGear.Get();
        if (price > StoreKeys.Gear.Get()) return;
        PlayerprefController.AddIntValue(StoreKeys.Gear, -price);
        RaiseAndCount(fireSpeed);
        FIRhelper.Instance?.logEvent(fireSpeed ? "upgrade_bps" : "upgrade_damage");
    }

    void RaiseAndCount(bool fireSpeed)
    {
        if (fireSpeed)
        {
            upgradeSpeed();
            countUpgrade1 = UpgradeRules.CountMissionUpgrade(StoreKeys.MissionUpgradeBps);
        }
        else
        {
            upgradeDamage();
            countUpgrade2 = UpgradeRules.CountMissionUpgrade(StoreKeys.MissionUpgradeDamage);
        }
        var controller = Game_Controller.instance;
        controller?.SetCompleteStatus();
        controller?.CheckDailyQuestButton();
    }

    /// <summary>The popup's free upgrade: a rewarded video pays the selected stat; without one ready, the loading popup waits for one.</summary>
    public void onclickFree()
    {
        if (MediationAdsHelper.Instance == null) return;
        if (!ShowPopupVideo()) Social_UI.instance?.ProgressLoadAds?.showPgr(OnVideoReady);
    }

    void OnVideoReady(int statepgr)
    {
        if (statepgr == 1) ShowPopupVideo();
    }

    /// <summary>Shows the popup's video if one is ready; the popup closes behind it, also when the video had to load first.</summary>
    bool ShowPopupVideo()
    {
        if (MediationAdsHelper.Instance?.showGift(OnPopupVideo) is not 0) return false;
        popupFree?.SetActive(false);
        return true;
    }

    // The network reports on its own thread: the grant waits for the main thread.
    void OnPopupVideo(AD_State state)
    {
        if (state == AD_State.AD_REWARD) MainThreadDispatcher.Enqueue(RaiseSelected);
    }

    void OnTimedFreeVideo(AD_State state)
    {
        if (state == AD_State.AD_REWARD) MainThreadDispatcher.Enqueue(RaiseTimedFree);
    }

    void RaiseSelected()
    {
        if (fireSpeedSelected) upgradeSpeed();
        else upgradeDamage();
    }

    void RaiseTimedFree()
    {
        if (typeUpfree == 0) upgradeSpeed();
        else upgradeDamage();
    }

    /// <summary>One more bullet a second; the gold price 10 % up, the gem price from the raised fire speed.</summary>
    public void upgradeSpeed()
    {
        EffectSound.instance?.PlayEffect(UpgradeRules.UpgradeSound);
        var bps = StoreKeys.BulletPerSecond.Get() + UpgradeRules.FireSpeedStep;
        StoreKeys.BulletPerSecond.Set(bps);
        StoreKeys.BpsMoney.Set(UpgradeRules.NextFireSpeedPrice(StoreKeys.BpsMoney.Get()));
        StoreKeys.BpsGear.Set(UpgradeRules.FireSpeedGemPrice(StoreKeys.BpsGear.Get(0), bps));
        AfterRaise("upgrade_bps");
    }

    /// <summary>A tenth more damage; the gold price a tenth up, the gem price from the raised damage.</summary>
    public void upgradeDamage()
    {
        EffectSound.instance?.PlayEffect(UpgradeRules.UpgradeSound);
        var d = StoreKeys.Damage.Get() + UpgradeRules.DamageStep;
        StoreKeys.Damage.Set(d);
        Damage = UpgradeRules.DamageTenths(d);
        StoreKeys.DamageMoney.Set(UpgradeRules.NextDamagePrice(StoreKeys.DamageMoney.Get()));
        StoreKeys.DamageGear.Set(UpgradeRules.DamageGemPrice(StoreKeys.DamageGear.Get(), d));
        AfterRaise("upgrade_damage");
    }

    void AfterRaise(string analyticsEvent)
    {
        ShowTexts();
        upgradeTextAnmt?.Play(StatLineAnimation);
        CoinUI.instance?.SetCoinText();
        CoinUI.instance?.SetGearText();
        FIRhelper.Instance?.logEvent(analyticsEvent);
    }

    /// <summary>Starts the free-upgrade wait again from now and takes the offer down.</summary>
    public void resetTime4FreeUpgrade()
    {
        StoreKeys.TimeFreeUpgrade.Set(NowSeconds());
        deltimecheckfree = 0f;
        freeMarker?.SetActive(false);
        Game_Controller.instance?.hideFreeUpgrade();
    }
}

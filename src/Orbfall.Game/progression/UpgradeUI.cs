using System.Collections;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Progression;

/// <summary>
/// The menu upgrade panel: gold and gem buttons for fire speed and for damage. Its damage price rises
/// by 12 % a purchase (the title screen's panel: 10 %). A button is usable only while the balance covers
/// its price, so the purchases themselves do not compare balances.
/// </summary>
public sealed class UpgradeUI : Behaviour
{
    public const string FireSpeedType = "fire speed";
    public const string DamageType = "damage";

    static readonly WaitForSeconds TextWait = new(0.1f);

    public static UpgradeUI? instance;

    /// <summary>Running counts behind "m_Upgrade_BPS" and "m_Upgrade_Damage".</summary>
    public static int countUpgrade1, countUpgrade2;

    public Button? fireSpeedCoinBt, fireSpeedGearBt, damageCoinBt, damageGearBt;
    public Text? fireSpeedText, damageText, fireSpeedCoinText, damageCoinText, fireSpeedGearText, damageGearText;

    /// <summary>Shown after the first purchase of the stat.</summary>
    public GameObject? fireSpeedEffect, damageEffect;

    /// <summary>Upgrades bought here, as stored under the keys of the same name.</summary>
    public int fireSpeedUpgradeCount, damageUpgradeCount;

    internal static void ResetClassState()
    {
        instance = null;
        countUpgrade1 = countUpgrade2 = 0;
    }

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected internal override void Start() => StartCoroutine(FirstTexts());

    // A purchase on another panel changes prices and stats while this one is hidden: each showing reads
    // them again, so the panel always shows what its buttons charge.
    protected internal override void OnEnable()
    {
        SetText(FireSpeedType);
        SetText(DamageType);
    }

    IEnumerator FirstTexts()
    {
        yield return TextWait;
        SetText(FireSpeedType);
        SetText(DamageType);
        fireSpeedUpgradeCount = StoreKeys.FireSpeedUpgradeCount.Get();
        damageUpgradeCount = StoreKeys.DamageUpgradeCount.Get();
    }

    protected internal override void Update() => CheckAvailableButton();

    public void upgradeByCoinBt(string upgradeType)
    {
        EffectSound.instance?.PlayEffect(UpgradeRules.UpgradeSound);
        DecreaseCoin(upgradeType);
        AfterPurchase(upgradeType);
        CoinUI.instance?.SetCoinText();
        Count(upgradeType);
    }

    public void upgradeByGearBt(string upgradeType)
    {
        EffectSound.instance?.PlayEffect(UpgradeRules.UpgradeSound);
        DecreaseGear(upgradeType);
        AfterPurchase(upgradeType);
        CoinUI.instance?.SetGearText();
        Count(upgradeType);
    }

    void AfterPurchase(string upgradeType)
    {
        SetNewStats(upgradeType);
        SetText(upgradeType);
        EnableEffect(upgradeType);
    }

    void Count(string upgradeType)
    {
        CheckAvailableButton();
        if (upgradeType == FireSpeedType) StoreKeys.FireSpeedUpgradeCount.Set(++fireSpeedUpgradeCount);
        else StoreKeys.DamageUpgradeCount.Set(++damageUpgradeCount);
        checkAchivement(upgradeType);
    }

    public void DecreaseCoin(string upgradeType) =>
        PlayerprefController.AddIntValue(StoreKeys.Coin, -(upgradeType == FireSpeedType ? StoreKeys.BpsMoney.Get() : StoreKeys.DamageMoney.Get()));

    public void DecreaseGear(string upgradeType) =>
        PlayerprefController.AddIntValue(StoreKeys.Gear, -(upgradeType == FireSpeedType ? StoreKeys.BpsGear.Get() : StoreKeys.DamageGear.Get()));

    /// <summary>Raises the stat by one step; the gem price follows the stat as it was before the raise.</summary>
    public void SetNewStats(string upgradeType)
    {
        if (upgradeType == FireSpeedType)
        {
            StoreKeys.BpsMoney.Set(UpgradeRules.NextFireSpeedPrice(StoreKeys.BpsMoney.Get()));
            var bps = StoreKeys.BulletPerSecond.Get();
            StoreKeys.BpsGear.Set(UpgradeRules.FireSpeedGemPrice(StoreKeys.BpsGear.Get(), bps));
            StoreKeys.BulletPerSecond.Set(bps + UpgradeRules.FireSpeedStep);
        }
        else
        {
            StoreKeys.DamageMoney.Set(UpgradeRules.NextMenuDamagePrice(StoreKeys.DamageMoney.Get()));
            var d = StoreKeys.Damage.Get();
            StoreKeys.DamageGear.Set(UpgradeRules.DamageGemPrice(StoreKeys.DamageGear.Get(), d));
            StoreKeys.Damage.Set(d + UpgradeRules.DamageStep);
        }
    }

    /// <summary>Gold price, gem price and stat line of one stat.</summary>
    public void SetText(string upgradeType)
    {
        if (upgradeType == FireSpeedType)
        {
            Show(fireSpeedCoinText, UpgradeRules.PriceText(StoreKeys.BpsMoney.Get()));
            Show(fireSpeedGearText, StoreKeys.BpsGear.Get().ToString());
            Show(fireSpeedText, StoreKeys.BulletPerSecond.Get() + " bps");
        }
        else
        {
            Show(damageCoinText, UpgradeRules.PriceText(StoreKeys.DamageMoney.Get()));
            Show(damageGearText, StoreKeys.DamageGear.Get().ToString());
            Show(damageText, UpgradeRules.DamagePercent(StoreKeys.Damage.Get()) + " % power");
        }
    }

    static void Show(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    public void EnableEffect(string upgradeType)
    {
        var effect = upgradeType == FireSpeedType ? fireSpeedEffect : damageEffect;
        if (effect != null && !effect.activeSelf) effect.SetActive(true);
    }

    /// <summary>A gold button is usable while there is gold for its price, a gem button while there are gems for its price.</summary>
    public void CheckAvailableButton()
    {
        var coin = StoreKeys.Coin.Get();
        var gear = StoreKeys.Gear.Get();
        SetUsable(fireSpeedCoinBt, coin > 0 && coin >= StoreKeys.BpsMoney.Get());
        SetUsable(damageCoinBt, coin > 0 && coin >= StoreKeys.DamageMoney.Get());
        SetUsable(fireSpeedGearBt, gear > 0 && gear >= StoreKeys.BpsGear.Get());
        SetUsable(damageGearBt, gear > 0 && gear >= StoreKeys.DamageGear.Get());
    }

    static void SetUsable(Button? button, bool usable)
    {
        if (button != null) button.interactable = usable;
    }

    /// <summary>One purchase on the mission counter of the stat and on its achievement counter.</summary>
    public void checkAchivement(string typeupdate)
    {
        var fireSpeed = typeupdate == FireSpeedType;
        if (fireSpeed) countUpgrade1 = UpgradeRules.CountMissionUpgrade(StoreKeys.MissionUpgradeBps);
        else countUpgrade2 = UpgradeRules.CountMissionUpgrade(StoreKeys.MissionUpgradeDamage);
        var controller = Game_Controller.instance;
        controller?.SetCompleteStatus();
        controller?.CheckDailyQuestButton();
        PlayerprefController.AddIntValue(fireSpeed ? StoreKeys.BpsAchievement : StoreKeys.DmgAchievement, 1);
    }
}

using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;

namespace Orbfall.Screens;

/// <summary>The upgrade guide: an overlay that points a new player, once the gold covers it, to the first fire-speed upgrade.</summary>
public sealed class GuideControl : Behaviour
{
    /// <summary>The page that points to the fire-speed upgrade.</summary>
    public const int UpgradePage = 1;

    /// <summary>The guide's upgrade page is up; the title screen keeps the banner away meanwhile.</summary>
    public static bool isShowGuiUpgrade;

    /// <summary>Price on the guide's upgrade button.</summary>
    public Text? txtbtPrice;

    /// <summary>The object of the upgrade panel the guide buys through.</summary>
    public GameObject? pannelUpgrade;

    public GameObject? suggesUpgrade, suggestBuy;

    /// <summary>The page last asked for.</summary>
    public int _idxSHow;

    internal static void ResetClassState() => isShowGuiUpgrade = false;

    public void showGuide(int idx)
    {
        _idxSHow = idx;
        if (idx != UpgradePage) return;
        isShowGuiUpgrade = true;
        MediationAdsHelper.Instance?.hideBanner();
        if (txtbtPrice != null) txtbtPrice.text = StoreKeys.BpsMoney.Get().ToString();
        gameObject.SetActive(true);
        suggesUpgrade?.SetActive(true);
        suggestBuy?.SetActive(false);
    }

    /// <summary>Buys one fire-speed upgrade through the panel; the guide is done for good.</summary>
    public void onclicjUpgrade()
    {
        pannelUpgrade?.GetComponent<UpgradePanel>()?.BuyButton(UpgradePanel.FireSpeedTab);
        gameObject.SetActive(false);
        isShowGuiUpgrade = false;
        MediationAdsHelper.Instance?.showBanner();
        StoreKeys.IsShowGuide.Set(1);
    }

    /// <summary>
    /// Closes the guide; it comes back at a later end screen while the gold covers the price. Its
    /// upgrade page is no longer up, so the flag that keeps the banner away goes down with it.
    /// </summary>
    public void onclickClose1()
    {
        gameObject.SetActive(false);
        isShowGuiUpgrade = false;
    }
}

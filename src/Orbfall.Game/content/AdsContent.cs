/*
 * Builds the object tree that the ad scheduler lives in and hands back the scheduler component.
 * Build makes one root, hangs two canvases under it, the start overlay and the waiting popup, and
 * adds the scheduler to the root last. The scheduler gets the overlay through a field, while the
 * popup is reached by searching the root's children with FindWaitingPopup. The overlay is left
 * active and the popup starts hidden.
 */
using System.Numerics;
using Orbfall.Platform;
using Orbfall.Services;

namespace Orbfall.Content;

/// <summary>The ad scheduler as the first scene holds it: its account from the network's settings, the start-advert overlay and the waiting popup.</summary>
public static class AdsContent
{
    /// <summary>Above every panel of the game.</summary>
    public const int StartOverlayOrder = 900;

    /// <summary>
    /// Lower than StartOverlayOrder (800 against 900), so the start overlay covers the popup if
    /// both are up.
    /// </summary>
    public const int WaitingPopupOrder = 800;

    /// <summary>Builds the scheduler (it keeps itself through scene loads, with its children).</summary>
    public static MediationAdsHelper Build()
    {
        // Read once: the flags and ids are copied into the helper below, so Ports.Ads must have
        // its settings before Build is called.
        var account = Ports.Ads.settings;
        var root = new GameObject("MediationAdsHelper");
        var helper = new MediationAdsHelper
        {
            canvasloadstartads = StartOverlay(root.transform),
            isUseBannerAd = account.isUseBannerAd,
            isUseInterstitalAd = account.isUseInterstitalAd,
            isUseRewardedAd = account.isUseRewardedAd,
            admodeId = new AdsId
            {
                andappid = account.appId,
                andBannerId = account.bannerId,
                andFullId = account.interstitialId,
                andRewardId = account.rewardedId,
            },
        };
        // Must hang under the same root as the helper, because FindWaitingPopup looks only there;
        // it is in place before the helper is added.
        WaitingPopup(root.transform);
        root.AddComponent(helper);
        return helper;
    }

    /// <summary>The waiting popup of the scheduler's object.</summary>
    public static ProgressAdssControl? FindWaitingPopup(MediationAdsHelper helper) =>
        helper.GetComponentInChildren<ProgressAdssControl>(includeInactive: true);

    static GameObject StartOverlay(Transform parent)
    {
        var canvas = UiParts.Canvas("CanvasLoadStartAds", StartOverlayOrder, parent);
        var ui = canvas.transform;
        UiParts.Backdrop("shade", ui, UiParts.Ink);
        UiParts.Unlocalised(UiParts.Label("title", ui, "ORBFALL", 150f, UiParts.Gold, new Vector2(0.5f), new Vector2(0f, 160f), new Vector2(1000f, 200f)));
        UiParts.Label("loading", ui, "Loading...", 64f, UiParts.Cream, new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(800f, 100f));
        // The component receives the very canvas it sits on.
        canvas.gameObject.AddComponent(new Loadingadsstrt { mCv = canvas });
        return canvas.gameObject;
    }

    static void WaitingPopup(Transform parent)
    {
        var canvas = UiParts.Canvas("ProgressLoadAds", WaitingPopupOrder, parent);
        var ui = canvas.transform;
        UiParts.Backdrop("shade", ui, UiParts.Dim);
        var card = UiParts.Picture("card", ui, Sprites.UiPanel, UiParts.Cream, new Vector2(0.5f), Vector2.Zero, new Vector2(760f, 420f)).transform;
        var spinner = UiParts.Label("pnpgr", card, "Loading video...", 56f, UiParts.Ink, new Vector2(0.5f), Vector2.Zero, new Vector2(700f, 120f)).gameObject;
        // Same place and size as the spinner text, so the two would overlap if shown together;
        // this one starts hidden.
        var notice = UiParts.Label("toast", card, "No video available!", 56f, UiParts.Ink, new Vector2(0.5f), Vector2.Zero, new Vector2(700f, 120f)).gameObject;
        notice.SetActive(false);
        // Hiding the whole canvas is why FindWaitingPopup has to include inactive objects.
        canvas.gameObject.SetActive(false);
        canvas.gameObject.AddComponent(new ProgressAdssControl { pnpgr = spinner, toast = notice });
    }
}

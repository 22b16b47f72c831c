using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Screens;
using Orbfall.Services;
using Orbfall.Waves;

namespace Orbfall.Content;

/// <summary>
/// The title screen as a scene editor would hold it, on a canvas above the play display: the logo and
/// the player's standing at the top, the mode switch and the play button, the upgrade panel at the
/// bottom under the cannon, and the popups it opens (the menu upgrade panel, the online notice, the
/// upgrade guide, the free-upgrade popup).
/// </summary>
public static class TitleScreenContent
{
    public const int CanvasOrder = 20;

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Middle = new(0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The title screen's slide when a swipe starts a game; it is rewound whenever the screen shows again.</summary>
    static readonly AnimatorController TitleAnimations = new AnimatorController { defaultState = "main_menu_idle" }
        .Add(new AnimationState("main_menu_idle", 0f, loop: false, static (a, _) => Slide(a, 0f)))
        .Add(new AnimationState(MainUI.MoveAnimation, 0.5f, loop: false, static (a, t) => Slide(a, t)));

    static void Slide(Animator a, float t)
    {
        if (a.GetComponent<CanvasGroup>() is { } group) group.alpha = 1f - t;
        if (a.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(0f, 600f * t * t);
    }

    /// <summary>Builds the title screen, shown, over the arena's play display.</summary>
    public static MainUI Build(ArenaScene.Handles arena)
    {
        var canvas = new GameObject("TitleCanvas").AddComponent(new Canvas { sortingOrder = CanvasOrder }).transform;
        var root = UiParts.Stretched("MainUI", canvas);
        root.AddComponent<CanvasGroup>();
        root.AddComponent(new Animator { controller = TitleAnimations });
        root.AddComponent<RewindOnShow>();
        var title = root.transform;

        // Drawn first, so everything on the screen lies above it: a press here may become a swipe.
        var swipeArea = UiParts.Stretched("swipeArea", title);
        swipeArea.AddComponent(new Image { color = Color.clear });

        UiParts.Unlocalised(UiParts.Label("logo", title, "ORBFALL", 160f, UiParts.Gold, Top, new Vector2(0f, -320f), new Vector2(1000f, 190f)));
        var trophyText = Standing(title, "trophy", Sprites.UiIconTrophy, "TROPHIES", -330f);
        var highScoreText = Standing(title, "best", Sprites.UiIconTrophy, "BEST", 0f);
        var levelText = Standing(title, "level", Sprites.UiCircle, "LEVEL", 330f);

        ModeSwitch(title);

        var upgradePanel = UpgradePanelContent(title, canvas, out var freeUpgradeMarker);
        var upgradeUI = MenuUpgradePanel(canvas);
        Button(title, "upgradesButton", Sprites.UiButtonBlue, "ALL\nUPGRADES", 40f, Bottom, new Vector2(-400f, 760f), new Vector2(220f, 150f),
            () => upgradeUI.SetActive(true));
        MissionsContent.Build(title, canvas);

        var guide = Guide(canvas, upgradePanel.gameObject);
        var fadeIn = FadeCover(canvas);

        var social = root.AddComponent(new Social_UI
        {
            poupRate = EndScreensContent.BuildStarRatePopup(canvas).gameObject,
            FreeUpgrade = freeUpgradeMarker,
            guideline = guide,
            ProgressLoadAds = MediationAdsHelper.Instance is { } ads ? AdsContent.FindWaitingPopup(ads) : null,
        });
        RankingContent.BuildSocialBar(title, social);
        social.rankingPanel = RankingContent.BuildPanel(canvas);

        var dailyGift = GiftsContent.BuildDailyGift(canvas);
        IconButton(title, "giftButton", Sprites.UiButtonYellow, Sprites.UiIconGift, new Vector2(-460f, -340f), () => dailyGift.gameObject.SetActive(true));
        var settings = SettingsContent.Build(canvas);
        IconButton(title, "settingsButton", Sprites.UiButtonBlue, Sprites.UiIconGear, new Vector2(460f, -340f), () => settings.transform.parent!.gameObject.SetActive(true));
        IconButton(title, "rateButton", Sprites.UiButtonBlue, Sprites.UiIconStar, new Vector2(460f, -1010f), social.RateButton);

        var main = root.AddComponent(new MainUI
        {
            DailyGiftControll = dailyGift,
            ingameUI = arena.display.gameObject,
            player = arena.cannon,
            trophyText = trophyText,
            highScoreText = highScoreText,
            levelText = levelText,
            fadeIn = fadeIn,
            swipeArea = swipeArea,
        });
        var cannons = CannonScreenContent.Build(canvas);
        IconButton(title, "cannonsButton", Sprites.UiButtonBlue, Sprites.UiIconCannon, new Vector2(445f, -890f), () => cannons.transform.parent!.parent!.parent!.gameObject.SetActive(true));
        Button(title, "playButton", Sprites.UiButton, "TAP TO PLAY", 72f, Top, new Vector2(0f, -890f), new Vector2(640f, 160f),
            () => main.aTapToPlayButton(Game_Controller.gameMode)).WithShortcut(Key.Enter);
        main.popupoff = GiftsContent.BuildOfflineGift(canvas, root, arena.counters.coinText?.transform.parent?.gameObject);
        var hint = UiParts.Label("swipeHint", title, "or swipe to play", 44f, UiParts.Cream, Top, new Vector2(0f, -1005f), new Vector2(700f, 60f));
        // The hint reads on whichever background is drawn; the background sets its colour.
        arena.background.swiptoplay = hint;
        root.AddComponent(new SpawnDemoBall { ball = BallContent.BallTemplate(), topBar = arena.counters.coinText?.transform.parent?.gameObject.GetComponent<RectTransform>() });
        return main;
    }

    /// <summary>A small square button of the title's top corners with a picture in place of a label.</summary>
    static Button IconButton(Transform parent, string name, string sprite, string icon, Vector2 position, Action onClick)
    {
        var button = UiParts.Button(name, parent, sprite, "", Top, position, new Vector2(130f, 130f), onClick);
        UiParts.Picture("icon", button.transform, icon, Color.white, Middle, new Vector2(0f, 6f), new Vector2(86f, 86f));
        return button;
    }

    /// <summary>One figure of the player's standing: an icon, a caption and the number below.</summary>
    static Text Standing(Transform parent, string name, string icon, string caption, float x)
    {
        var card = UiParts.Rect(name, parent, Top, new Vector2(x, -540f), new Vector2(300f, 170f));
        card.AddComponent(new Image { sprite = Sprites.UiPanel, color = UiParts.Ink.WithAlpha(0.6f), raycastTarget = false });
        UiParts.Picture("icon", card.transform, icon, UiParts.Gold, new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(70f, 70f));
        UiParts.Label("caption", card.transform, caption, 34f, UiParts.Cream, Middle, new Vector2(30f, 40f), new Vector2(220f, 50f));
        var value = UiParts.Label("value", card.transform, "0", 64f, Color.white, Middle, new Vector2(30f, -25f), new Vector2(220f, 80f));
        // A best score of many digits shrinks to stay beside the icon.
        value.resizeTextForBestFit = true;
        return value;
    }

    static SwichModeUI ModeSwitch(Transform parent)
    {
        var row = UiParts.Rect("SwichModeUI", parent, Top, new Vector2(0f, -720f), new Vector2(1000f, 130f));
        // Hidden until its buttons are in place: the switch highlights "level" as it is shown.
        row.SetActive(false);
        var modes = row.AddComponent<SwichModeUI>();
        string[] labels = ["ENDLESS", "LEVEL", "ONLINE"];
        for (var i = 0; i < labels.Length; i++)
        {
            var index = i;
            var button = Button(row.transform, labels[i].ToLowerInvariant(), modes.blue, labels[i], 48f, Middle,
                new Vector2((i - 1) * 330f, 0f), new Vector2(300f, 120f), () => modes.OnClickButton(index));
            modes.buttons[i] = button.gameObject;
        }
        // The versus mode is built after the title screen; its entry panel opens from here.
        modes.buttons[SwichModeUI.OnlineIndex]!.GetComponent<Button>()!.onClick.AddListener(() => Versus.MultiplayerController.instance?.OnlineButton());
        row.SetActive(true);
        return modes;
    }

    /// <summary>The upgrade panel on a card under the cannon: two tabs, the stat line, a gold and a gem button.</summary>
    /// <summary>The upgrade panel on <paramref name="parent"/>; its popup goes on <paramref name="popupParent"/>, above everything it must cover.</summary>
    internal static UpgradePanel UpgradePanelContent(Transform parent, Transform popupParent, out GameObject freeUpgradeMarker)
    {
        // Above the bottom tenth of the screen, so the earth under the arena still shows there.
        var card = UiParts.Rect("UpgradePanel", parent, Bottom, new Vector2(0f, 430f), new Vector2(1000f, 460f));
        card.AddComponent(new Image { sprite = Sprites.UiPanel, color = UiParts.Cream });
        card.SetActive(false);
        var panel = card.AddComponent<UpgradePanel>();
        var c = card.transform;

        var upgradeName = UiParts.Unlocalised(UiParts.Label("upgradeName", c, UpgradePanel.FireSpeedTab, 10f, Color.clear, Middle, Vector2.Zero, Vector2.One));
        upgradeName.gameObject.SetActive(false);
        panel.upgradeName = upgradeName;

        panel.atkSpeed = Button(c, "atkSpeed", panel.select, "FIRE SPEED", 46f, Middle, new Vector2(-235f, 160f), new Vector2(440f, 110f), panel.AtkspeedButton);
        panel.damage = Button(c, "damage", panel.unSelect, "DAMAGE", 46f, Middle, new Vector2(235f, 160f), new Vector2(440f, 110f), panel.DamageButton);

        panel.nameText = UiParts.Label("nameText", c, "", 58f, UiParts.Ink, Middle, new Vector2(0f, 30f), new Vector2(900f, 140f));
        panel.upgradeTextAnmt = panel.nameText.gameObject.AddComponent(new Animator { controller = StatLinePop });

        panel.buyButton = Button(c, "buyButton", Sprites.UiButton, "", 60f, Middle, new Vector2(-235f, -140f), new Vector2(440f, 140f),
            () => panel.BuyButton(""));
        panel.priceText = PriceOnButton(panel.buyButton, Sprites.UiIconCoin);
        panel.freeMarker = UiParts.Label("free", panel.buyButton.transform, "FREE", 40f, UiParts.Gold, new Vector2(1f), new Vector2(-40f, -10f), new Vector2(140f, 60f)).gameObject;
        panel.freeMarker.SetActive(false);

        panel.buyByGearButton = Button(c, "buyByGearButton", Sprites.UiButtonBlue, "", 60f, Middle, new Vector2(235f, -140f), new Vector2(440f, 140f), panel.BuyByGear);
        panel.gearText = PriceOnButton(panel.buyByGearButton, Sprites.UiIconGem);

        freeUpgradeMarker = UiParts.Label("FreeUpgrade", c, "FREE UPGRADE!", 48f, UiParts.Gold, Top, new Vector2(0f, 40f), new Vector2(600f, 70f)).gameObject;
        freeUpgradeMarker.SetActive(false);

        panel.popupFree = FreeUpgradePopup(popupParent, panel);
        card.SetActive(true);
        return panel;
    }

    static readonly AnimatorController StatLinePop = new AnimatorController()
        .Add(new AnimationState(UpgradePanel.StatLineAnimation, 0.25f, loop: false, static (a, t) =>
        {
            var s = 1f + 0.15f * MathF.Sin(t * MathF.PI);
            a.transform.localScale = new Vector3(s, s, 1f);
        }));

    /// <summary>A button of the title screen: the game's button with its label at <paramref name="fontSize"/>.</summary>
    static Button Button(Transform parent, string name, string sprite, string label, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var button = UiParts.Button(name, parent, sprite, label, anchor, position, size, onClick);
        UiParts.LabelOf(button).fontSize = fontSize;
        return button;
    }

    /// <summary>An icon at the left of a button; the button's label, beside it, shows the price.</summary>
    static Text PriceOnButton(Button button, string icon)
    {
        var b = button.transform;
        var iconSize = button.rectTransform.sizeDelta.Y * 0.55f;
        UiParts.Picture("icon", b, icon, Color.white, new Vector2(0f, 0.5f), new Vector2(iconSize / 2f + 24f, 0f), new Vector2(iconSize, iconSize));
        var label = UiParts.LabelOf(button);
        label.rectTransform.offsetMin = new Vector2(iconSize + 24f, 0f);
        label.resizeTextForBestFit = true;
        return label;
    }

    static GameObject FreeUpgradePopup(Transform parent, UpgradePanel panel)
    {
        var popup = UiParts.Panel("popupFree", parent, new Vector2(860f, 720f), out var card);
        UiParts.Label("title", card, "NOT ENOUGH GOLD", 72f, UiParts.Ink, Middle, new Vector2(0f, 240f), new Vector2(800f, 110f));
        UiParts.Label("message", card, "Watch a video for\na free upgrade!", 52f, UiParts.Ink, Middle, new Vector2(0f, 70f), new Vector2(800f, 170f));
        Button(card, "free", Sprites.UiButtonYellow, "FREE UPGRADE", 56f, Middle, new Vector2(0f, -100f), new Vector2(560f, 140f), panel.onclickFree);
        Button(card, "close", Sprites.UiButtonBlue, "LATER", 44f, Middle, new Vector2(0f, -240f), new Vector2(300f, 90f), () => popup.SetActive(false)).WithShortcut(Key.Escape);
        return popup;
    }

    /// <summary>The menu upgrade panel: a row per stat with its line, a gold and a gem button, and the glow shown after a purchase.</summary>
    static GameObject MenuUpgradePanel(Transform canvas)
    {
        var popup = UiParts.Panel("UpgradeUI", canvas, new Vector2(960f, 900f), out var card);
        var ui = popup.AddComponent<UpgradeUI>();
        UiParts.Label("title", card, "UPGRADES", 90f, UiParts.Ink, Middle, new Vector2(0f, 350f), new Vector2(900f, 120f));
        ui.fireSpeedText = Row(card, "fireSpeed", "FIRE SPEED", 150f, UpgradeUI.FireSpeedType, ui, out ui.fireSpeedCoinBt, out ui.fireSpeedCoinText,
            out ui.fireSpeedGearBt, out ui.fireSpeedGearText, out ui.fireSpeedEffect);
        ui.damageText = Row(card, "damage", "DAMAGE", -150f, UpgradeUI.DamageType, ui, out ui.damageCoinBt, out ui.damageCoinText,
            out ui.damageGearBt, out ui.damageGearText, out ui.damageEffect);
        Button(card, "close", Sprites.UiButtonBlue, "CLOSE", 48f, Middle, new Vector2(0f, -360f), new Vector2(320f, 110f), () => popup.SetActive(false)).WithShortcut(Key.Escape);
        return popup;
    }

    static Text Row(Transform card, string name, string caption, float y, string upgradeType, UpgradeUI ui,
        out Button? coinBt, out Text? coinText, out Button? gearBt, out Text? gearText, out GameObject? effect)
    {
        var row = UiParts.Rect(name, card, Middle, new Vector2(0f, y), new Vector2(900f, 260f)).transform;
        // Inside the card's border: captions on the left, the two price buttons on the right.
        UiParts.Label("caption", row, caption, 50f, UiParts.Ink, Middle, new Vector2(-250f, 60f), new Vector2(340f, 70f));
        var statText = UiParts.Label("stat", row, "", 56f, UiParts.Ink, Middle, new Vector2(-250f, -30f), new Vector2(340f, 90f));
        statText.resizeTextForBestFit = true;
        var glow = UiParts.Picture("effect", row, Sprites.FxGlow, UiParts.Gold.WithAlpha(0.8f), Middle, new Vector2(-380f, 60f), new Vector2(60f, 60f)).gameObject;
        glow.SetActive(false);
        effect = glow;
        var coin = Button(row, "coinBt", Sprites.UiButton, "", 50f, Middle, new Vector2(50f, 0f), new Vector2(260f, 130f), () => ui.upgradeByCoinBt(upgradeType));
        coinBt = coin;
        coinText = PriceOnButton(coin, Sprites.UiIconCoin);
        var gear = Button(row, "gearBt", Sprites.UiButtonBlue, "", 50f, Middle, new Vector2(310f, 0f), new Vector2(180f, 130f), () => ui.upgradeByGearBt(upgradeType));
        gearBt = gear;
        gearText = PriceOnButton(gear, Sprites.UiIconGem);
        return statText;
    }

    /// <summary>The upgrade guide: a dimmed cover with its upgrade page; its second page is not used by the game.</summary>
    static GuideControl Guide(Transform canvas, GameObject upgradePanel)
    {
        var popup = UiParts.Panel("GuideControl", canvas, new Vector2(860f, 620f), out var card);
        var guide = popup.AddComponent(new GuideControl { pannelUpgrade = upgradePanel });
        var page = UiParts.Stretched("suggesUpgrade", card).transform;
        UiParts.Label("title", page, "UPGRADE TIME!", 80f, UiParts.Ink, Middle, new Vector2(0f, 200f), new Vector2(800f, 110f));
        UiParts.Label("message", page, "Your gold buys a faster\ncannon. Try it!", 52f, UiParts.Ink, Middle, new Vector2(0f, 50f), new Vector2(800f, 170f));
        var buy = Button(page, "upgrade", Sprites.UiButton, "", 56f, Middle, new Vector2(0f, -130f), new Vector2(480f, 150f), guide.onclicjUpgrade);
        guide.txtbtPrice = PriceOnButton(buy, Sprites.UiIconCoin);
        UiParts.Unlocalised(UiParts.LabelOf(Button(page, "close", Sprites.UiButtonBlue, "X", 50f, new Vector2(1f), new Vector2(-60f, -60f), new Vector2(100f, 100f), guide.onclickClose1).WithShortcut(Key.Escape)));
        guide.suggesUpgrade = page.gameObject;
        var buyPage = UiParts.Stretched("suggestBuy", card);
        buyPage.SetActive(false);
        guide.suggestBuy = buyPage;
        return guide;
    }

    static GameObject FadeCover(Transform canvas)
    {
        var cover = UiParts.Stretched("fadeIn", canvas);
        cover.AddComponent(new Image { color = Color.white, raycastTarget = false });
        cover.AddComponent<FadeOut>();
        cover.SetActive(false);
        return cover;
    }
}

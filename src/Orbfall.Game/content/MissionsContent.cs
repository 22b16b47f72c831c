/*
 * Lays out the daily missions popup and the title button that opens it, and hands each picture,
 * text and button to the component that keeps it up to date. Build makes the popup first, and
 * Popup fills its card through QuestBar and one MissionPanel call for each mission. The quest and
 * mission components all sit on the popup's root, not on their rows, and the reward buttons call
 * straight back into them. The glow and the marker go to the game controller, which must therefore
 * exist before Build runs if they are ever to be shown.
 */
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Content;

/// <summary>
/// The daily missions popup: the daily quest's five segments and three rewards at the top, the five
/// mission panels below, each with its picture, text, progress and reward button; and the title
/// screen's button that opens it, with the marker that tells something can be taken.
/// </summary>
public static class MissionsContent
{
    static readonly Vector2 Middle = new(0.5f);
    /// <summary>
    /// Anchors the title button to the middle of the bottom edge, so it keeps its height above that
    /// edge on screens of any shape.
    /// </summary>
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Color RowColor = Color.FromHex(0xF4E7C9);
    static readonly Color Done = Color.FromHex(0x2E9E48);

    /// <summary>
    /// Rows are 192 high and 206 apart, so 14 stays free between them. Their centres run 290, 84,
    /// -122, -328, -534; the last ends at -630, above the close button's top at -680, so a sixth
    /// row would not fit.
    /// </summary>
    const float RowWidth = 920f, RowHeight = 192f, RowStep = 206f, FirstRowY = 290f;

    /// <summary>The popup on <paramref name="canvas"/> and its button on the title screen; the marker goes to the game controller.</summary>
    public static GameObject Build(Transform title, Transform canvas)
    {
        // Made before the button, whose click handler captures it.
        var popup = Popup(canvas);
        var button = UiParts.Button("dailyQuestButton", title, Sprites.UiButtonYellow, "MISSIONS", Bottom, new Vector2(400f, 760f), new Vector2(220f, 150f),
            () => popup.SetActive(true));
        var label = UiParts.LabelOf(button);
        label.fontSize = 40f;
        label.rectTransform.offsetMin = new Vector2(0f, 0f);
        // Pulls the label's top edge down by 50, so the word stays in the lower part of the
        // button, under the icon.
        label.rectTransform.offsetMax = new Vector2(0f, -50f);
        UiParts.Picture("icon", button.transform, Sprites.UiIconGift, Color.white, Middle, new Vector2(0f, 28f), new Vector2(70f, 70f));
        // Same corner and offset as the marker below, but made earlier and twice as wide, so it
        // shows as a halo behind it.
        var glow = UiParts.Picture("effect", button.transform, Sprites.FxGlow, UiParts.Gold.WithAlpha(0.9f), new Vector2(1f), new Vector2(-18f, -18f), new Vector2(110f, 110f)).gameObject;
        glow.AddComponent<Pulse>();
        var marker = UiParts.Picture("statusImage", button.transform, Sprites.UiCircle, Color.FromHex(0xFF3B30), new Vector2(1f), new Vector2(-18f, -18f), new Vector2(56f, 56f));
        UiParts.Label("mark", marker.transform, "!", 44f, Color.white, Middle, Vector2.Zero, new Vector2(56f, 56f));
        glow.SetActive(false);
        marker.gameObject.SetActive(false);
        // With no controller both simply stay hidden, and the button still opens the popup.
        if (Game_Controller.instance is { } controller)
        {
            controller.statusImage = marker;
            controller.effect = glow;
        }
        return popup;
    }

    static GameObject Popup(Transform canvas)
    {
        var popup = UiParts.Panel("DailyMissionUI", canvas, new Vector2(1000f, 1660f), out var card);
        // Raised, so the sponsor strip at the bottom of the screen never covers the close button.
        card.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 60f);
        // The panels' components start while hidden, so the quest reads the store only when first shown.
        var quest = popup.AddComponent<DailyMissionUI>();
        UiParts.Label("title", card, "DAILY MISSIONS", 80f, UiParts.Ink, Middle, new Vector2(0f, 745f), new Vector2(900f, 110f));
        var coins = UiParts.Rect("coins", card, Middle, new Vector2(-330f, 650f), new Vector2(260f, 80f));
        coins.AddComponent(new Image { sprite = Sprites.UiPanel, color = UiParts.Ink.WithAlpha(0.85f), raycastTarget = false });
        UiParts.Picture("icon", coins.transform, Sprites.UiIconCoin, Color.white, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(60f, 60f));
        quest.coinText = UiParts.Label("coinText", coins.transform, "0", 44f, Color.white, Middle, new Vector2(30f, 0f), new Vector2(180f, 70f));
        UiParts.Label("questTitle", card, "DAILY QUEST", 50f, UiParts.Ink, Middle, new Vector2(160f, 650f), new Vector2(500f, 80f));
        QuestBar(card, quest);
        // The two arrays run side by side, one icon and one tint for each variant of the mission.
        // Variants that share an icon are told apart by tint only.
        MissionPanel(card, popup.AddComponent<MissionPanel>(), 0, [Sprites.UiIconStar, Sprites.UiIconStar], [UiParts.Gold, Color.FromHex(0xFF9F1C)]);
        MissionPanel(card, popup.AddComponent<MissionPanel2>(), 1, [Sprites.UiIconBall, Sprites.UiIconBall], [Color.white, Color.FromHex(0xD9A8FF)]);
        MissionPanel(card, popup.AddComponent<MissionPanel3>(), 2, [Sprites.UiIconUpgrade, Sprites.UiIconUpgrade, Sprites.UiIconUpgrade, Sprites.UiIconUpgrade],
            [Color.white, Color.FromHex(0xC8FFD0), Color.FromHex(0xBFE6FF), Color.FromHex(0xFFD0C8)]);
        MissionPanel(card, popup.AddComponent<MissionPanel4>(), 3, [Sprites.UiIconPlay, Sprites.UiIconPlay, Sprites.UiIconPlay, Sprites.UiIconPlay],
            [Color.white, Color.FromHex(0xD0F0FF), Color.FromHex(0xFFE6A8), Color.FromHex(0xC8FFD0)]);
        MissionPanel(card, popup.AddComponent<MissionPanel5>(), 4, [Sprites.UiIconFlag], [Color.white]);
        // Closing only hides the popup; the same objects are shown again next time.
        UiParts.Button("close", card, Sprites.UiButtonBlue, "CLOSE", Middle, new Vector2(0f, -735f), new Vector2(340f, 110f), () => popup.SetActive(false))
            .WithShortcut(Key.Escape);
        return popup;
    }

    /// <summary>Five segments on one back, and under segments 1, 3 and 5 the rewards they open.</summary>
    static void QuestBar(Transform card, DailyMissionUI quest)
    {
        const float segment = 168f, gap = 8f, y = 560f;
        // Five segments of 168 and six gaps of 8 make 888, so there is a gap at both ends as well
        // as between the segments.
        UiParts.Picture("questBar", card, Sprites.UiBarBack, Color.white, Middle, new Vector2(0f, y), new Vector2(5 * segment + 6 * gap, 64f));
        var bars = new GameObject[5];
        for (var i = 0; i < 5; i++)
        {
            // Counts from the middle segment: x is -352, -176, 0, 176 and 352.
            var x = (i - 2) * (segment + gap);
            bars[i] = UiParts.Picture("bar" + (i + 1), card, Sprites.UiBarFill, UiParts.Gold, Middle, new Vector2(x, y), new Vector2(segment, 46f)).gameObject;
            // Only the fill is hidden; the step's number, made after it, stays visible whether or
            // not the step is reached.
            bars[i].SetActive(false);
            UiParts.Label("step" + (i + 1), card, (i + 1).ToString(), 34f, Color.white, Middle, new Vector2(x, y), new Vector2(segment, 50f));
        }
        (quest.bar1, quest.bar2, quest.bar3, quest.bar4, quest.bar5) = (bars[0], bars[1], bars[2], bars[3], bars[4]);
        // The third argument counts segments from the middle, so -2, 0 and 2 put the buttons under
        // segments 1, 3 and 5. The out argument writes the button's label straight into the
        // quest's field.
        quest.rewardButton1 = QuestReward(card, "rewardButton1", -2, Sprites.UiButtonYellow, Sprites.UiIconCoin, quest.rewardButton1Clicks, out quest.rewardButtonText1);
        quest.rewardButton2 = QuestReward(card, "rewardButton2", 0, Sprites.UiButtonYellow, Sprites.UiIconCoin, quest.rewardButton2Clicks, out quest.rewardButtonText2);
        quest.rewardButton3 = QuestReward(card, "rewardButton3", 2, Sprites.UiButtonBlue, Sprites.UiIconGem, quest.rewardButton3Clicks, out quest.rewardButtonText3);

        // A local function, so that it shares the bar's segment, gap and y. The buttons fill 402
        // to 508, between the bar's lower edge at 528 and the first row's top at 386.
        Button QuestReward(Transform parent, string name, int at, string sprite, string icon, Action onClick, out Text? amount)
        {
            var button = UiParts.Button(name, parent, sprite, "", Middle, new Vector2(at * (segment + gap), y - 105f), new Vector2(250f, 106f), onClick);
            UiParts.Picture("gift", button.transform, Sprites.UiIconGift, Color.white, new Vector2(0f, 0.5f), new Vector2(42f, 6f), new Vector2(64f, 64f));
            UiParts.Picture("icon", button.transform, icon, Color.white, new Vector2(0f, 0.5f), new Vector2(96f, 4f), new Vector2(44f, 44f));
            var label = UiParts.LabelOf(button);
            label.fontSize = 46f;
            label.rectTransform.offsetMin = new Vector2(112f, 0f);
            label.resizeTextForBestFit = true;
            amount = label;
            return button;
        }
    }

    /// <summary>One mission's row: its picture (one per variant), text, progress bar and reward button.</summary>
    static void MissionPanel(Transform card, MissionPanelBase panel, int row, string[] icons, Color[] tints)
    {
        // Rows are counted from 0 but named from 1, so row 0 is MissionPanel1 at the top.
        var r = UiParts.Rect("MissionPanel" + (row + 1), card, Middle, new Vector2(0f, FirstRowY - row * RowStep), new Vector2(RowWidth, RowHeight)).transform;
        r.gameObject.AddComponent(new Image { sprite = Sprites.UiPanel, color = RowColor, raycastTarget = false });
        // All variants lie on the same spot, so one at a time should be seen, and their order in
        // the list is the order of the arrays. The tints must be at least as many as the icons, or
        // the index fails.
        for (var i = 0; i < icons.Length; i++)
            panel.missionImage.Add(UiParts.Picture("missionImage" + (i + 1), r, icons[i], tints[i], new Vector2(0f, 0.5f), new Vector2(95f, 0f), new Vector2(120f, 120f)));
        panel.completeImage = UiParts.Picture("completeImage", r, Sprites.UiIconCheck, Color.white, new Vector2(0f, 0.5f), new Vector2(140f, -40f), new Vector2(64f, 64f)).gameObject;

        // This text and the next share one place and differ in colour, so one can take the other's
        // place without moving anything.
        panel.missionText = MissionText(r, "missionText", UiParts.Ink);
        panel.missionCompleteText = MissionText(r, "missionCompleteText", Done);

        var back = UiParts.Picture("progessBarBG", r, Sprites.UiBarBack, Color.white, Middle, new Vector2(-60f, -40f), new Vector2(500f, 56f));
        panel.progessBarBG = back.gameObject;
        // 16 smaller than its back both ways, which leaves a rim of 8. It is a sibling of the back
        // and not its child, so hiding one does not hide the other, and the panel keeps both.
        var bar = UiParts.Picture("progessBar", r, Sprites.UiBarFill, Color.FromHex(0x4CD964), Middle, new Vector2(-60f, -40f), new Vector2(484f, 40f));
        // A filled image is cut to its fill amount while its rectangle keeps its size, so progress
        // needs no change of layout.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        panel.progessBar = bar;
        // On the bar's back, so it goes with the bar once the goal is reached.
        panel.progessText = UiParts.Label("progessText", back.transform, "0/0", 32f, Color.white, Middle, Vector2.Zero, new Vector2(480f, 50f));
        // Lies where the bar is, to be read in its place once the mission is done.
        panel.completeText = UiParts.Label("completeText", r, "COMPLETED!", 44f, Done, Middle, new Vector2(-60f, -40f), new Vector2(500f, 60f));

        var button = UiParts.Button("rewardButton", r, Sprites.UiButton, "", Middle, new Vector2(330f, 0f), new Vector2(220f, 120f), panel.RewardButtonClicks);
        panel.rewardButton = button;
        panel.rewardCoinImage = UiParts.Picture("rewardCoinImage", button.transform, Sprites.UiIconCoin, Color.white, new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(56f, 56f)).gameObject;
        var reward = UiParts.LabelOf(button);
        reward.fontSize = 48f;
        // The coin ends at 46 + 28 = 74, so the amount starts just beyond it at 76; longer amounts
        // shrink to fit.
        reward.rectTransform.offsetMin = new Vector2(76f, 0f);
        reward.resizeTextForBestFit = true;
        panel.rewardText = reward;
        // As large as the whole button and a child of it; hidden at first because it would lie
        // over the amount.
        panel.doneText = UiParts.Label("doneText", button.transform, "DONE", 46f, UiParts.Cream, Middle, Vector2.Zero, new Vector2(220f, 120f));
        panel.doneText.gameObject.SetActive(false);
    }

    static Text MissionText(Transform row, string name, Color color)
    {
        // The box runs from -280 to 190 in the row, clear of the picture, which ends at -305, and
        // of the button, which begins at 220. Longer wording shrinks to stay inside.
        var text = UiParts.Label(name, row, "", 38f, color, Middle, new Vector2(-45f, 40f), new Vector2(470f, 80f));
        text.resizeTextForBestFit = true;
        return text;
    }
}

/// <summary>A glow that breathes while it is shown.</summary>
public sealed class Pulse : Behaviour
{
    /// <summary>
    /// Kept while the glow is hidden, when Update does not run, so the breathing goes on from where
    /// it stopped.
    /// </summary>
    float _t;

    protected internal override void Update()
    {
        // Unscaled time keeps the glow breathing even when the game's time scale is 0.
        _t += Time.unscaledDeltaTime;
        // The size swings between 0.85 and 1.15, and at 4 radians a second one breath takes about
        // 1.57 seconds. It replaces the object's scale outright, so a scale set elsewhere would be
        // lost.
        var s = 1f + 0.15f * MathF.Sin(_t * 4f);
        transform.localScale = new Vector3(s, s, 1f);
    }
}

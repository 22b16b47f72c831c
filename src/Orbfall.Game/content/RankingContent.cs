using System.Numerics;
using Orbfall.Platform;
using Orbfall.Services;
using Orbfall.Versus;

namespace Orbfall.Content;

/// <summary>
/// The ranking panel of the title screen (board tabs, world and local switch, thirty rows in a scrolling
/// list, the player's place counter, the offline notice) and the social bar beside the play button.
/// </summary>
public static class RankingContent
{
    /// <summary>
    /// Step from one row to the next, shared by the panel and the template; the band is made 10
    /// shorter, so 90 gives an 80-high row and a gap of 10.
    /// </summary>
    public const float RowHeight = 90f;

    /// <summary>The list's width: as wide as the tabs' row, inside the card's border.</summary>
    const float ListWidth = 840f;

    static readonly Vector2 Middle = new(0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Color RowColor = Color.FromHex(0xEDE4D3);

    public static RankingPanel BuildPanel(Transform canvas)
    {
        var popup = UiParts.Panel("RankingPanel", canvas, new Vector2(960f, 1640f), out var card);
        UiParts.Label("title", card, "RANKING", 90f, UiParts.Ink, Middle, new Vector2(0f, 730f), new Vector2(900f, 110f));
        var panel = popup.AddComponent(new RankingPanel { selectedSprite = Sprites.UiButtonYellow, unselectedSprite = Sprites.UiButtonBlue });

        panel.levelTab = Tab(card, "levelTab", "LEVEL", new Vector2(-275f, 610f), panel.LevelClick);
        panel.scoreTab = Tab(card, "scoreTab", "SCORE", new Vector2(0f, 610f), panel.BurstleScoreClick);
        UiParts.Localised(UiParts.LabelOf(panel.scoreTab), "score_tab");
        panel.trophyTab = Tab(card, "trophyTab", "TROPHIES", new Vector2(275f, 610f), panel.TrophyClick);
        panel.worldTab = Tab(card, "worldTab", "WORLD", new Vector2(-275f, 490f), panel.WorldClick);
        panel.localTab = Tab(card, "localTab", "LOCAL", new Vector2(0f, 490f), panel.LocalClick);
        // Shown on the world's trophies; its label says whether the wins over bots count.
        panel.botWinsTab = Tab(card, "botWinsTab", "WITH BOTS", new Vector2(275f, 490f), panel.BotWinsClick);
        UiParts.Unlocalised(UiParts.LabelOf(panel.botWinsTab));

        // The list: a masked view that scrolls its content of rows, below the band the offline notice takes.
        var view = UiParts.Rect("view", card, Middle, new Vector2(0f, -105f), new Vector2(ListWidth, 910f));
        view.AddComponent(new Image { sprite = Sprites.UiPanel, color = UiParts.Ink.WithAlpha(0.08f) });
        view.AddComponent<RectMask2D>();
        var content = UiParts.TopBand("content", view.transform, 0f);
        view.AddComponent(new ScrollRect { content = content.GetComponent<RectTransform>(), horizontal = false });
        panel.content = content.transform;
        panel.rowHeight = RowHeight;
        panel.otherPanelPrefab = RowTemplate(card);
        var gap = UiParts.Unlocalised(UiParts.Label("rankGap", content.transform, "...", 48f, UiParts.Ink.WithAlpha(0.55f), Top, Vector2.Zero, new Vector2(ListWidth - 20f, RowHeight / 2f)));
        panel.gapMark = gap.gameObject;
        panel.gapMark.SetActive(false);

        panel.statusText = UiParts.Unlocalised(UiParts.Label("status", view.transform, "", 48f, UiParts.Ink.WithAlpha(0.7f), Middle, Vector2.Zero, new Vector2(ListWidth - 40f, 200f)));

        // Between the tabs and the list, so it covers no row; its words keep clear of its rounded ends.
        var offline = UiParts.Rect("offlinePane", card, Middle, new Vector2(0f, 395f), new Vector2(ListWidth - 20f, 64f));
        offline.AddComponent(new Image { sprite = Sprites.UiPanel, color = Color.FromHex(0xE4572E) });
        UiParts.Label("text", offline.transform, "Offline: showing this device's records", 38f, UiParts.Cream, Middle, Vector2.Zero, new Vector2(ListWidth - 80f, 64f));
        offline.SetActive(false);
        panel.offlinePane = offline;

        UiParts.Label("yourPlace", card, "YOUR PLACE", 40f, UiParts.Ink.WithAlpha(0.7f), Middle, new Vector2(-200f, -625f), new Vector2(400f, 60f));
        var counter = UiParts.Unlocalised(UiParts.Label("rank", card, "-", 72f, UiParts.Ink, Middle, new Vector2(100f, -625f), new Vector2(300f, 90f)));
        panel.rankEffect = counter.gameObject.AddComponent(new NewRankEffect { test = counter });

        UiParts.Button("close", card, Sprites.UiButtonBlue, "CLOSE", Middle, new Vector2(0f, -740f), new Vector2(320f, 100f), () => popup.SetActive(false))
            .WithShortcut(Key.Escape);
        return panel;
    }

    /// <summary>
    /// Starts with the same blue sprite as the panel's unselectedSprite, so a fresh tab looks
    /// unselected.
    /// </summary>
    static Button Tab(Transform card, string name, string label, Vector2 position, Action onClick)
    {
        var tab = UiParts.Button(name, card, Sprites.UiButtonBlue, label, Middle, position, new Vector2(255f, 100f), onClick);
        UiParts.LabelOf(tab).fontSize = 40f;
        return tab;
    }

    /// <summary>The hidden row template: place, name and score on a rounded band.</summary>
    static GameObject RowTemplate(Transform card)
    {
        var row = UiParts.Rect("rowTemplate", card, Top, Vector2.Zero, new Vector2(ListWidth - 20f, RowHeight - 10f));
        var background = row.AddComponent(new Image { sprite = Sprites.UiPanel, color = RowColor, raycastTarget = false });
        var r = row.transform;
        var place = UiParts.Unlocalised(UiParts.Label("stt", r, "", 44f, UiParts.Ink, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(120f, 70f)));
        place.resizeTextForBestFit = true;
        // The name runs from after the place to before the score; a long name or score shrinks rather than run into the other.
        var name = UiParts.Unlocalised(UiParts.Label("name", r, "", 42f, UiParts.Ink, Middle, new Vector2(-70f, 0f), new Vector2(420f, 70f)));
        name.alignment = TextAnchor.MiddleLeft;
        name.resizeTextForBestFit = true;
        var score = UiParts.Unlocalised(UiParts.Label("score", r, "", 44f, UiParts.Ink, new Vector2(1f, 0.5f), new Vector2(-125f, 0f), new Vector2(230f, 70f)));
        score.alignment = TextAnchor.MiddleRight;
        score.resizeTextForBestFit = true;
        row.AddComponent(new ListRank { sttText = place, nameText = name, scoreText = score, background = background, otherColor = RowColor });
        row.SetActive(false);
        return row;
    }

    /// <summary>The social bar: share and the ranking at the left of the play button, the other game between the counters (rating has its own button).</summary>
    public static void BuildSocialBar(Transform title, Social_UI social)
    {
        Small(title, "shareButton", "SHARE", Sprites.UiButtonBlue, new Vector2(-435f, -880f), social.ShareButton);
        Small(title, "leaderboardButton", "RANKING", Sprites.UiButtonBlue, new Vector2(-435f, -1010f), social.LeaderBoardButton);
        // Between the gold and gem counters, in the shape of the promoted game's picture (287 x 119).
        var other = UiParts.Button("otherGameButton", title, Sprites.UiButtonYellow, "MORE GAMES", Top, new Vector2(0f, -195f), new Vector2(242f, 100f), social.onclickOtherGame);
        UiParts.LabelOf(other).fontSize = 34f;
        // Same size as the button, so once shown it covers the yellow face and the label; until
        // then it is hidden and the text button stands in.
        social.otherGameImage = UiParts.Picture("picture", other.transform, null, Color.white, Middle, Vector2.Zero, new Vector2(242f, 100f));
        social.otherGameImage.gameObject.SetActive(false);
    }

    static Button Small(Transform title, string name, string label, string sprite, Vector2 position, Action onClick)
    {
        var button = UiParts.Button(name, title, sprite, label, Top, position, new Vector2(190f, 100f), onClick);
        UiParts.LabelOf(button).fontSize = 36f;
        return button;
    }
}

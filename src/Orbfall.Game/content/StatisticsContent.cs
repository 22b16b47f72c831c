/*
 * Builds the statistics popup as one card holding two alternative groups under a shared title and
 * OK button: the figures of played games, and a notice for when there are none. Build creates the
 * widgets and hands the two row texts and both group objects to a StatisticsUI, which it attaches
 * to the card and returns. Nothing here chooses between the groups or fills in any figures.
 */
using System.Numerics;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>The statistics panel: the best and the latest games side by side, the two plots below, then OK; before any game, a line that says so.</summary>
public static class StatisticsContent
{
    /// <summary>
    /// Anchor at the parent's centre, so positions are offsets from there with y upwards: on the
    /// 1760-high card, 800 is near the top and -760 near the bottom.
    /// </summary>
    static readonly Vector2 Middle = new(0.5f);

    public static StatisticsUI Build(Transform canvas)
    {
        var cardSize = new Vector2(1000f, 1760f);
        var panel = UiParts.Panel("StatisticsUI", canvas, cardSize, out var card);
        var stats = new StatisticsUI();
        UiParts.Label("title", card, "STATISTICS", 80f, UiParts.Ink, Middle, new Vector2(0f, 800f), new Vector2(900f, 110f));
        // What the games played fill; before the first one the card says there are none yet instead.
        var played = UiParts.Rect("played", card, Middle, Vector2.Zero, cardSize).transform;
        UiParts.Label("bestCaption", played, "BEST GAMES", 40f, UiParts.Ink, Middle, new Vector2(-235f, 710f), new Vector2(450f, 60f));
        UiParts.Label("recentCaption", played, "LATEST GAMES", 40f, UiParts.Ink, Middle, new Vector2(235f, 710f), new Vector2(450f, 60f));
        stats.bestText = Rows(played, "best", -235f);
        stats.recentText = Rows(played, "recent", 235f);
        // The plots are 520 high and centred 540 apart, which leaves a gap of 20 between them.
        UiParts.Picture("scorePlot", played, StatisticsUI.ScorePlot, Color.white, Middle, new Vector2(0f, 200f), new Vector2(900f, 520f));
        UiParts.Picture("goldPlot", played, StatisticsUI.GoldPlot, Color.white, Middle, new Vector2(0f, -340f), new Vector2(900f, 520f));
        stats.played = played.gameObject;
        var none = UiParts.Rect("noGames", card, Middle, new Vector2(0f, 100f), new Vector2(900f, 400f)).transform;
        UiParts.Label("heading", none, "No games yet", 72f, UiParts.Ink, Middle, new Vector2(0f, 90f), new Vector2(860f, 110f));
        var hint = UiParts.Label("hint", none, "Finish a game to see its score\nand gold here", 44f, UiParts.Ink.WithAlpha(0.7f), Middle, new Vector2(0f, -60f), new Vector2(860f, 140f));
        UiParts.Localised(hint, "statistics_hint");
        hint.fontStyle = FontStyle.Normal;
        stats.noGames = none.gameObject;
        UiParts.Button("closeButton", card, Sprites.UiButton, "OK", Middle, new Vector2(0f, -760f), new Vector2(420f, 140f), () => panel.SetActive(false)).WithShortcut(Key.Escape);
        // Attached last, so its references are already set when it joins the card. OK hides the
        // panel, not this card, so showing it again means activating the panel.
        return card.gameObject.AddComponent(stats);
    }

    static Text Rows(Transform parent, string name, float x)
    {
        var text = UiParts.Unlocalised(UiParts.Label(name + "Games", parent, "", 28f, UiParts.Ink, Middle, new Vector2(x, 575f), new Vector2(460f, 210f)));
        text.fontStyle = FontStyle.Normal;
        return text;
    }
}

/*
 * Builds the statistics popup in code: captions, two text columns, two plot pictures and a closing
 * button on one card. The columns start empty and are handed to a StatisticsUI, which joins the
 * card last, once both are set. Closing only deactivates the panel, so the same objects can be
 * shown again.
 */
using System.Numerics;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>The statistics panel: the best and the latest games side by side, the two plots below, then OK.</summary>
public static class StatisticsContent
{
    static readonly Vector2 Middle = new(0.5f);

    public static StatisticsUI Build(Transform canvas)
    {
        var panel = UiParts.Panel("StatisticsUI", canvas, new Vector2(1000f, 1760f), out var card);
        var stats = new StatisticsUI();
        UiParts.Label("title", card, "STATISTICS", 80f, UiParts.Ink, Middle, new Vector2(0f, 800f), new Vector2(900f, 110f));
        UiParts.Label("bestCaption", card, "BEST GAMES", 40f, UiParts.Ink, Middle, new Vector2(-235f, 710f), new Vector2(450f, 60f));
        UiParts.Label("recentCaption", card, "LATEST GAMES", 40f, UiParts.Ink, Middle, new Vector2(235f, 710f), new Vector2(450f, 60f));
        stats.bestText = Rows(card, "best", -235f);
        stats.recentText = Rows(card, "recent", 235f);
        // Offsets run from the card's centre: this plot spans y 460 to -60, just under the rows'
        // lower edge at 470, and the next starts at -80.
        UiParts.Picture("scorePlot", card, StatisticsUI.ScorePlot, Color.white, Middle, new Vector2(0f, 200f), new Vector2(900f, 520f));
        UiParts.Picture("goldPlot", card, StatisticsUI.GoldPlot, Color.white, Middle, new Vector2(0f, -340f), new Vector2(900f, 520f));
        UiParts.Button("closeButton", card, Sprites.UiButton, "OK", Middle, new Vector2(0f, -760f), new Vector2(420f, 140f), () => panel.SetActive(false)).WithShortcut(Key.Escape);
        // The component sits on the card, while OK hides the panel; reopening must activate the
        // panel.
        return card.gameObject.AddComponent(stats);
    }

    static Text Rows(Transform card, string name, float x)
    {
        var text = UiParts.Unlocalised(UiParts.Label(name + "Games", card, "", 28f, UiParts.Ink, Middle, new Vector2(x, 575f), new Vector2(460f, 210f)));
        text.fontStyle = FontStyle.Normal;
        return text;
    }
}

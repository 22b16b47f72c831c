/*
 * Builds the save-file panel hierarchy in code and wires it to one SaveUI, which holds the
 * behaviour while this class only lays out and connects. Build creates that SaveUI first, because
 * the buttons, the path field and the question all bind to its methods or fill its fields, and
 * attaches it to the card last. The question is a separate cover that starts hidden and is handed
 * to SaveUI along with its summary text. The returned component sits on the card, so a caller
 * opens the panel through the parent of its transform, as the settings do.
 */
using System.Numerics;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>The save-file panel, opened from the settings: export, import by a dropped file or a typed path, the status line, and the question before an import.</summary>
public static class SaveContent
{
    static readonly Vector2 Middle = new(0.5f);

    public static SaveUI Build(Transform canvas)
    {
        var panel = UiParts.Panel("SaveUI", canvas, new Vector2(980f, 1340f), out var card);
        var saves = new SaveUI { ink = UiParts.Ink };
        UiParts.Label("title", card, "SAVE FILE", 90f, UiParts.Ink, Middle, new Vector2(0f, 540f), new Vector2(900f, 120f));
        UiParts.Label("exportHint", card, "Keep a copy of your progress in the data folder.", 36f, UiParts.Ink, Middle, new Vector2(0f, 420f), new Vector2(900f, 60f));
        UiParts.Button("exportButton", card, Sprites.UiButtonBlue, "EXPORT", Middle, new Vector2(0f, 300f), new Vector2(560f, 140f), saves.Export);
        UiParts.Label("importHint", card, "Drop a save file on the window, or type its path:", 36f, UiParts.Ink, Middle, new Vector2(0f, 140f), new Vector2(900f, 60f));
        saves.pathField = PathField(card, saves);
        UiParts.Button("importButton", card, Sprites.UiButtonBlue, "IMPORT", Middle, new Vector2(0f, -150f), new Vector2(560f, 140f), saves.ImportTyped);
        // Starts empty and is filled through saves.status. The box spans y -440 to -240, between
        // IMPORT's lower edge at -220 and OK's upper edge at -480, so a long message has to shrink
        // to fit rather than grow.
        var status = UiParts.Unlocalised(UiParts.Label("status", card, "", 32f, UiParts.Ink, Middle, new Vector2(0f, -340f), new Vector2(820f, 200f)));
        status.fontStyle = FontStyle.Normal;
        status.resizeTextForBestFit = true;
        saves.status = status;
        UiParts.Button("closeButton", card, Sprites.UiButton, "OK", Middle, new Vector2(0f, -550f), new Vector2(420f, 140f), () => panel.SetActive(false)).WithShortcut(Key.Escape);
        // Parented to the panel, not the card, and built after the card, so the question is drawn
        // over it.
        Confirm(panel.transform, saves);
        return card.gameObject.AddComponent(saves);
    }

    static InputField PathField(Transform card, SaveUI saves)
    {
        var box = UiParts.Rect("pathField", card, Middle, new Vector2(0f, 20f), new Vector2(840f, 110f));
        box.AddComponent(new Image { sprite = Sprites.UiBarBack, color = UiParts.Ink.WithAlpha(0.85f) });
        // The typed text and the placeholder share one 800 x 100 area, 20 units in from each side
        // of the box; a long path shrinks to stay inside.
        var text = UiParts.Unlocalised(UiParts.Label("text", box.transform, "", 34f, UiParts.Cream, Middle, Vector2.Zero, new Vector2(800f, 100f)));
        text.resizeTextForBestFit = true;
        var hint = UiParts.Label("placeholder", box.transform, "PATH OF A SAVE FILE", 40f, UiParts.Cream.WithAlpha(0.45f), Middle, Vector2.Zero, new Vector2(800f, 100f));
        var field = box.AddComponent(new InputField { textComponent = text, placeholder = hint });
        field.onEndEdit.AddListener(saves.PathEntered);
        return field;
    }

    /// <summary>Over the card, a question: the file's progress, YES to put it in place, NO (or Escape) to keep what there is.</summary>
    static void Confirm(Transform panel, SaveUI saves)
    {
        var cover = UiParts.Backdrop("confirm", panel, UiParts.Dim);
        var card = UiParts.Picture("card", cover.transform, Sprites.UiPanel, UiParts.Cream, Middle, Vector2.Zero, new Vector2(900f, 640f)).transform;
        UiParts.Label("question", card, "Replace your progress with this save?", 48f, UiParts.Ink, Middle, new Vector2(0f, 190f), new Vector2(820f, 140f));
        var summary = UiParts.Unlocalised(UiParts.Label("summary", card, "", 38f, UiParts.Ink, Middle, new Vector2(0f, 40f), new Vector2(820f, 80f)));
        summary.resizeTextForBestFit = true;
        // The colour is read from the SaveUI, which Build does not set, so it is the component's
        // own default.
        UiParts.Label("warning", card, "What you have now is lost.", 34f, saves.refused, Middle, new Vector2(0f, -50f), new Vector2(820f, 60f));
        // At x -210 and 210 with a width of 380, the buttons span -400 to -20 and 20 to 400,
        // leaving a gap of 40.
        UiParts.Button("yesButton", card, Sprites.UiButton, "REPLACE", Middle, new Vector2(-210f, -200f), new Vector2(380f, 130f), saves.Confirm);
        UiParts.Button("noButton", card, Sprites.UiButtonBlue, "KEEP MINE", Middle, new Vector2(210f, -200f), new Vector2(380f, 130f), saves.Cancel).WithShortcut(Key.Escape);
        cover.SetActive(false);
        saves.confirm = cover;
        saves.confirmSummary = summary;
    }
}

using System.Numerics;
using Orbfall.Platform;
using Orbfall.Waves;

namespace Orbfall.Content;

/// <summary>
/// The level editor's screen, as a scene editor would hold it: a cream card over the title screen
/// with the level's row and fields, the ball's row, fields and ticks, the new ball's fields with
/// add and insert, and the play and back buttons, clear of the sponsor strip at the bottom.
/// </summary>
public static class EditorContent
{
    /// <summary>Above the title screen and the play display, below the toasts.</summary>
    public const int CanvasOrder = 700;

    static readonly Color Field = Color.white;
    static readonly Color FieldInk = Color.FromHex(0x2B2B44);
    static readonly Color Hint = new(0.17f, 0.17f, 0.27f, 0.35f);
    static readonly Color Section = Color.FromHex(0x8A5A00);
    static readonly Color TickColour = Color.FromHex(0x2FBF5A);

    const float Row = 120f;

    public static EditLevel Build()
    {
        var canvas = UiParts.Canvas("EditorCanvas", CanvasOrder).transform;
        var screen = UiParts.Backdrop("EditLevel", canvas, UiParts.Dim);
        var card = UiParts.Picture("card", screen.transform, Sprites.UiPanel, UiParts.Cream, new Vector2(0.5f), new Vector2(0f, 50f), new Vector2(1020f, 1680f)).transform;
        var editor = screen.AddComponent<EditLevel>();
        UiParts.Label("title", card, "LEVEL EDITOR", 80f, UiParts.Ink, Top, new Vector2(0f, -75f), new Vector2(900f, 110f));

        // The level: its number with the arrows, then its time and mission targets.
        SectionLabel(card, "LEVEL", -180f);
        var y = -270f;
        (editor.Elevel, editor.totalLv) = Stepper(card, "Level", y, editor.onPreLv, editor.onLevelChanged, editor.onNextLv);
        UiParts.Button("addLevel", card, Sprites.UiButtonYellow, "+ LEVEL", Top, new Vector2(350f, y), new Vector2(240f, 110f), editor.onclickAddLv);
        y -= Row;
        editor.EtimeLevel = Labelled(card, "levelTime", "TIME", new Vector2(-250f, y), editor.onLvtimeChange, editor);
        editor.EMSMonster = Labelled(card, "monsters", "MONSTERS", new Vector2(250f, y), editor.onLvMonterChange, editor);
        y -= Row;
        editor.EMSItems = Labelled(card, "items", "ITEMS", new Vector2(-250f, y), editor.onLvItemChange, editor);
        editor.EMSAngels = Labelled(card, "angels", "ANGELS", new Vector2(250f, y), editor.onLvAngelsChange, editor);

        // The ball shown: its index with the arrows, its number and time, its ticks.
        SectionLabel(card, "BALL", -610f);
        y = -700f;
        (editor.EListIdx, editor.totalNum) = Stepper(card, "Ball", y, editor.onclickPreNum, editor.onIdxListChanged, editor.onclickNextNum);
        UiParts.Button("removeBall", card, Sprites.UiButton, "REMOVE", Top, new Vector2(350f, y), new Vector2(240f, 110f), editor.onclickRemoveNum);
        y -= Row;
        editor.EListNumber = Labelled(card, "ballNumber", "NUMBER", new Vector2(-250f, y), editor.onListNumChange, editor);
        editor.EListTime = Labelled(card, "ballTime", "TIME", new Vector2(250f, y), editor.onListTimeChange, editor);
        y -= 110f;
        editor.TickHas = Tick(card, "hasItem", "HAS ITEM", new Vector2(-360f, y), editor.onclicktickHas);
        editor.TickItem =
        [
            Tick(card, "monster", "MONSTER", new Vector2(-120f, y), editor.onclickTickMonster),
            Tick(card, "item", "ITEM", new Vector2(120f, y), editor.onclickTickItem),
            Tick(card, "angel", "ANGEL", new Vector2(360f, y), editor.onclickTickAngels),
        ];

        // A new ball: where, its number and time; added at the end or inserted at the index.
        SectionLabel(card, "NEW BALL", -1075f);
        y = -1205f;
        editor.ENewIdx = Captioned(card, "newIndex", "INDEX", new Vector2(-320f, y));
        editor.ENewNumber = Captioned(card, "newNumber", "NUMBER", new Vector2(0f, y));
        editor.ENewTime = Captioned(card, "newTime", "TIME", new Vector2(320f, y));
        y -= 125f;
        UiParts.Button("addBall", card, Sprites.UiButton, "ADD", Top, new Vector2(-200f, y), new Vector2(340f, 110f), editor.onclickAddNum);
        UiParts.Button("insertBall", card, Sprites.UiButtonBlue, "INSERT", Top, new Vector2(200f, y), new Vector2(340f, 110f), editor.onclickInsertNum);

        editor.status = UiParts.Label("status", card, "", 40f, Section, Bottom, new Vector2(0f, 250f), new Vector2(900f, 60f));
        UiParts.Button("back", card, Sprites.UiButtonBlue, "BACK", Bottom, new Vector2(-250f, 110f), new Vector2(380f, 140f), editor.Close).WithShortcut(Key.Escape);
        UiParts.Button("play", card, Sprites.UiButtonYellow, "PLAY LEVEL", Bottom, new Vector2(200f, 110f), new Vector2(480f, 140f), editor.PlayShownLevel);

        screen.SetActive(EditLevel.showAtStart);
        return editor;
    }

    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>The arrows either side of a field that names what is shown, and the count beside it.</summary>
    static (InputField field, Text count) Stepper(Transform card, string what, float y, Action previous, Action<string> onField, Action next)
    {
        UiParts.Button("prev" + what, card, Sprites.UiButtonBlue, "<", Top, new Vector2(-400f, y), new Vector2(130f, 110f), previous);
        var field = Input(card, what.ToLowerInvariant(), new Vector2(-220f, y), 180f, onField);
        var count = UiParts.Unlocalised(UiParts.Label("total" + what, card, "of 0", 48f, UiParts.Ink, Top, new Vector2(-30f, y), new Vector2(180f, 100f)));
        UiParts.Button("next" + what, card, Sprites.UiButtonBlue, ">", Top, new Vector2(130f, y), new Vector2(130f, 110f), next);
        return (field, count);
    }

    static void SectionLabel(Transform card, string text, float y) =>
        UiParts.Label("section_" + text, card, text, 52f, Section, Top, new Vector2(0f, y), new Vector2(900f, 70f)).alignment = TextAnchor.MiddleLeft;

    /// <summary>A caption on the left and its field on the right, in a column 460 wide; the level shown is stored when an edit ends.</summary>
    static InputField Labelled(Transform card, string name, string caption, Vector2 at, Action<string> onChange, EditLevel editor)
    {
        const float width = 220f, captionWidth = 220f;
        var label = UiParts.Label("caption_" + name, card, caption, 40f, UiParts.Ink, Top, at - new Vector2(width / 2f + 10f, 0f), new Vector2(captionWidth, 100f));
        label.alignment = TextAnchor.MiddleRight;
        label.resizeTextForBestFit = true;
        var field = Input(card, name, at + new Vector2(captionWidth / 2f, 0f), width, onChange);
        field.onEndEdit.AddListener(_ => editor.EndEdit(field));
        return field;
    }

    /// <summary>A field with its caption above it.</summary>
    static InputField Captioned(Transform card, string name, string caption, Vector2 at)
    {
        UiParts.Label("caption_" + name, card, caption, 40f, UiParts.Ink, Top, at + new Vector2(0f, 80f), new Vector2(280f, 60f));
        return Input(card, name, at, 240f, null);
    }

    /// <summary>A white field with its text and a faint hint while it is empty.</summary>
    static InputField Input(Transform card, string name, Vector2 at, float width, Action<string>? onChange)
    {
        var g = UiParts.Rect("field_" + name, card, Top, at, new Vector2(width, 110f));
        g.AddComponent(new Image { sprite = Sprites.UiPanel, color = Field });
        var text = Inner(g.transform, "text", "", FieldInk);
        var hint = Inner(g.transform, "hint", "-", Hint);
        var field = g.AddComponent(new InputField { textComponent = text, placeholder = hint });
        if (onChange != null) field.onValueChanged.AddListener(onChange);
        return field;
    }

    static Text Inner(Transform field, string name, string text, Color color) =>
        UiParts.Stretched(name, field).AddComponent(new Text
        {
            text = text,
            fontSize = 56f,
            color = color,
            alignment = TextAnchor.MiddleCenter,
            fontStyle = FontStyle.Bold,
            raycastTarget = false,
        });

    /// <summary>A box with a caption under it; the returned mark inside shows while the tick is on.</summary>
    static GameObject Tick(Transform card, string name, string caption, Vector2 at, Action onClick)
    {
        var box = UiParts.Rect("tick_" + name, card, Top, at, new Vector2(90f, 90f));
        box.AddComponent(new Image { sprite = Sprites.UiPanel, color = Field });
        box.AddComponent<Button>().onClick.AddListener(onClick);
        var mark = UiParts.Picture("mark", box.transform, Sprites.UiCircle, TickColour, new Vector2(0.5f), Vector2.Zero, new Vector2(56f, 56f)).gameObject;
        mark.SetActive(false);
        UiParts.Label("caption", box.transform, caption, 34f, UiParts.Ink, new Vector2(0.5f, 0f), new Vector2(0f, -32f), new Vector2(230f, 50f));
        return mark;
    }
}

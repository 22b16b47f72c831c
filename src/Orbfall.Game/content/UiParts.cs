using System.Numerics;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>The pieces the game's panels are made of, in the game's one look: rounded cards, bold centred texts, big buttons.</summary>
public static class UiParts
{
    public static readonly Color Ink = Color.FromHex(0x2B2B44);
    public static readonly Color Cream = Color.FromHex(0xFFF8E7);
    public static readonly Color Gold = Color.FromHex(0xFFD23F);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>A root canvas drawn at <paramref name="sortingOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var g = parent == null ? new GameObject(name) : new GameObject(name, parent);
        return g.AddComponent(new Canvas { sortingOrder = sortingOrder });
    }

    /// <summary>An object whose rectangle fills its parent's.</summary>
    public static GameObject Stretched(string name, Transform parent) =>
        Placed(name, parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);

    /// <summary>A band <paramref name="height"/> tall across the top of the parent.</summary>
    public static GameObject TopBand(string name, Transform parent, float height) =>
        Placed(name, parent, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, height));

    /// <summary>A rectangle of <paramref name="size"/> at <paramref name="position"/> from one anchor point of the parent.</summary>
    public static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Placed(name, parent, anchor, anchor, Centre, position, size);

    static readonly Vector2 Centre = new(0.5f);

    static GameObject Placed(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var g = new GameObject(name, parent);
        var rt = g.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return g;
    }

    /// <summary>A full-screen dimmer that keeps the pointer from what lies below.</summary>
    public static GameObject Backdrop(string name, Transform parent, Color color)
    {
        var g = Stretched(name, parent);
        g.AddComponent(new Image { color = color });
        return g;
    }

    public static Image Picture(string name, Transform parent, string? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, position, size).AddComponent(new Image { sprite = sprite, color = color, raycastTarget = false });

    /// <summary>A text; one with words follows the language (see <see cref="Localised"/>).</summary>
    public static Text Label(string name, Transform parent, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        Localised(Rect(name, parent, anchor, position, size).AddComponent(new Text
        {
            text = text,
            fontSize = fontSize,
            color = color,
            alignment = TextAnchor.MiddleCenter,
            fontStyle = FontStyle.Bold,
            raycastTarget = false,
        }));

    /// <summary>The text shows its key's text in the language in force; until the tables have it, its own English words.</summary>
    public static Text Localised(Text text, string? key = null, params object[] args)
    {
        key ??= MutilLanguage.KeyOf(text.text);
        if (key.Length == 0) return text;
        var mutil = text.GetComponent<TextMutil>() ?? text.gameObject.AddComponent<TextMutil>();
        mutil.key = key;
        mutil.args = args;
        // Other languages' words run longer or shorter than the English: a text too wide for its place shrinks.
        text.resizeTextForBestFit = true;
        return text;
    }

    /// <summary>A text whose words the code writes itself (or that stays as it is in every language).</summary>
    public static Text Unlocalised(Text text)
    {
        if (text.GetComponent<TextMutil>() is { } mutil) mutil.key = "";
        return text;
    }

    /// <summary>A button whose first child is its label.</summary>
    public static Button Button(string name, Transform parent, string sprite, string label, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var g = Rect(name, parent, anchor, position, size);
        g.AddComponent(new Image { sprite = sprite });
        var button = g.AddComponent<Button>();
        // The label keeps clear of the button's rounded ends: a long word shrinks before it touches them.
        var inset = size.X * 0.05f;
        Localised(Placed("label", g.transform, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-2f * inset, 0f)).AddComponent(new Text
        {
            text = label,
            fontSize = Math.Min(64f, size.Y * 0.5f),
            color = Cream,
            alignment = TextAnchor.MiddleCenter,
            fontStyle = FontStyle.Bold,
            raycastTarget = false,
        }));
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A hidden panel: a dimmed cover over the whole screen with a cream card in the middle.</summary>
    public static GameObject Panel(string name, Transform parent, Vector2 cardSize, out Transform card)
    {
        var panel = Backdrop(name, parent, Dim);
        card = Picture("card", panel.transform, Sprites.UiPanel, Cream, new Vector2(0.5f), Vector2.Zero, cardSize).transform;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The key that clicks the button too (see <see cref="Orbfall.Platform.Button.shortcut"/>).</summary>
    public static Button WithShortcut(this Button button, Key key)
    {
        button.shortcut = key;
        return button;
    }

    /// <summary>The text of a button's label (its first child).</summary>
    public static Text LabelOf(Button button) => button.transform.GetChild(0).gameObject.GetComponent<Text>()!;
}

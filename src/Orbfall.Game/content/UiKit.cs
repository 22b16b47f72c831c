using System.Numerics;
using Orbfall.Platform;

namespace Orbfall.Content;

/// <summary>
/// The pieces the screens are laid out from, as a scene editor's prefabs would be: rectangles,
/// pictures, labels, buttons and dimmed popups, in the game's one look (cream cards with dark ink,
/// enamel buttons with white bold labels).
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex(0x2B2B44);
    public static readonly Color Cream = Color.FromHex(0xFFF8E7);
    public static readonly Color Gold = Color.FromHex(0xFFD23F);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>A rectangle covering its parent.</summary>
    public static GameObject Stretch(GameObject g)
    {
        var rt = g.GetComponent<RectTransform>() ?? g.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return g;
    }

    /// <summary>A new object covering its parent.</summary>
    public static GameObject Fill(Transform parent, string name) => Stretch(new GameObject(name, parent));

    /// <summary>A rectangle of a fixed size, anchored at one point of its parent and centred on its position.</summary>
    public static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var g = new GameObject(name, parent);
        var rt = g.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return g;
    }

    /// <summary>A picture that lets the pointer through.</summary>
    public static Image Picture(Transform parent, string name, string? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(parent, name, anchor, position, size).AddComponent(new Image { sprite = sprite, color = color, raycastTarget = false, preserveAspect = IsIcon(sprite) });

    /// <summary>A bold, centred label that lets the pointer through.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(parent, name, anchor, position, size).AddComponent(LabelText(text, fontSize, color));

    /// <summary>A bold, centred label covering its parent.</summary>
    public static Text FillLabel(Transform parent, string name, string text, float fontSize, Color color) =>
        Fill(parent, name).AddComponent(LabelText(text, fontSize, color));

    static Text LabelText(string text, float fontSize, Color color) => new()
    {
        text = text,
        fontSize = fontSize,
        color = color,
        alignment = TextAnchor.MiddleCenter,
        fontStyle = FontStyle.Bold,
        raycastTarget = false,
    };

    /// <summary>An enamel button with a white label; <paramref name="onClick"/> runs on a click.</summary>
    public static Button TextButton(Transform parent, string name, string sprite, string label, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var g = Rect(parent, name, anchor, position, size);
        g.AddComponent(new Image { sprite = sprite });
        var button = g.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        FillLabel(g.transform, "label", label, fontSize, Color.white);
        return button;
    }

    /// <summary>
    /// A popup: a dimmed cover over the whole screen (which keeps presses from what lies below) and a
    /// card in the middle. Answers the cover, hidden; the card is its only child.
    /// </summary>
    public static GameObject Popup(Transform parent, string name, Vector2 cardSize, out Transform card)
    {
        var cover = Fill(parent, name);
        cover.AddComponent(new Image { color = Dim });
        card = Rect(cover.transform, "card", new Vector2(0.5f), Vector2.Zero, cardSize).transform;
        card.gameObject.AddComponent(new Image { sprite = Sprites.UiPanel, color = Cream });
        cover.SetActive(false);
        return cover;
    }

    static bool IsIcon(string? sprite) => sprite is Sprites.UiIconCoin or Sprites.UiIconGem or Sprites.UiIconTrophy;
}

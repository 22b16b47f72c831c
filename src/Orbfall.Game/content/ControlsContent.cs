using System.Numerics;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>The controls panel, opened from the settings panel: a row per key of play, then OK.</summary>
public static class ControlsContent
{
    static readonly Vector2 Middle = new(0.5f);

    static readonly string[] ActionNames = ["MOVE LEFT", "MOVE RIGHT", "FIRE"];

    public static ControlsUI Build(Transform canvas)
    {
        var panel = UiParts.Panel("ControlsUI", canvas, new Vector2(980f, 1400f), out var card);
        var controls = new ControlsUI();
        UiParts.Label("title", card, "CONTROLS", 90f, UiParts.Ink, Middle, new Vector2(0f, 590f), new Vector2(900f, 120f));
        UiParts.Label("keysCaption", card, "KEYS", 48f, UiParts.Ink, Middle, new Vector2(0f, 470f), new Vector2(900f, 70f));
        foreach (var action in KeyBindings.Actions)
        {
            var y = 350f - 130f * (int)action;
            var caption = UiParts.Label("action" + action, card, ActionNames[(int)action], 44f, UiParts.Ink, Middle, new Vector2(-190f, y), new Vector2(440f, 90f));
            caption.alignment = TextAnchor.MiddleRight;
            var button = UiParts.Button("key" + action, card, Sprites.UiButtonBlue, "", Middle, new Vector2(230f, y), new Vector2(340f, 110f), () => controls.Listen(action));
            controls.keyTexts[(int)action] = UiParts.Unlocalised(UiParts.LabelOf(button));
        }
        UiParts.Label("keysHint", card, "The arrow keys and a gamepad work too.", 36f, UiParts.Ink, Middle, new Vector2(0f, 0f), new Vector2(900f, 60f));
        UiParts.Button("closeButton", card, Sprites.UiButton, "OK", Middle, new Vector2(0f, -580f), new Vector2(420f, 140f), () => panel.SetActive(false)).WithShortcut(Key.Escape);
        return card.gameObject.AddComponent(controls);
    }
}

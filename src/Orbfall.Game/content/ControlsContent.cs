/*
 * Lays out the controls panel under the given canvas in one pass and returns the ControlsUI that
 * runs it. That object is created first, since the button callbacks capture it, and the two loops
 * then fill its keyTexts and switches by position. It is added to the card last, once those slots
 * are set. The statistics panel is built on the same canvas along the way, so one call yields
 * both.
 */
using System.Numerics;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>The controls panel, opened from the settings panel: a row per key of play, the accessibility switches, then OK and the statistics.</summary>
public static class ControlsContent
{
    static readonly Vector2 Middle = new(0.5f);

    /// <summary>
    /// Indexed by the action's integer value, so the order here must follow those values; an action
    /// numbered 3 or more would run past the end.
    /// </summary>
    static readonly string[] ActionNames = ["MOVE LEFT", "MOVE RIGHT", "FIRE"];

    static readonly string[] SwitchNames = ["COLOUR-BLIND BALLS", "LARGER NUMBERS", "LESS SHAKE AND FLASH"];

    public static ControlsUI Build(Transform canvas)
    {
        var panel = UiParts.Panel("ControlsUI", canvas, new Vector2(980f, 1400f), out var card);
        var controls = new ControlsUI { On = Sprites.UiToggleOn, Off = Sprites.UiToggleOff };
        UiParts.Label("title", card, "CONTROLS", 90f, UiParts.Ink, Middle, new Vector2(0f, 590f), new Vector2(900f, 120f));
        UiParts.Label("keysCaption", card, "KEYS", 48f, UiParts.Ink, Middle, new Vector2(0f, 470f), new Vector2(900f, 70f));
        foreach (var action in KeyBindings.Actions)
        {
            // Rows run down from 350 in steps of 130: action 0 sits at 350, 1 at 220 and 2 at 90,
            // above the hint at 10.
            var y = 350f - 130f * (int)action;
            var caption = UiParts.Label("action" + action, card, ActionNames[(int)action], 44f, UiParts.Ink, Middle, new Vector2(-190f, y), new Vector2(440f, 90f));
            caption.alignment = TextAnchor.MiddleRight;
            var button = UiParts.Button("key" + action, card, Sprites.UiButtonBlue, "", Middle, new Vector2(230f, y), new Vector2(340f, 110f), () => controls.Listen(action));
            controls.keyTexts[(int)action] = UiParts.Unlocalised(UiParts.LabelOf(button));
        }
        UiParts.Label("keysHint", card, "The arrow keys and a gamepad work too.", 36f, UiParts.Ink, Middle, new Vector2(0f, 10f), new Vector2(900f, 60f));
        UiParts.Label("accessCaption", card, "ACCESSIBILITY", 48f, UiParts.Ink, Middle, new Vector2(0f, -100f), new Vector2(900f, 70f));
        for (var i = 0; i < SwitchNames.Length; i++)
        {
            // A for loop shares one i among its callbacks; without this copy, a click on a toggle
            // would call Flip(3), the value i ends on.
            var index = i;
            var y = -210f - 110f * i;
            var caption = UiParts.Label("switch" + i, card, SwitchNames[i], 40f, UiParts.Ink, Middle, new Vector2(-110f, y), new Vector2(600f, 90f));
            caption.alignment = TextAnchor.MiddleRight;
            var toggle = UiParts.Rect("switchToggle" + i, card, Middle, new Vector2(320f, y), new Vector2(160f, 80f));
            toggle.AddComponent(new Image { sprite = Sprites.UiToggleOff });
            var button = toggle.AddComponent<Button>();
            button.onClick.AddListener(() => controls.Flip(index));
            controls.switches[i] = button;
        }
        UiParts.Button("closeButton", card, Sprites.UiButton, "OK", Middle, new Vector2(-220f, -580f), new Vector2(400f, 140f), () => panel.SetActive(false)).WithShortcut(Key.Escape);
        // Built after this panel, so it opens above it.
        var statistics = StatisticsContent.Build(canvas);
        UiParts.Button("statisticsButton", card, Sprites.UiButtonBlue, "STATISTICS", Middle, new Vector2(220f, -580f), new Vector2(400f, 140f), () => statistics.transform.parent!.gameObject.SetActive(true));
        return card.gameObject.AddComponent(controls);
    }
}

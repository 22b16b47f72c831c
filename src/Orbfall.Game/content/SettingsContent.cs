using System.Numerics;
using Orbfall.Platform;
using Orbfall.Screens;

namespace Orbfall.Content;

/// <summary>
/// The settings panel as a scene editor would hold it: its two layouts (the switches for sound, music
/// and vibration, and in the first also the balls' look), then the language flags, one per language
/// with its name in its own words.
/// </summary>
public static class SettingsContent
{
    static readonly Vector2 Middle = new(0.5f);

    public static SettingUI Build(Transform canvas)
    {
        var panel = UiParts.Panel("SettingUI", canvas, new Vector2(980f, 1500f), out var card);
        var settings = new SettingUI
        {
            soundOn = Sprites.UiIconSoundOn,
            soundOff = Sprites.UiIconSoundOff,
            musicOn = Sprites.UiIconMusicOn,
            musicOff = Sprites.UiIconMusicOff,
            vibrationOn = Sprites.UiIconVibrationOn,
            vibrationOff = Sprites.UiIconVibrationOff,
            On = Sprites.UiToggleOn,
            Off = Sprites.UiToggleOff,
            sound = EffectSound.instance?.aS,
            music = SoundController.instance?.aS,
        };
        // The component sits on the card, whose first two children are the layouts; a flag's children 0 and 3 are its marks.
        var c = card;
        Layout(c, settings, 0, withBallLook: true);
        Layout(c, settings, 1, withBallLook: false);

        UiParts.Label("title", c, "SETTINGS", 90f, UiParts.Ink, Middle, new Vector2(0f, 640f), new Vector2(900f, 120f));
        UiParts.Label("languageCaption", c, "LANGUAGE", 48f, UiParts.Ink, Middle, new Vector2(0f, -90f), new Vector2(900f, 70f));
        var flags = UiParts.Rect("listFlag", c, Middle, new Vector2(0f, -300f), new Vector2(900f, 320f));
        for (var i = 0; i < MutilLanguage.Languages.Count; i++) Flag(flags.transform, i, settings);
        settings.listFlag = flags;
        // Three buttons in the bottom row, their words in one size.
        Button Bottom(string name, string sprite, string label, float x, Action onClick)
        {
            var button = UiParts.Button(name, c, sprite, label, Middle, new Vector2(x, -610f), new Vector2(290f, 140f), onClick);
            UiParts.LabelOf(button).fontSize = 44f;
            return button;
        }
        Bottom("closeButton", Sprites.UiButton, "OK", -305f, () => panel.SetActive(false)).WithShortcut(Key.Escape);
        // Built after the settings panel, so they open above it.
        var controls = ControlsContent.Build(canvas);
        Bottom("controlsButton", Sprites.UiButtonBlue, "CONTROLS", 0f, () => controls.transform.parent!.gameObject.SetActive(true));
        var saves = SaveContent.Build(canvas);
        Bottom("saveButton", Sprites.UiButtonBlue, "SAVE FILE", 305f, () => saves.transform.parent!.gameObject.SetActive(true));
        return card.gameObject.AddComponent(settings);
    }

    static void Layout(Transform card, SettingUI settings, int index, bool withBallLook)
    {
        var layout = UiParts.Stretched("layout" + index, card).transform;
        var top = withBallLook ? 430f : 330f;
        settings.soundButton[index] = Switch(layout, "sound", "SOUND", new Vector2(-300f, top), settings.SoundButton);
        settings.musicButton[index] = Switch(layout, "music", "MUSIC", new Vector2(0f, top), settings.MusicButton);
        settings.vibrationButton[index] = Switch(layout, "vibration", "VIBRATION", new Vector2(300f, top), settings.VibrationButton);
        if (!withBallLook) return;
        UiParts.Label("ballLook", layout, "BALLS SHOW", 44f, UiParts.Ink, Middle, new Vector2(0f, 140f), new Vector2(900f, 60f));
        settings.useFace[index] = Toggle(layout, "face", "A FACE", new Vector2(-300f, 50f), new Vector2(-105f, 50f), settings.FaceButton);
        settings.useNumber[index] = Toggle(layout, "number", "THE NUMBER", new Vector2(130f, 50f), new Vector2(340f, 50f), settings.NumberButton);
    }

    /// <summary>An on-off switch: a blue tile whose button shows the switch's icon, its caption below.</summary>
    static Button Switch(Transform parent, string name, string caption, Vector2 at, Action onClick)
    {
        var tile = UiParts.Picture(name + "Tile", parent, Sprites.UiButtonBlue, Color.white, Middle, at, new Vector2(220f, 200f)).transform;
        var button = UiParts.Rect(name + "Button", tile, Middle, new Vector2(0f, 8f), new Vector2(200f, 180f));
        button.AddComponent(new Image());
        var b = button.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        // The icon keeps its square shape inside the button's rectangle.
        button.GetComponent<Image>()!.preserveAspect = true;
        UiParts.Label(name + "Caption", parent, caption, 38f, UiParts.Ink, Middle, at - new Vector2(0f, 140f), new Vector2(290f, 60f));
        return b;
    }

    /// <summary>A toggle with its caption at its left.</summary>
    static Button Toggle(Transform parent, string name, string caption, Vector2 captionAt, Vector2 at, Action onClick)
    {
        var label = UiParts.Label(name + "Caption", parent, caption, 40f, UiParts.Ink, Middle, captionAt, new Vector2(250f, 70f));
        label.alignment = TextAnchor.MiddleRight;
        label.resizeTextForBestFit = true;
        var button = UiParts.Rect(name + "Toggle", parent, Middle, at, new Vector2(140f, 70f));
        button.AddComponent(new Image { sprite = Sprites.UiToggleOff });
        var b = button.AddComponent<Button>();
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>One language: a blue tile that turns gold with a tick when chosen (children 0 and 2), its name in its own words between.</summary>
    static void Flag(Transform flags, int index, SettingUI settings)
    {
        const int perRow = 4;
        var row = index / perRow;
        var inRow = row == 0 ? perRow : MutilLanguage.Languages.Count - perRow;
        var column = index % perRow;
        var at = new Vector2((column - (inRow - 1) / 2f) * 220f, row == 0 ? 75f : -75f);
        var flag = UiParts.Rect("flag_" + MutilLanguage.Languages[index], flags, Middle, at, new Vector2(210f, 120f));
        flag.AddComponent(new Image { sprite = Sprites.UiButtonBlue });
        flag.AddComponent<Button>().onClick.AddListener(() => settings.onclickLang(index));
        var f = flag.transform;
        var chosen = UiParts.Stretched("chosen", f);
        chosen.AddComponent(new Image { sprite = Sprites.UiButtonYellow, raycastTarget = false });
        var name = UiParts.Unlocalised(UiParts.Label("name", f, MutilLanguage.NativeNames[index], 36f, UiParts.Cream, Middle, new Vector2(0f, 6f), new Vector2(170f, 60f)));
        name.resizeTextForBestFit = true;
        UiParts.Picture("tick", f, Sprites.UiIconCheck, Color.white, new Vector2(1f), new Vector2(-14f, -14f), new Vector2(56f, 56f));
        chosen.SetActive(false);
        f.GetChild(2).gameObject.SetActive(false);
    }
}

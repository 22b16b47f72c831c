using System.Collections;
using System.Numerics;
using Orbfall.Arena;
using Orbfall.Platform;

namespace Orbfall.Screens;

/// <summary>
/// The three-button mode switch of the title screen (endless, level, online). Every time it is shown
/// it selects "level", so a swipe right after the title screen opens starts a level game.
/// </summary>
public sealed class SwichModeUI : Behaviour
{
    public const int EndlessIndex = 0;
    public const int LevelIndex = 1;
    public const int OnlineIndex = 2;

    /// <summary>Seconds a button takes to grow or shrink.</summary>
    public const float ScaleSeconds = 0.15f;

    static readonly Vector3 SelectedScale = new(1.1f, 1.1f, 1f);

    public static SwichModeUI? instance;

    /// <summary>Sprite of the selected button.</summary>
    public string yellow = Content.Sprites.UiButtonYellow;

    /// <summary>Sprite of the other buttons.</summary>
    public string blue = Content.Sprites.UiButtonBlue;

    /// <summary>The endless, level and online buttons, in that order.</summary>
    public GameObject?[] buttons = new GameObject?[3];

    protected internal override void Awake() => Singleton.Register(ref instance, this);

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected internal override void OnEnable() => OnClickButton(LevelIndex);

    /// <summary>Highlights the button at <paramref name="index"/> and selects its mode; an index outside 0 to 2 highlights none and keeps the mode.</summary>
    public void OnClickButton(int index)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button == null) continue;
            var selected = i == index;
            StartCoroutine(ScaleObject(button, selected ? SelectedScale : Vector3.One, ScaleSeconds));
            if (button.GetComponent<Image>() is { } image) image.sprite = selected ? yellow : blue;
        }
        switch (index)
        {
            case EndlessIndex: Game_Controller.gameMode = Game_Controller.ModeEndless; break;
            case LevelIndex: Game_Controller.gameMode = Game_Controller.ModeLevel; break;
            case OnlineIndex: Game_Controller.gameMode = Game_Controller.ModeOnline; break;
        }
    }

    /// <summary>Closing the online panel goes back to "level".</summary>
    public void CloseOnlineModeButton() => OnClickButton(LevelIndex);

    /// <summary>Blends the object's scale linearly from where it is to <paramref name="scaleValue"/> over <paramref name="duration"/> seconds.</summary>
    public IEnumerator ScaleObject(GameObject obj, Vector3 scaleValue, float duration)
    {
        var start = obj.transform.localScale;
        var t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + Time.deltaTime / duration);
            obj.transform.localScale = Vector3.Lerp(start, scaleValue, t);
            yield return null;
        }
    }

    /// <summary>Blends the object's anchored position linearly to <paramref name="endPos"/> over <paramref name="duration"/> seconds.</summary>
    public IEnumerator MoveObject(GameObject obj, Vector2 endPos, float duration)
    {
        if (obj.GetComponent<RectTransform>() is not { } rt) yield break;
        var start = rt.anchoredPosition;
        var t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + Time.deltaTime / duration);
            rt.anchoredPosition = Vector2.Lerp(start, endPos, t);
            yield return null;
        }
    }
}

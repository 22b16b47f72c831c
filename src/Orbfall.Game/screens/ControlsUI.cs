using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Screens;

/// <summary>
/// The panel of the desktop's own settings: the keys of play, each changed by pressing its button and then
/// the new key (Escape or the panel's OK leaves it as it was), and the accessibility switches.
/// </summary>
public sealed class ControlsUI : Behaviour
{
    /// <summary>The label of each action's key button, in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public Text?[] keyTexts = new Text?[KeyBindings.Actions.Count];

    /// <summary>The switches' buttons: the safe palette, larger numbers, less shake and flash.</summary>
    public Button?[] switches = new Button?[Switches.Length];

    public string? On, Off;

    static readonly IntKey[] Switches = [StoreKeys.AccessPalette, StoreKeys.AccessBigNumbers, StoreKeys.AccessCalm];

    /// <summary>Turns accessibility switch <paramref name="index"/> (in the order of <see cref="switches"/>) on or off.</summary>
    public void Flip(int index)
    {
        Switches[index].Set(Switches[index].Get() == 1 ? 0 : 1);
        ShowSwitches();
    }

    void ShowSwitches()
    {
        for (var i = 0; i < Switches.Length; i++)
            if (switches[i]?.GetComponent<Image>() is { } image) image.sprite = Switches[i].Get() == 1 ? On : Off;
    }

    /// <summary>The action waiting for its new key, if any.</summary>
    public PlayAction? listening { get; private set; }

    public const string PressAKey = "PRESS A KEY";

    protected internal override void OnEnable()
    {
        listening = null;
        ShowKeys();
        ShowSwitches();
    }

    protected internal override void OnDisable() => listening = null;

    /// <summary>The key button of <paramref name="action"/>: the next key pressed becomes its key.</summary>
    public void Listen(PlayAction action)
    {
        listening = action;
        ShowKeys();
    }

    protected internal override void Update()
    {
        if (listening is not { } action) return;
        foreach (var key in World.Require.Input.pressedKeys)
        {
            if (key == Key.Escape || KeyBindings.Bind(action, key))
            {
                listening = null;
                ShowKeys();
                return;
            }
        }
    }

    void ShowKeys()
    {
        foreach (var action in KeyBindings.Actions)
            if (keyTexts[(int)action] is { } text)
                text.text = listening == action
                    ? MutilLanguage.Instance.getStringWithKey(MutilLanguage.KeyOf(PressAKey), PressAKey)
                    : KeyBindings.Name(KeyBindings.Of(action));
    }
}

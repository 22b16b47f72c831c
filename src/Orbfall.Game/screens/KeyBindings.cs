using Orbfall.Platform;
using Orbfall.Progression;

namespace Orbfall.Screens;

/// <summary>What a player does with the keyboard in play.</summary>
public enum PlayAction { MoveLeft, MoveRight, Fire }

/// <summary>
/// The keys of play, stored so the player's choice holds in every run. The arrows always move the cannon
/// too (they are also how the focus moves between buttons), and a gamepad's pad and fire buttons come in
/// as those keys; Enter, Escape, Backspace, F11 and F12 (the screenshot) keep their own jobs and cannot be bound.
/// </summary>
public static class KeyBindings
{
    public static readonly IReadOnlyList<PlayAction> Actions = [PlayAction.MoveLeft, PlayAction.MoveRight, PlayAction.Fire];

    static readonly StringKey[] Stored =
    [
        new("key_move_left", nameof(Key.A)),
        new("key_move_right", nameof(Key.D)),
        new("key_fire", nameof(Key.Space)),
    ];

    public static bool CanBind(Key key) =>
        key is not (Key.None or Key.Escape or Key.Enter or Key.Back or Key.F11 or Key.F12 or Key.Left or Key.Right or Key.Up or Key.Down or Key.PadFire);

    /// <summary>The key bound to <paramref name="action"/>; a stored name that is not a key one may bind reads as the first key.</summary>
    public static Key Of(PlayAction action)
    {
        var stored = Stored[(int)action];
        var text = stored.Get();
        // Perf: play asks every physics step; the store hands back the same text until it changes.
        ref var parsed = ref Parsed[(int)action];
        if (!ReferenceEquals(parsed.text, text))
            parsed = (text, Enum.TryParse<Key>(text, out var key) && CanBind(key) ? key : Enum.Parse<Key>(stored.defaultValue));
        return parsed.key;
    }

    /// <summary>The last stored text of each action and the key it names.</summary>
    static readonly (string? text, Key key)[] Parsed = new (string?, Key)[3];

    internal static void ResetClassState() => Array.Clear(Parsed);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; an action that had it takes the action's old
    /// key, so no key does two things. False, and nothing stored, for a key that cannot be bound.
    /// </summary>
    public static bool Bind(PlayAction action, Key key)
    {
        if (!CanBind(key)) return false;
        var old = Of(action);
        foreach (var other in Actions)
            if (other != action && Of(other) == key) Stored[(int)other].Set(old.ToString());
        Stored[(int)action].Set(key.ToString());
        return true;
    }

    /// <summary>-1, 0 or 1: left or right held, by the bound keys or the arrows.</summary>
    public static float Horizontal() =>
        (Held(PlayAction.MoveRight, Key.Right) ? 1f : 0f) - (Held(PlayAction.MoveLeft, Key.Left) ? 1f : 0f);

    /// <summary>Fire is held on the keyboard or the gamepad.</summary>
    public static bool FireHeld() => Held(PlayAction.Fire, Key.PadFire);

    /// <summary>Fire went down this frame on the keyboard or the gamepad.</summary>
    public static bool FirePressed() => Input.GetKeyDown(Of(PlayAction.Fire)) || Input.GetKeyDown(Key.PadFire);

    static bool Held(PlayAction action, Key alsoKey) => Input.GetKey(Of(action)) || Input.GetKey(alsoKey);

    /// <summary>How a key is shown to the player: "SPACE", "LEFT SHIFT", "7".</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.Zero and <= Key.Nine => ((int)(key - Key.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => string.Concat(key.ToString().Select((c, i) => i > 0 && char.IsUpper(c) ? " " + c : c.ToString())).ToUpperInvariant(),
    };
}

using System.Numerics;
using System.Text;
using Orbfall.Platform;
using Raylib_cs;

namespace Orbfall.Desktop;

/// <summary>Feeds the mouse (the primary pointer and touch 0), the game's keys, the gamepad, files dropped on the window and typed text to the world each frame.</summary>
internal static class DesktopInput
{
    static readonly StringBuilder Typed = new();
    static readonly HashSet<KeyboardKey> Pressed = new();

    /// <summary>Every key of the game with Raylib's key of the same name (Backspace is the game's Back).</summary>
    static readonly (Key key, KeyboardKey raylib)[] Keys = Enum.GetValues<Key>()
        .Where(k => k is not (Key.None or Key.PadFire))
        .Select(k => (k, k == Key.Back ? KeyboardKey.Backspace : Enum.Parse<KeyboardKey>(k.ToString())))
        .ToArray();

    const int Pad = 0;

    /// <summary>
    /// The keys and the left button that went down since the last frame, once a frame before anything reads them. A key pressed
    /// and released within one frame is down only in Raylib's queue of presses: it counts as down for this
    /// frame, and as released in the next.
    /// </summary>
    public static void TakePresses(PointerPresses? pointer)
    {
        Pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) Pressed.Add((KeyboardKey)k);
        // The same for the left button: a press over the window counts as down for this frame.
        _pointerPressed = pointer?.TakeLeftPress() == true && Raylib.IsCursorOnScreen();
    }

    static bool _pointerPressed;

    public static bool WasPressed(KeyboardKey key) => Pressed.Contains(key);

    /// <summary>
    /// Raylib's desktop platform reports touches as the mouse, so the left button is the pointer.
    /// The game's screen points count from the bottom-left of its view; Raylib's from the window's top-left.
    /// </summary>
    public static void Feed(World world, GameView view)
    {
        world.Input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left) || _pointerPressed, view.ToGame(Raylib.GetMousePosition()));
        foreach (var (key, raylib) in Keys) world.Input.SetKey(key, Raylib.IsKeyDown(raylib) || Pressed.Contains(raylib));
        if (Raylib.IsGamepadAvailable(Pad)) world.Input.SetGamepad(PadButtonsDown(), new Vector2(Stick(GamepadAxis.LeftX), -Stick(GamepadAxis.LeftY)));
        else world.Input.SetGamepad(PadButtons.None, Vector2.Zero);
        if (Raylib.IsFileDropped()) world.Input.DropFiles(Raylib.GetDroppedFiles());
        FeedTyping(world.Ui);
    }

    /// <summary>The first gamepad's buttons in the game's names; Raylib's stick y points down, the game's up.</summary>
    static readonly (PadButtons ours, GamepadButton raylib)[] PadMap =
    [
        (PadButtons.PadLeft, GamepadButton.LeftFaceLeft), (PadButtons.PadRight, GamepadButton.LeftFaceRight),
        (PadButtons.PadUp, GamepadButton.LeftFaceUp), (PadButtons.PadDown, GamepadButton.LeftFaceDown),
        (PadButtons.Main, GamepadButton.RightFaceDown), (PadButtons.Back, GamepadButton.RightFaceRight),
        (PadButtons.LeftFace, GamepadButton.RightFaceLeft), (PadButtons.TopFace, GamepadButton.RightFaceUp),
        (PadButtons.Start, GamepadButton.MiddleRight), (PadButtons.Select, GamepadButton.MiddleLeft),
        (PadButtons.LeftShoulder, GamepadButton.LeftTrigger1), (PadButtons.RightShoulder, GamepadButton.RightTrigger1),
        (PadButtons.LeftTrigger, GamepadButton.LeftTrigger2), (PadButtons.RightTrigger, GamepadButton.RightTrigger2),
    ];

    static PadButtons PadButtonsDown()
    {
        var down = PadButtons.None;
        foreach (var (ours, raylib) in PadMap)
            if (Raylib.IsGamepadButtonDown(Pad, raylib)) down |= ours;
        return down;
    }

    static float Stick(GamepadAxis axis) => Raylib.GetGamepadAxisMovement(Pad, axis);

    /// <summary>Typed characters, Backspace (held: repeated) and Enter go to the text field being edited; typing with no field edited is dropped.</summary>
    static void FeedTyping(UiSystem ui)
    {
        Typed.Clear();
        Span<char> utf16 = stackalloc char[2];
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.TryCreate(c, out var rune)) Typed.Append(utf16[..rune.EncodeToUtf16(utf16)]);
        if (ui.FocusedField == null) return;
        // From the queue of presses, as the game's keys: a quick tap, down and up within one frame, still counts.
        if (WasPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) Typed.Append('\b');
        if (Typed.Length > 0) ui.TypeText(Typed.ToString());
        if (WasPressed(KeyboardKey.Enter) || WasPressed(KeyboardKey.KpEnter)) ui.SubmitEdit();
    }
}

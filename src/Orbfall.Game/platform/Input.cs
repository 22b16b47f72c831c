using System.Numerics;

namespace Orbfall.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>Keys the game and the host name.</summary>
public enum Key
{
    None, Escape, Space, Enter, Left, Right, Up, Down, F11, A, D, W, S, R, Back,
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, T, U, V, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, F12,

    /// <summary>The gamepad's fire buttons (its shoulder buttons and triggers).</summary>
    PadFire,
}

/// <summary>A gamepad's buttons, named by where they sit: the main button is the lower one of the right four.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    PadLeft = 1 << 0, PadRight = 1 << 1, PadUp = 1 << 2, PadDown = 1 << 3,
    Main = 1 << 4, Back = 1 << 5, LeftFace = 1 << 6, TopFace = 1 << 7, Start = 1 << 8, Select = 1 << 9,
    LeftShoulder = 1 << 10, RightShoulder = 1 << 11, LeftTrigger = 1 << 12, RightTrigger = 1 << 13,
}

/// <summary>
/// What the host reports each frame (raw pointer, touches, keys) and what the game reads (edges
/// within the frame, touch phases). Screen positions are pixels from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    bool _rawDown, _wasDown;
    Vector2 _rawPosition, _lastPosition;
    readonly List<Touch> _rawTouches = new();
    readonly List<Touch> _touches = new();
    readonly HashSet<Key> _rawKeys = new();
    readonly HashSet<Key> _padKeys = new();
    readonly HashSet<Key> _down = new();
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _pressed = new();
    readonly List<Key> _scratch = new();
    readonly List<string> _rawDropped = new();
    readonly List<string> _dropped = new();
    bool _useRawTouches;

    public bool pointerDown { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerUp { get; private set; }
    public Vector2 pointerPosition { get; private set; }
    public IReadOnlyList<Touch> touches => _touches;

    // ---- host side ----

    /// <summary>The primary pointer (left mouse button) as it is now.</summary>
    public void SetPointer(bool down, Vector2 screenPosition)
    {
        _rawDown = down;
        _rawPosition = screenPosition;
    }

    /// <summary>Real touch points, when the platform reports them; they replace the pointer's touch 0.</summary>
    public void SetTouches(IEnumerable<Touch>? reported)
    {
        _rawTouches.Clear();
        _useRawTouches = reported != null;
        if (reported != null) _rawTouches.AddRange(reported);
    }

    public void SetKey(Key key, bool down)
    {
        if (down) _rawKeys.Add(key);
        else _rawKeys.Remove(key);
    }

    /// <summary>Files the player dropped on the window since the last frame, by their full paths.</summary>
    public void DropFiles(IEnumerable<string> paths) => _rawDropped.AddRange(paths);

    /// <summary>How far the stick must lean before it counts as a press of the pad.</summary>
    public const float StickDeadZone = 0.5f;

    /// <summary>
    /// The first gamepad as it is now (none: no buttons, stick at rest), with its left stick's x to the right
    /// and y upward, each -1 to 1. It comes in as keys: the pad and stick as the arrows, the main button as
    /// Enter, the back button and Start as Escape, the shoulders, triggers and left face button as fire.
    /// </summary>
    public void SetGamepad(PadButtons buttons, Vector2 stick)
    {
        _padKeys.Clear();
        void Map(bool down, Key key)
        {
            if (down) _padKeys.Add(key);
        }
        Map((buttons & PadButtons.PadLeft) != 0 || stick.X < -StickDeadZone, Key.Left);
        Map((buttons & PadButtons.PadRight) != 0 || stick.X > StickDeadZone, Key.Right);
        Map((buttons & PadButtons.PadUp) != 0 || stick.Y > StickDeadZone, Key.Up);
        Map((buttons & PadButtons.PadDown) != 0 || stick.Y < -StickDeadZone, Key.Down);
        Map((buttons & PadButtons.Main) != 0, Key.Enter);
        Map((buttons & (PadButtons.Back | PadButtons.Start)) != 0, Key.Escape);
        Map((buttons & (PadButtons.LeftShoulder | PadButtons.RightShoulder | PadButtons.LeftTrigger | PadButtons.RightTrigger | PadButtons.LeftFace)) != 0, Key.PadFire);
    }

    // ---- frame ----

    internal void BeginFrame()
    {
        pointerDown = _rawDown && !_wasDown;
        pointerUp = !_rawDown && _wasDown;
        pointerHeld = _rawDown;
        pointerPosition = _rawPosition;

        _touches.Clear();
        if (_useRawTouches) _touches.AddRange(_rawTouches);
        else if (pointerDown) _touches.Add(new Touch(0, _rawPosition, TouchPhase.Began));
        else if (pointerHeld)
            _touches.Add(new Touch(0, _rawPosition, _rawPosition == _lastPosition ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (pointerUp) _touches.Add(new Touch(0, _rawPosition, TouchPhase.Ended));

        // A key is down when the keyboard or the gamepad holds it.
        _down.Clear();
        _down.UnionWith(_rawKeys);
        _down.UnionWith(_padKeys);
        _pressed.Clear();
        foreach (var k in _down)
            if (!_held.Contains(k)) _pressed.Add(k);
        _scratch.Clear();
        foreach (var k in _held)
            if (!_down.Contains(k)) _scratch.Add(k);
        foreach (var k in _scratch) _held.Remove(k);
        foreach (var k in _down) _held.Add(k);

        _dropped.Clear();
        _dropped.AddRange(_rawDropped);
        _rawDropped.Clear();

        _wasDown = _rawDown;
        _lastPosition = _rawPosition;
    }

    public bool KeyPressed(Key k) => _pressed.Contains(k);

    /// <summary>The files dropped on the window this frame.</summary>
    public IReadOnlyList<string> droppedFiles => _dropped;

    /// <summary>The keys that went down this frame.</summary>
    public IReadOnlyCollection<Key> pressedKeys => _pressed;

    /// <summary>Some key went down this frame.</summary>
    public bool anyKeyPressed => _pressed.Count > 0;
    public bool KeyHeld(Key k) => _held.Contains(k);
}

/// <summary>Pointer, touch and key input of the running frame.</summary>
public static class Input
{
    static InputState S => World.Require.Input;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerUp;
    public static Vector3 mousePosition => S.pointerPosition.ToVector3();
    public static int touchCount => S.touches.Count;
    public static Touch GetTouch(int index) => S.touches[index];
    public static bool GetKeyDown(Key k) => S.KeyPressed(k);
    public static bool GetKey(Key k) => S.KeyHeld(k);

    /// <summary>-1, 0 or 1 from the left / right keys.</summary>
    public static float GetAxisHorizontal() => (S.KeyHeld(Key.Right) || S.KeyHeld(Key.D) ? 1f : 0f) - (S.KeyHeld(Key.Left) || S.KeyHeld(Key.A) ? 1f : 0f);
}

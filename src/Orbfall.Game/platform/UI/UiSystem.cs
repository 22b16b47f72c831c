using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// One graphic to draw: its screen rectangle in pixels (a preserved sprite shape already fitted), its
/// colour with the button tint and the canvas groups' alpha applied, the pixels per canvas unit at
/// the graphic (font sizes times this give pixels), and the screen rectangle it is clipped to.
/// </summary>
public readonly record struct UiDrawItem(Graphic graphic, Rect rect, Color color, float pixelsPerUnit, Rect clip);

/// <summary>
/// The user interface of the world: the shown canvases, the pointer's way to the controls, the focus
/// of text fields, and the walk the host draws from.
/// <para>
/// The pointer, once per frame right after input is sampled: a press over a control gives that control
/// the press (a press on a graphic goes to the nearest control at or above it); a release over the same
/// control, while it can be used, is its click. A press on a scroll view that moves
/// <see cref="DragThreshold"/> pixels becomes a drag of the view, and the pressed control does not
/// click. A press elsewhere is the game's: <see cref="EventSystem.IsPointerOverGameObject"/> tells the
/// game whether the pointer is over the interface.
/// </para>
/// <para>
/// The interface is what lies below a canvas on objects with a <see cref="RectTransform"/>; an object
/// without one, and everything below it, is not part of it.
/// </para>
/// </summary>
public sealed class UiSystem
{
    /// <summary>How far, in pixels, the pointer moves before a press on a scroll view becomes a drag.</summary>
    public const float DragThreshold = 10f;

    readonly World _world;
    readonly List<Canvas> _canvases = new();
    readonly List<ScrollRect> _scrollRects = new();
    Selectable? _pressed;
    ScrollRect? _dragged;
    bool _pointerTracked, _dragging;
    Vector2 _pressPosition;

    internal UiSystem(World world) => _world = world;

    /// <summary>The shown canvases, lowest <see cref="Canvas.sortingOrder"/> (drawn first) first. Read it with an index loop.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The text field being edited, if any.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>
    /// The button or text field the arrow keys (or a gamepad's pad) moved to: Enter presses the button, or
    /// starts typing in the field; null until an arrow is pressed.
    /// </summary>
    public Selectable? FocusedControl { get; private set; }

    /// <summary>Off while the arrows steer the game itself (the cannon in play): they move the focus only when this is on.</summary>
    public bool arrowsMoveFocus = true;

    /// <summary>
    /// The controls that had the focus when a panel came over them or their screen went, the latest last: once the
    /// panel goes, the focus goes back to the latest that can be pressed again (the button that opened the panel).
    /// </summary>
    readonly List<Selectable> _coveredFocus = new();

    // ---- registration (canvases and scroll views while they are shown) ----

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddScrollRect(ScrollRect s)
    {
        if (!_scrollRects.Contains(s)) _scrollRects.Add(s);
    }

    internal void RemoveScrollRect(ScrollRect s) => _scrollRects.Remove(s);

    // ---- queries ----

    /// <summary>
    /// The topmost object at a screen point that takes the pointer: canvases from the highest sorting
    /// order down, and within one the last drawn first (later siblings above earlier ones, children
    /// above their parent). Hidden objects, disabled components and groups that let the pointer
    /// through do not count; masks clip what lies below them. Null when the point is not over the interface.
    /// </summary>
    public GameObject? HitTest(Vector2 screen)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(_canvases[i].transform, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    static GameObject? HitIn(Transform t, Vector2 screen)
    {
        var g = t.gameObject;
        if (!g.activeInHierarchy) return null;
        var rt = g.GetComponent<RectTransform>();
        if (rt == null) return null;
        if (g.GetComponent<CanvasGroup>() is { enabled: true, blocksRaycasts: false }) return null;
        if (g.GetComponent<RectMask2D>() is { enabled: true } && !rt.GetScreenRect().Contains(screen)) return null;
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i], screen);
            if (hit != null) return hit;
        }
        return TakesPointer(g) && rt.GetScreenRect().Contains(screen) ? g : null;
    }

    static bool TakesPointer(GameObject g)
    {
        var components = g.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { removed: true }:
                    continue;
                case Graphic { enabled: true, raycastTarget: true }:
                case Selectable { enabled: true }:
                case ScrollRect { enabled: true }:
                    return true;
            }
        }
        return false;
    }

    /// <summary>The nearest enabled component of a type at or above an object.</summary>
    static T? AtOrAbove<T>(GameObject? g) where T : Behaviour
    {
        for (var t = g?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<T>() is { enabled: true } found) return found;
        return null;
    }

    // ---- drawing ----

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the graphics to draw this frame, in drawing
    /// order: canvases by sorting order, then depth first through each canvas (an object's graphics,
    /// then its children in sibling order). Hidden objects, disabled graphics and fully faded groups
    /// are left out. Allocation-free once the list has grown to its size.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        SortCanvases();
        var screen = new Rect(0f, 0f, _world.ScreenWidth, _world.ScreenHeight);
        for (var i = 0; i < _canvases.Count; i++) Collect(_canvases[i].transform, 1f, screen, into);
    }

    static void Collect(Transform t, float alpha, Rect clip, List<UiDrawItem> into)
    {
        var g = t.gameObject;
        if (!g.activeInHierarchy) return;
        var rt = g.GetComponent<RectTransform>();
        if (rt == null) return;
        if (g.GetComponent<CanvasGroup>() is { enabled: true } group) alpha *= group.alpha;
        if (alpha <= 0f) return;
        var rect = rt.GetScreenRect();
        var pixelsPerUnit = MathF.Abs(t.lossyScale.Y);
        var control = g.GetComponent<Selectable>();
        var components = g.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { enabled: true, removed: false } graphic) continue;
            var color = graphic.color;
            if (control is { enabled: true })
            {
                var tint = control.tint;
                color = new Color(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a);
            }
            color.a *= alpha;
            var drawn = graphic is Image image ? image.FitToSprite(rect) : rect;
            into.Add(new UiDrawItem(graphic, drawn, color, pixelsPerUnit, clip));
        }
        if (g.GetComponent<RectMask2D>() is { enabled: true }) clip = clip.Intersect(rect);
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], alpha, clip, into);
    }

    // ---- text fields ----

    internal void Focus(InputField field)
    {
        if (FocusedField == field) return;
        EndEdit();
        FocusedField = field;
    }

    /// <summary>
    /// Characters the player typed, for the focused field, added at its end; '\b' deletes the last
    /// character and other control characters are ignored. One change call for the whole string.
    /// </summary>
    public void TypeText(string typed)
    {
        var field = FocusedField;
        if (field == null || !field.IsInteractable()) return;
        var text = field.text;
        foreach (var ch in typed)
        {
            if (ch == '\b')
            {
                var cut = text.Length >= 2 && char.IsSurrogatePair(text[^2], text[^1]) ? 2 : 1;
                if (text.Length >= cut) text = text[..^cut];
            }
            else if (!char.IsControl(ch))
            {
                text += ch;
            }
        }
        try
        {
            field.text = text;
        }
        catch (Exception e)
        {
            Report(field, e);
        }
    }

    /// <summary>Enter: the focused field's edit ends, and that press of Enter is the field's alone.</summary>
    public void SubmitEdit()
    {
        _enterEndedEdit |= FocusedField != null;
        EndEdit();
    }

    /// <summary>An Enter since the last frame ended an edit; it presses no button as well.</summary>
    bool _enterEndedEdit;

    void EndEdit()
    {
        var field = FocusedField;
        if (field == null) return;
        FocusedField = null;
        try
        {
            field.onEndEdit.Invoke(field.text);
        }
        catch (Exception e)
        {
            Report(field, e);
        }
    }

    // ---- the frame ----

    internal void ProcessInput()
    {
        SortCanvases();
        var screenWidth = _world.ScreenWidth;
        var screenHeight = _world.ScreenHeight;
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].Fit(screenWidth, screenHeight);
            SyncTree(_canvases[i].transform);
        }

        var input = _world.Input;
        var pointer = input.pointerPosition;
        if (input.pointerDown) Press(pointer);
        else if (_pointerTracked && input.pointerHeld) Hold(pointer);
        else if (_pointerTracked && input.pointerUp) Release(pointer);

        var dt = _world.Time.unscaledDelta;
        for (var i = 0; i < _scrollRects.Count; i++) _scrollRects[i].Glide(dt);

        if (arrowsMoveFocus) FollowPanels();

        var enter = input.KeyPressed(Key.Enter) && !_enterEndedEdit;
        _enterEndedEdit = false;
        if (input.anyKeyPressed)
        {
            if (!(enter && PressFocused())) PressShortcuts(input, enter);
            if (arrowsMoveFocus && FocusedField == null) MoveFocus(input);
        }
    }

    /// <summary>The focused control, when it could be clicked now, is clicked: a button presses, a text field takes the typing (or, typed in, ends it).</summary>
    bool PressFocused()
    {
        if (FocusedControl is not { } control || !Reachable(control)) return false;
        if (control is Button button) button.Click();
        // The pad's main button comes as Enter without the keyboard's end of the edit: it ends the typing it began.
        else if (control is InputField field && field == FocusedField) EndEdit();
        else if (control is InputField other) other.ActivateInputField();
        return true;
    }

    /// <summary>A control that is usable and that a press at its middle would reach (not under a popup).</summary>
    bool Reachable(Selectable control) => control.IsInteractable() && Uncovered(control);

    /// <summary>A control that is shown and that a press at its middle would reach, usable or not.</summary>
    bool Uncovered(Selectable control) =>
        !control.removed && AtOrAbove<Selectable>(HitTest(control.rectTransform.GetScreenRect().center)) == control;

    /// <summary>
    /// A focus that a panel covers, or whose screen went, is kept aside; while there is no focus, the latest kept
    /// that can be pressed again takes it back, and those kept after it (the buttons of the panel that went) go.
    /// A control only made unusable for a while keeps the focus.
    /// </summary>
    void FollowPanels()
    {
        if (FocusedControl is { } focus)
        {
            if (Uncovered(focus)) return;
            _coveredFocus.Remove(focus);
            _coveredFocus.Add(focus);
            FocusedControl = null;
        }
        for (var i = _coveredFocus.Count - 1; i >= 0; i--)
        {
            if (_coveredFocus[i].removed) _coveredFocus.RemoveAt(i);
            else if (Reachable(_coveredFocus[i]))
            {
                FocusedControl = _coveredFocus[i];
                _coveredFocus.RemoveRange(i, _coveredFocus.Count - i);
                return;
            }
        }
    }

    readonly List<Selectable> _reachable = new();

    /// <summary>
    /// An arrow moves the focus to the nearest reachable button or text field on that side, favouring one in line; with
    /// no focus yet (or a focus now hidden) the first arrow focuses the button Enter would press, else the top one.
    /// </summary>
    void MoveFocus(InputState input)
    {
        var direction = input.KeyPressed(Key.Up) ? new Vector2(0f, 1f)
            : input.KeyPressed(Key.Down) ? new Vector2(0f, -1f)
            : input.KeyPressed(Key.Left) ? new Vector2(-1f, 0f)
            : input.KeyPressed(Key.Right) ? new Vector2(1f, 0f)
            : Vector2.Zero;
        if (direction == Vector2.Zero) return;
        _reachable.Clear();
        for (var i = 0; i < _canvases.Count; i++) CollectButtons(_canvases[i].transform);
        if (_reachable.Count == 0)
        {
            FocusedControl = null;
            return;
        }
        if (FocusedControl is not { } from || !_reachable.Contains(from))
        {
            FocusedControl = _reachable.FirstOrDefault(b => b is Button { shortcut: Key.Enter })
                ?? _reachable.OrderByDescending(b => b.rectTransform.GetScreenRect().center.Y).First();
            return;
        }
        var origin = from.rectTransform.GetScreenRect();
        Selectable? best = null;
        var bestScore = (aside: true, distance: float.MaxValue);
        foreach (var b in _reachable)
        {
            var r = b.rectTransform.GetScreenRect();
            var along = Vector2.Dot(r.center - origin.center, direction);
            if (b == from || along <= 1f) continue;
            // Sideways, what counts is the gap between the two buttons: one that overlaps the focus's span is in line.
            var sideways = direction.X == 0f
                ? MathF.Max(0f, MathF.Max(r.xMin - origin.xMax, origin.xMin - r.xMax))
                : MathF.Max(0f, MathF.Max(r.yMin - origin.yMax, origin.yMin - r.yMax));
            // Among buttons in line, the one nearest the middle of the focus: a wide button reaching into the
            // row above counts as in line, yet the button straight beside the focus comes first.
            var offset = MathF.Abs(Vector2.Dot(r.center - origin.center, new Vector2(direction.Y, direction.X)));
            // A button neither in line nor more along the arrow's way than across it lies beside that way,
            // not on it: it is taken only when nothing lies on the way, so Right never lands on the button below.
            var score = (aside: sideways > 0f && offset > along, distance: along + 2f * sideways + offset);
            if (score.CompareTo(bestScore) < 0) (best, bestScore) = (b, score);
        }
        if (best != null) FocusedControl = best;
    }

    void CollectButtons(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.GetComponent<Selectable>() is { } control && Reachable(control)) _reachable.Add(control);
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) CollectButtons(children[i]);
    }

    /// <summary>The focused control while it can be pressed (what the window rings); null otherwise.</summary>
    public Selectable? ShownFocus => FocusedControl is { } b && arrowsMoveFocus && Reachable(b) ? b : null;

    /// <summary>
    /// A key clicks the topmost button that has it for shortcut and that a pointer could click now: one
    /// that is usable and that a press at its middle would reach. A button under a popup does not answer.
    /// </summary>
    void PressShortcuts(InputState input, bool enter)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
            if (PressShortcut(_canvases[i].transform, input, enter)) return;
    }

    bool PressShortcut(Transform t, InputState input, bool enter)
    {
        if (!t.gameObject.activeInHierarchy) return false;
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
            if (PressShortcut(children[i], input, enter)) return true;
        if (t.gameObject.GetComponent<Button>() is not { shortcut: not Key.None } button || !input.KeyPressed(button.shortcut)) return false;
        if (button.shortcut == Key.Enter && !enter) return false;
        if (!button.IsInteractable() || AtOrAbove<Selectable>(HitTest(button.rectTransform.GetScreenRect().center)) != button) return false;
        button.Click();
        return true;
    }

    /// <summary>Every rectangle follows its parent's current rectangle (a resized screen, a copy under a new parent).</summary>
    static void SyncTree(Transform t)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.Sync();
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) SyncTree(children[i]);
    }

    void Press(Vector2 pointer)
    {
        // A player who takes the mouse leaves the keyboard's focus behind, and the focus kept under panels.
        FocusedControl = null;
        _coveredFocus.Clear();
        var hit = HitTest(pointer);
        var control = AtOrAbove<Selectable>(hit);
        var scroll = AtOrAbove<ScrollRect>(hit);
        if (FocusedField != null && control != FocusedField) EndEdit();
        _pressed = control;
        if (control != null) control.isPressed = control.IsInteractable();
        _dragged = scroll is { CanDrag: true } ? scroll : null;
        _dragging = false;
        _pressPosition = pointer;
        _pointerTracked = _pressed != null || _dragged != null;
    }

    void Hold(Vector2 pointer)
    {
        var scroll = _dragged;
        if (scroll == null) return;
        if (!scroll.isActiveAndEnabled)
        {
            _dragged = null;
            _dragging = false;
            return;
        }
        try
        {
            if (!_dragging && Vector2.Distance(pointer, _pressPosition) >= DragThreshold)
            {
                _dragging = true;
                ReleasePress();
                scroll.BeginDrag(_pressPosition);
            }
            if (_dragging) scroll.Drag(pointer, _world.Time.unscaledDelta);
        }
        catch (Exception e)
        {
            Report(scroll, e);
        }
    }

    void Release(Vector2 pointer)
    {
        var scroll = _dragged;
        var wasDragging = _dragging;
        var control = ReleasePress();
        _dragged = null;
        _dragging = false;
        _pointerTracked = false;
        if (wasDragging && scroll is { isActiveAndEnabled: true })
        {
            try
            {
                scroll.EndDrag();
            }
            catch (Exception e)
            {
                Report(scroll, e);
            }
        }
        if (control == null || !control.IsInteractable() || AtOrAbove<Selectable>(HitTest(pointer)) != control) return;
        try
        {
            control.Click();
        }
        catch (Exception e)
        {
            Report(control, e);
        }
    }

    /// <summary>Lets go of the pressed control without a click; answers it.</summary>
    Selectable? ReleasePress()
    {
        var control = _pressed;
        _pressed = null;
        if (control != null) control.isPressed = false;
        return control;
    }

    void SortCanvases()
    {
        // Perf: insertion sort, stable and allocation-free on a list that is almost always in order already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    void Report(Component c, Exception e) => _world.ReportFailure(c, e);
}

/// <summary>Questions the game asks the user interface.</summary>
public static class EventSystem
{
    /// <summary>True when the primary pointer is over something of a shown canvas that takes the pointer (a control, a graphic that is a raycast target, a scroll view).</summary>
    public static bool IsPointerOverGameObject() => ObjectUnderPointer() != null;

    /// <summary>What of a shown canvas takes the primary pointer where it is, if anything.</summary>
    public static GameObject? ObjectUnderPointer() => World.Current is { } w ? w.Ui.HitTest(w.Input.pointerPosition) : null;
}

using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// A control that takes presses: it gets a press that lands on it or on anything drawn below it, and
/// acts when the press is released over it again. It takes the pointer over its whole rectangle,
/// with or without a graphic.
/// </summary>
public abstract class Selectable : UiBehaviour
{
    public bool interactable = true;

    /// <summary>Tints the graphics of the control's own object by its state.</summary>
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer went down on the control and has not been released or turned into a drag.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>Shown, enabled, <see cref="interactable"/>, and no enabled canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
        return true;
    }

    public Color tint => !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;

    /// <summary>A press was released over the control while it could be used.</summary>
    internal abstract void Click();

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        isPressed = false;
    }
}

public sealed class Button : Selectable
{
    /// <summary>The key that clicks the button too, while it could be clicked: shown, usable and not covered at its middle.</summary>
    public Key shortcut = Key.None;

    UiEvent _onClick = new();

    public UiEvent onClick => _onClick;

    internal override void Click() => _onClick.Invoke();

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _onClick = _onClick.CopyAs<UiEvent>();
    }
}

/// <summary>
/// A one-line text field. A click gives it the focus; the host's typing reaches it through
/// <see cref="UiSystem.TypeText"/> (added at the end of the text) and Enter through
/// <see cref="UiSystem.SubmitEdit"/>. The edit ends, with <see cref="onEndEdit"/>, on Enter, on a
/// press anywhere else, or when the field is hidden.
/// </summary>
public sealed class InputField : Selectable
{
    string _text = "";
    UiEvent<string> _onValueChanged = new();
    UiEvent<string> _onEndEdit = new();

    /// <summary>The text that shows the field's content; it is kept equal to <see cref="text"/>.</summary>
    public Text? textComponent;

    /// <summary>Shown (enabled) only while the field is empty.</summary>
    public Graphic? placeholder;

    public UiEvent<string> onValueChanged => _onValueChanged;
    public UiEvent<string> onEndEdit => _onEndEdit;

    /// <summary>The content; setting a different text calls <see cref="onValueChanged"/>.</summary>
    public string text
    {
        get => _text;
        set
        {
            if (_text == value) return;
            SetTextWithoutNotify(value);
            _onValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = value;
        Show();
    }

    public bool isFocused => World.Current?.Ui.FocusedField == this;

    /// <summary>Gives the field the focus, ending the edit of another field.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable()) World.Require.Ui.Focus(this);
    }

    protected internal override void OnEnable() => Show();

    /// <summary>A field hidden or disabled while edited ends its edit.</summary>
    protected internal override void OnDisable()
    {
        if (isFocused) World.Require.Ui.SubmitEdit();
    }

    internal override void Click() => ActivateInputField();

    void Show()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _onValueChanged = _onValueChanged.CopyAs<UiEvent<string>>();
        _onEndEdit = _onEndEdit.CopyAs<UiEvent<string>>();
    }
}

public enum MovementType
{
    /// <summary>The content goes wherever it is dragged.</summary>
    Unrestricted,

    /// <summary>A drag or a glide stops at the content's edges; content smaller than the view rests at its top-left.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: a drag that starts on it (or on anything drawn below it) moves <see cref="content"/>
/// with the pointer from where it was pressed, along the allowed axes. A press becomes a drag once the
/// pointer moved <see cref="UiSystem.DragThreshold"/> pixels; the control that got the press then does
/// not click. With <see cref="inertia"/> the content glides on after release, slowing down. The edges
/// are kept only while dragging and gliding, so a game that places the content itself is not overruled.
/// </summary>
public sealed class ScrollRect : UiBehaviour
{
    UiEvent _onBeginDrag = new();
    UiEvent _onEndDrag = new();
    Vector2 _pressPointer, _contentAtPress;

    public RectTransform? content;

    /// <summary>The visible area; this object's rectangle when not set.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    public bool inertia = true;

    /// <summary>The share of its speed a gliding content keeps after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Speed of the content in its parent's units per second.</summary>
    public Vector2 velocity;

    public UiEvent onBeginDrag => _onBeginDrag;
    public UiEvent onEndDrag => _onEndDrag;
    public bool isDragging { get; private set; }

    /// <summary>
    /// Where the view is along the content, 0 to 1 on each axis: x 0 shows the left edge, 1 the right;
    /// y 0 shows the bottom, 1 the top. An axis where the content fits in the view reads 0 and is not moved.
    /// </summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var c = content.GetScreenRect();
            var v = ViewRect();
            var hiddenX = c.width - v.width;
            var hiddenY = c.height - v.height;
            return new Vector2(
                hiddenX > 0f ? (v.xMin - c.xMin) / hiddenX : 0f,
                hiddenY > 0f ? (v.yMin - c.yMin) / hiddenY : 0f);
        }
        set
        {
            if (content == null) return;
            var c = content.GetScreenRect();
            var v = ViewRect();
            var hiddenX = c.width - v.width;
            var hiddenY = c.height - v.height;
            MoveContentByPixels(new Vector2(
                hiddenX > 0f ? v.xMin - value.X * hiddenX - c.xMin : 0f,
                hiddenY > 0f ? v.yMin - value.Y * hiddenY - c.yMin : 0f));
        }
    }

    internal bool CanDrag => content != null && (horizontal || vertical);

    internal void BeginDrag(Vector2 pressPointer)
    {
        isDragging = true;
        _pressPointer = pressPointer;
        _contentAtPress = content!.anchoredPosition;
        velocity = Vector2.Zero;
        _onBeginDrag.Invoke();
    }

    /// <summary>Called every frame of a drag, moved or not, so the speed fades while the finger rests.</summary>
    internal void Drag(Vector2 pointer, float dt)
    {
        if (content == null) return;
        var before = content.anchoredPosition;
        var moved = PixelsToContentUnits(pointer - _pressPointer);
        var target = _contentAtPress + new Vector2(horizontal ? moved.X : 0f, vertical ? moved.Y : 0f);
        content.anchoredPosition = new Vector2(horizontal ? target.X : before.X, vertical ? target.Y : before.Y);
        KeepInside();
        if (dt > 0f) velocity = Vector2.Lerp(velocity, (content.anchoredPosition - before) / dt, MathF.Min(1f, dt * 10f));
    }

    internal void EndDrag()
    {
        isDragging = false;
        if (!inertia) velocity = Vector2.Zero;
        _onEndDrag.Invoke();
    }

    /// <summary>Moves a released content on by its speed, slowing down; stops at an edge.</summary>
    internal void Glide(float dt)
    {
        if (isDragging || content == null || velocity == Vector2.Zero || dt <= 0f) return;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.Length() < 1f)
        {
            velocity = Vector2.Zero;
            return;
        }
        content.anchoredPosition += new Vector2(horizontal ? velocity.X : 0f, vertical ? velocity.Y : 0f) * dt;
        var pushedBack = KeepInside();
        if (pushedBack.X != 0f) velocity.X = 0f;
        if (pushedBack.Y != 0f) velocity.Y = 0f;
    }

    Rect ViewRect() => (viewport ?? rectTransform).GetScreenRect();

    /// <summary>With clamped movement, brings the content back within the view's edges; answers the push in pixels.</summary>
    Vector2 KeepInside()
    {
        if (movementType != MovementType.Clamped || content == null) return Vector2.Zero;
        var c = content.GetScreenRect();
        var v = ViewRect();
        var push = Vector2.Zero;
        if (horizontal)
        {
            if (c.width <= v.width || c.xMin > v.xMin) push.X = v.xMin - c.xMin;
            else if (c.xMax < v.xMax) push.X = v.xMax - c.xMax;
        }
        if (vertical)
        {
            if (c.height <= v.height || c.yMax < v.yMax) push.Y = v.yMax - c.yMax;
            else if (c.yMin > v.yMin) push.Y = v.yMin - c.yMin;
        }
        if (push != Vector2.Zero) MoveContentByPixels(push);
        return push;
    }

    void MoveContentByPixels(Vector2 pixels) => content!.anchoredPosition += PixelsToContentUnits(pixels);

    Vector2 PixelsToContentUnits(Vector2 pixels)
    {
        var s = content!.transform.parent?.lossyScale ?? Vector3.One;
        return new Vector2(s.X == 0f ? 0f : pixels.X / s.X, s.Y == 0f ? 0f : pixels.Y / s.Y);
    }

    protected internal override void OnEnable() => World.Require.Ui.AddScrollRect(this);

    protected internal override void OnDisable()
    {
        World.Require.Ui.RemoveScrollRect(this);
        if (isDragging) EndDrag();
        velocity = Vector2.Zero;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        isDragging = false;
        _onBeginDrag = _onBeginDrag.CopyAs<UiEvent>();
        _onEndDrag = _onEndDrag.CopyAs<UiEvent>();
    }
}

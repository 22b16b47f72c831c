using System.Numerics;

namespace Orbfall.Platform;

/// <summary>Base of the user-interface components: they live on objects with a <see cref="RectTransform"/>, added with them when missing.</summary>
public abstract class UiBehaviour : Behaviour
{
    RectTransform? _rectTransform;

    public RectTransform rectTransform => _rectTransform ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached() => _ = rectTransform;
}

/// <summary>How a canvas turns the screen's size into its scale factor.</summary>
public enum ScreenMatchMode
{
    /// <summary>The reference resolution always fits on the screen; the canvas grows along the axis the screen has to spare.</summary>
    Expand,

    /// <summary>A logarithmic blend of the width's ratio (0) and the height's ratio (1), by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a user interface drawn over the game, on an object that is not below another canvas.
/// It puts its object at the middle of the screen and scales it so that its rectangle, in canvas units, covers the
/// screen: a layout made for <see cref="referenceResolution"/> scales with the screen.
/// <para>
/// The default, <see cref="ScreenMatchMode.Expand"/>, suits a portrait game in a window of any shape:
/// on a screen wider than 9:16 the height is matched (1920 units high, more than 1080 wide), on a
/// narrower one the width (1080 units wide, more than 1920 high), so nothing laid out for 1080 x 1920
/// is ever cut off and edge-anchored controls move out to the edges.
/// </para>
/// </summary>
public sealed class Canvas : UiBehaviour
{
    public Vector2 referenceResolution = new(1080f, 1920f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;

    /// <summary>0 matches the width, 1 the height (with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight;

    /// <summary>Canvases with a higher order are drawn above and get the pointer first.</summary>
    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 size => rectTransform.sizeDelta;

    protected internal override void OnEnable()
    {
        var world = World.Require;
        world.Ui.AddCanvas(this);
        Fit(world.ScreenWidth, world.ScreenHeight);
    }

    protected internal override void OnDisable() => World.Require.Ui.RemoveCanvas(this);

    internal void Fit(int screenWidth, int screenHeight)
    {
        var w = (float)Math.Max(1, screenWidth);
        var h = (float)Math.Max(1, screenHeight);
        var byWidth = w / referenceResolution.X;
        var byHeight = h / referenceResolution.Y;
        scaleFactor = screenMatchMode == ScreenMatchMode.Expand
            ? MathF.Min(byWidth, byHeight)
            : MathF.Pow(2f, Mathf.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), matchWidthOrHeight));
        var rt = rectTransform;
        rt.pivot = new Vector2(0.5f);
        rt.sizeDelta = new Vector2(w / scaleFactor, h / scaleFactor);
        transform.position = new Vector3(w * 0.5f, h * 0.5f, 0f);
        transform.localScale = new Vector3(scaleFactor, scaleFactor, 1f);
    }
}

/// <summary>Fades a subtree and decides whether its controls take the pointer and can be used.</summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything drawn below; 0 to 1.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>False: the controls below ignore presses (they still hide what is under them).</summary>
    public bool interactable = true;

    /// <summary>False: the pointer goes through everything below, as if it were not there.</summary>
    public bool blocksRaycasts = true;
}

/// <summary>Clips what is drawn and pressed below it to its own rectangle (the viewport of a scroll view).</summary>
public sealed class RectMask2D : UiBehaviour
{
}

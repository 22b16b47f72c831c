using System.Numerics;

namespace Orbfall.Platform;

/// <summary>
/// The orthographic camera: it shows <see cref="orthographicSize"/> world units above and below its
/// position; the width follows the screen's aspect. Screen points are pixels from the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.black;

    /// <summary>
    /// Where on the screen the camera draws, from 0 to 1 across and up. A camera with a smaller
    /// rectangle is a second view drawn over the main one (the main camera's picture and the
    /// pointer conversions always use the whole screen).
    /// </summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// For a second view: what of the main camera's picture it covers that still shows faintly over
    /// it, the objects with this tag and their children; nothing when null.
    /// </summary>
    public string? showThroughTag;

    /// <summary>How strongly the objects of <see cref="showThroughTag"/> show over this view, 0 to 1.</summary>
    public float showThroughAlpha = 0.5f;

    public static Camera? main => World.Current?.MainCamera;

    protected internal override void Awake()
    {
        var w = World.Require;
        if (rect == new Rect(0f, 0f, 1f, 1f)) w.MainCamera ??= this;
        else w.SecondViews.Add(this);
    }

    protected internal override void OnDestroy()
    {
        var w = World.Current;
        if (w?.MainCamera == this) w.MainCamera = null;
        w?.SecondViews.Remove(this);
    }

    public float aspect => (float)Screen.width / Math.Max(1, Screen.height);
    public float halfWidth => orthographicSize * aspect;

    /// <summary>A screen point to the world; the point lands at the camera's depth plus <c>screen.Z</c>.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = transform.position;
        var unitsPerPixel = 2f * orthographicSize / Math.Max(1, Screen.height);
        return new Vector3(
            c.X + (screen.X - Screen.width * 0.5f) * unitsPerPixel,
            c.Y + (screen.Y - Screen.height * 0.5f) * unitsPerPixel,
            c.Z + screen.Z);
    }

    /// <summary>A world point to the screen; Z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = transform.position;
        var pixelsPerUnit = Screen.height / (2f * orthographicSize);
        return new Vector3(
            Screen.width * 0.5f + (world.X - c.X) * pixelsPerUnit,
            Screen.height * 0.5f + (world.Y - c.Y) * pixelsPerUnit,
            world.Z - c.Z);
    }

    /// <summary>A viewport point (0..1 across the screen) to the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z));
}

/// <summary>The size of the screen (window) in pixels.</summary>
public static class Screen
{
    public static int width => World.Require.ScreenWidth;
    public static int height => World.Require.ScreenHeight;
}

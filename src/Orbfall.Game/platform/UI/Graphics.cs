using System.Numerics;

namespace Orbfall.Platform;

/// <summary>Something a canvas draws in its object's rectangle: a picture or a text. Fades with <see cref="Tween.Alpha"/>.</summary>
public abstract class Graphic : UiBehaviour, IHasAlpha
{
    public Color color = Color.white;

    /// <summary>The graphic takes the pointer (and hides the game and the controls under it from it).</summary>
    public bool raycastTarget = true;

    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour when it has none) stretched over the rectangle, whole or partly filled.</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public string? sprite;
    public ImageType type;
    public FillMethod fillMethod;

    /// <summary>Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    /// <summary>The direction a radial fill grows in.</summary>
    public bool fillClockwise = true;

    /// <summary>The sprite keeps its shape: it is fitted into the rectangle and centred.</summary>
    public bool preserveAspect;

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Where the sprite is drawn in a screen rectangle: all of it, or its own shape fitted and centred.</summary>
    public Rect FitToSprite(Rect r)
    {
        if (!preserveAspect || sprite == null) return r;
        var s = SpriteCatalog.SizeOf(sprite);
        if (s.X <= 0f || s.Y <= 0f || r.width <= 0f || r.height <= 0f) return r;
        var k = MathF.Min(r.width / s.X, r.height / s.Y);
        var size = new Vector2(s.X * k, s.Y * k);
        var c = r.center;
        return new Rect(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>
    /// The part of a drawn rectangle that a horizontal or vertical fill shows; the whole rectangle for a
    /// simple image and for a radial fill, which the host cuts as a pie itself.
    /// </summary>
    public Rect FilledPart(Rect r)
    {
        if (type != ImageType.Filled) return r;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = r.width * _fillAmount;
                    return new Rect(fillOrigin == 1 ? r.xMax - w : r.x, r.y, w, r.height);
                }
            case FillMethod.Vertical:
                {
                    var h = r.height * _fillAmount;
                    return new Rect(r.x, fillOrigin == 1 ? r.yMax - h : r.y, r.width, h);
                }
            default:
                return r;
        }
    }
}

public enum FontStyle { Normal, Bold }

/// <summary>Width of one line of text at a font size, in the units of the size.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> line, float fontSize, FontStyle style);

/// <summary>Text laid out in the rectangle; lines are separated by '\n'.</summary>
public sealed class Text : Graphic
{
    /// <summary>Width of a character, as a share of the font size, while no host measures the font.</summary>
    public const float EstimatedCharacterWidth = 0.55f;

    /// <summary>The host's measure of its font; until it installs one, widths are estimated from character counts.</summary>
    public static TextMeasure? Measure;

    ShownText _shown;

    public string text
    {
        get => _shown.text;
        set => _shown.text = value;
    }

    /// <summary>What is shown, for the host to draw without asking for a string.</summary>
    public ReadOnlySpan<char> chars => _shown.chars;

    /// <summary>Shows these characters without making a string of them.</summary>
    public void SetChars(ReadOnlySpan<char> value) => _shown.SetChars(value);

    /// <summary>Shows a whole number without making a string of it.</summary>
    public void SetNumber(int value) => _shown.SetNumber(value);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _shown.TakeOwnBuffer();
    }

    /// <summary>Line height in canvas units.</summary>
    public float fontSize = 40f;

    /// <summary>Shown smaller than <see cref="fontSize"/> where its widest line would not fit its rectangle.</summary>
    public bool resizeTextForBestFit;

    /// <summary>The line height the text is shown at in a rectangle <paramref name="width"/> wide (canvas units).</summary>
    public float FittedFontSize(float width)
    {
        if (!resizeTextForBestFit) return fontSize;
        var widest = preferredWidth;
        return widest > width && widest > 0f ? fontSize * width / widest : fontSize;
    }

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>The width of the widest line, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var widest = 0f;
            var rest = chars;
            while (true)
            {
                var end = rest.IndexOf('\n');
                var line = end < 0 ? rest : rest[..end];
                widest = MathF.Max(widest, Measure?.Invoke(line, fontSize, fontStyle) ?? line.Length * fontSize * EstimatedCharacterWidth);
                if (end < 0) return widest;
                rest = rest[(end + 1)..];
            }
        }
    }
}

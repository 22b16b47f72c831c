using System.Numerics;
using System.Runtime.CompilerServices;
using Orbfall.Platform;

namespace Orbfall.Desktop.Art;

/// <summary>How a shape is coloured: one colour, a linear ramp between two points, or a radial ramp.</summary>
internal readonly struct Paint
{
    enum Kind { Solid, Linear, Radial }

    readonly Kind _kind;
    readonly Color _a, _b;
    readonly Vector2 _from, _axis;
    readonly float _inverseLengthSquared;

    Paint(Kind kind, Color a, Color b, Vector2 from, Vector2 axis)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _from = from;
        _axis = axis;
        _inverseLengthSquared = 1f / MathF.Max(axis.LengthSquared(), 1e-9f);
    }

    public static Paint Solid(Color c) => new(Kind.Solid, c, c, Vector2.Zero, Vector2.One);

    public static Paint Linear(Vector2 from, Color a, Vector2 to, Color b) => new(Kind.Linear, a, b, from, to - from);

    /// <summary>Top-to-bottom ramp, the sky's kind of paint.</summary>
    public static Paint Vertical(float bottomY, Color bottom, float topY, Color top) =>
        Linear(new Vector2(0f, bottomY), bottom, new Vector2(0f, topY), top);

    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        new(Kind.Radial, inner, outer, centre, new Vector2(radius, 0f));

    public static implicit operator Paint(Color c) => Solid(c);

    public Color At(Vector2 p) => _kind switch
    {
        Kind.Solid => _a,
        Kind.Linear => Color.Lerp(_a, _b, Vector2.Dot(p - _from, _axis) * _inverseLengthSquared),
        _ => Color.Lerp(_a, _b, Vector2.Distance(p, _from) * MathF.Sqrt(_inverseLengthSquared)),
    };
}

/// <summary>
/// A picture drawn in sprite units (origin in the middle, y up) into premultiplied RGBA pixels, rows
/// from the top. Every edge is anti-aliased from the shape's distance, so the host can draw the
/// result with premultiplied blending and mipmaps and get clean edges at any scale.
/// </summary>
internal sealed class ArtCanvas
{
    readonly float[] _rgba;
    readonly int _firstRow, _rows;

    /// <summary>The whole picture.</summary>
    public ArtCanvas(Vector2 size, float pixelsPerUnit) : this(size, pixelsPerUnit, 0, int.MaxValue, null) { }

    /// <summary>
    /// Only the rows from <paramref name="firstRow"/> (from the top) of the picture: drawings run unchanged and
    /// paint only there, so a big picture can be drawn in bands on several cores, each band in little memory.
    /// <paramref name="scratch"/>, when given and big enough, holds the band's pixels (cleared here).
    /// </summary>
    public ArtCanvas(Vector2 size, float pixelsPerUnit, int firstRow, int rows, float[]? scratch)
    {
        Size = size;
        Width = PixelsAlong(size.X, pixelsPerUnit);
        Height = PixelsAlong(size.Y, pixelsPerUnit);
        // Whole pixels span exactly the sprite's size, so no edge row is left half covered.
        _pixelSize = size / new Vector2(Width, Height);
        Pixel = MathF.Max(_pixelSize.X, _pixelSize.Y);
        _firstRow = Math.Clamp(firstRow, 0, Height);
        _rows = Math.Min(rows, Height - _firstRow);
        var floats = Width * _rows * 4;
        if (scratch != null && scratch.Length >= floats)
        {
            _rgba = scratch;
            Array.Clear(_rgba, 0, floats);
        }
        else _rgba = new float[floats];
    }

    /// <summary>The pixels a side of <paramref name="units"/> gets at the density.</summary>
    public static int PixelsAlong(float units, float pixelsPerUnit) => Math.Max(2, (int)MathF.Round(units * pixelsPerUnit));

    readonly Vector2 _pixelSize;

    /// <summary>Size in sprite units (the sprite's world size at scale 1).</summary>
    public Vector2 Size { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Half the size: the drawing spans -Half..Half.</summary>
    public Vector2 Half => Size / 2f;

    /// <summary>The length of one pixel in sprite units (the longer side, where rounding made them a little uneven).</summary>
    public float Pixel { get; }

    /// <summary>Paints a shape over what is there. <paramref name="softness"/> widens the edge into a blur (sprite units).</summary>
    // Perf: the pixel loop of the start-up bake; optimised from its first call instead of after warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float softness = 0f)
    {
        var edge = MathF.Max(Pixel, softness);
        var b = shape.Bounds.Grown(edge);
        var x0 = Math.Max(0, (int)MathF.Floor((b.Min.X + Half.X) / _pixelSize.X));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling((b.Max.X + Half.X) / _pixelSize.X));
        var y0 = Math.Max(_firstRow, (int)MathF.Floor((Half.Y - b.Max.Y) / _pixelSize.Y));
        var y1 = Math.Min(_firstRow + _rows - 1, (int)MathF.Ceiling((Half.Y - b.Min.Y) / _pixelSize.Y));
        for (var y = y0; y <= y1; y++)
        {
            var py = Half.Y - (y + 0.5f) * _pixelSize.Y;
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) * _pixelSize.X - Half.X, py);
                var coverage = Math.Clamp(0.5f - shape.Distance(p) / edge, 0f, 1f);
                if (coverage <= 0f) continue;
                var c = paint.At(p);
                var a = c.a * coverage;
                var i = ((y - _firstRow) * Width + x) * 4;
                var keep = 1f - a;
                _rgba[i] = c.r * a + _rgba[i] * keep;
                _rgba[i + 1] = c.g * a + _rgba[i + 1] * keep;
                _rgba[i + 2] = c.b * a + _rgba[i + 2] * keep;
                _rgba[i + 3] = a + _rgba[i + 3] * keep;
            }
        }
    }

    /// <summary>A shape with a dark outline of <paramref name="width"/> around it.</summary>
    public void Outlined(Shape shape, Paint paint, Color outline, float width)
    {
        Fill(shape.Grown(width), outline);
        Fill(shape, paint);
    }

    /// <summary>The premultiplied colour of a pixel (x from the left, y from the top of the picture, within the drawn rows).</summary>
    public Color PixelAt(int x, int y)
    {
        var i = ((y - _firstRow) * Width + x) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>The pixels as premultiplied RGBA bytes, rows from the top.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * _rows * 4];
        WriteRgba8(bytes);
        return bytes;
    }

    /// <summary>The drawn rows as premultiplied RGBA bytes into <paramref name="picture"/>, the whole picture's bytes, at their place.</summary>
    public void WriteRgba8(Span<byte> picture)
    {
        var rows = picture.Slice(_firstRow * Width * 4, _rows * Width * 4);
        for (var i = 0; i < rows.Length; i++) rows[i] = Byte(_rgba[i]);
    }

    /// <summary>The pixels as straight (not premultiplied) RGBA bytes, as window icons take them.</summary>
    public byte[] ToStraightRgba8()
    {
        var bytes = new byte[Width * _rows * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _rgba[i + 3];
            var k = a > 0f ? 1f / a : 0f;
            bytes[i] = Byte(_rgba[i] * k);
            bytes[i + 1] = Byte(_rgba[i + 1] * k);
            bytes[i + 2] = Byte(_rgba[i + 2] * k);
            bytes[i + 3] = Byte(a);
        }
        return bytes;
    }

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

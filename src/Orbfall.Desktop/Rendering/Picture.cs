using System.Numerics;
using System.Runtime.InteropServices;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// A sprite's pixels as the GPU takes them: premultiplied RGBA bytes, rows from the top, followed by its
/// smaller levels down to 1 x 1, each half the one before (rounded down), so the texture needs no
/// mipmaps made on the window's thread.
/// </summary>
internal sealed class Picture(int width, int height, Memory<byte> rgba, int channels = 4)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int Levels { get; } = LevelsFor(width, height);

    /// <summary>Bytes per pixel: 4 for RGBA, 1 for text's coverage (drawn as white, premultiplied, with that alpha).</summary>
    public int Channels { get; } = channels;

    /// <summary>Every level's bytes, the full size first.</summary>
    public Memory<byte> Rgba { get; } = rgba;

    /// <summary>Gives pixels held outside the collected heap back at once; the picture is not used after it.</summary>
    public void Free()
    {
        if (MemoryMarshal.TryGetMemoryManager<byte, NativePixels>(Rgba, out var pixels)) pixels.Free();
    }

    /// <summary>A canvas drawn whole as a picture with all its levels.</summary>
    public static Picture Of(Art.ArtCanvas canvas)
    {
        var rgba = new byte[BytesFor(canvas.Width, canvas.Height)];
        canvas.WriteRgba8(rgba);
        MakeLevels(rgba, canvas.Width, canvas.Height);
        return new Picture(canvas.Width, canvas.Height, rgba);
    }

    public static int LevelsFor(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(1, Math.Max(width, height)));

    /// <summary>The bytes of all levels of a picture of this size.</summary>
    public static long BytesFor(int width, int height, int channels = 4)
    {
        long bytes = 0;
        for (var level = 0; level < LevelsFor(width, height); level++) bytes += (long)Side(width, level) * Side(height, level) * channels;
        return bytes;
    }

    /// <summary>The bytes of one level and its size.</summary>
    public ReadOnlySpan<byte> Level(int level, out int width, out int height)
    {
        long from = 0;
        for (var before = 0; before < level; before++) from += (long)Side(Width, before) * Side(Height, before) * Channels;
        (width, height) = (Side(Width, level), Side(Height, level));
        return Rgba.Span.Slice((int)from, width * height * Channels);
    }

    static int Side(int full, int level) => Math.Max(1, full >> level);

    /// <summary>
    /// Fills the smaller levels of <paramref name="rgba"/> from its full-size level: each pixel the mean of the
    /// two by two it covers (premultiplied colours average without dark fringes).
    /// </summary>
    public static void MakeLevels(Span<byte> rgba, int width, int height, int channels = 4)
    {
        var n = channels;
        var from = 0;
        for (var level = 1; level < LevelsFor(width, height); level++)
        {
            int sw = Side(width, level - 1), sh = Side(height, level - 1), dw = Side(width, level), dh = Side(height, level);
            var to = from + sw * sh * n;
            var source = rgba.Slice(from, sw * sh * n);
            var target = rgba.Slice(to, dw * dh * n);
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1) * sw, y1 = Math.Min(2 * y + 1, sh - 1) * sw;
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = (y0 + x0) * n, b = (y0 + x1) * n, c = (y1 + x0) * n, d = (y1 + x1) * n, t = (y * dw + x) * n;
                    for (var k = 0; k < n; k++) target[t + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
                }
            }
            from = to;
        }
    }
}

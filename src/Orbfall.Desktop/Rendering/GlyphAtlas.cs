using System.Numerics;
using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// Glyph bitmaps packed into one coverage atlas (one byte a pixel), tallest first on shelves: a line of letters is mostly
/// shorter than the font's size, so this takes well under half of the square a fixed row height needs.
/// </summary>
internal static unsafe class GlyphAtlas
{
    /// <summary>
    /// The atlas of <paramref name="count"/> glyphs (their coverage, all levels), each kept
    /// <paramref name="padding"/> pixels clear of the next; <paramref name="recs"/> gets each glyph's place, in
    /// Raylib's memory, as its fonts keep them.
    /// </summary>
    public static Picture Pack(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        var order = new int[count];
        var tallestFirst = new long[count];
        long area = 0;
        var widest = 1;
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
            tallestFirst[i] = -((long)glyphs[i].Image.Height << 32 | (uint)glyphs[i].Image.Width);
            area += (long)(glyphs[i].Image.Width + 2 * padding) * (glyphs[i].Image.Height + 2 * padding);
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * padding);
        }
        Array.Sort(tallestFirst, order);
        // A width near the square root of the glyphs' area keeps the shelves' ragged ends small.
        var width = (int)Math.Max(BitOperations.RoundUpToPowerOf2((uint)Math.Sqrt(area)), (uint)widest);
        var places = new (int x, int y)[count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            int w = glyphs[i].Image.Width + 2 * padding, h = glyphs[i].Image.Height + 2 * padding;
            if (x + w > width)
            {
                y += shelf;
                x = shelf = 0;
            }
            places[i] = (x, y);
            shelf = Math.Max(shelf, h);
            x += w;
        }
        var height = Math.Max(1, y + shelf);
        var pixels = new byte[Picture.BytesFor(width, height, channels: 1)];
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            int left = places[i].x + padding, top = places[i].y + padding;
            recs[i] = new Rectangle(left, top, image.Width, image.Height);
            if (image.Data == null) continue;
            // The loader gives plain coverage; a grey-and-alpha glyph has it as its alpha.
            var stride = image.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
            var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * stride);
            for (var row = 0; row < image.Height; row++)
                for (var column = 0; column < image.Width; column++)
                {
                    pixels[(top + row) * width + left + column] = source[(row * image.Width + column) * stride + stride - 1];
                }
        }
        Picture.MakeLevels(pixels, width, height, channels: 1);
        return new Picture(width, height, pixels, channels: 1);
    }
}

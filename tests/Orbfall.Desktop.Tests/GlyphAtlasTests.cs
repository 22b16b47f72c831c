using Orbfall.Desktop.Rendering;
using Raylib_cs;

namespace Orbfall.Desktop.Tests;

/// <summary>The text faces' atlas: every glyph where its place says, padded apart, in little more room than the glyphs take.</summary>
public sealed unsafe class GlyphAtlasTests
{
    const int Padding = 4;

    /// <summary>Glyph bitmaps as the font loader makes them (plain coverage in Raylib's memory), each pixel telling its glyph and place.</summary>
    static GlyphInfo* Glyphs((int width, int height)[] sizes)
    {
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizes.Length * sizeof(GlyphInfo)));
        for (var i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            var data = w * h == 0 ? null : (byte*)Raylib.MemAlloc((uint)(w * h));
            for (var p = 0; p < w * h; p++) data[p] = Coverage(i, p);
            glyphs[i] = new GlyphInfo { Image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale } };
        }
        return glyphs;
    }

    static byte Coverage(int glyph, int pixel) => (byte)(1 + (glyph * 7 + pixel * 13) % 255);

    [Theory]
    // Letters of a line: tall capitals, short lower case, a descender or two, a space without pixels.
    [InlineData(new[] { 62, 70, 48, 50, 55, 0, 40, 66, 24 }, new[] { 70, 70, 52, 74, 52, 0, 12, 88, 70 })]
    // One glyph, and glyphs much wider than tall.
    [InlineData(new[] { 90 }, new[] { 90 })]
    [InlineData(new[] { 300, 280, 20, 20, 20 }, new[] { 10, 12, 80, 80, 80 })]
    public void Every_glyph_sits_at_its_place_apart_from_the_others_in_little_more_than_their_room(int[] widths, int[] heights)
    {
        // The same line of glyphs many times over, as a face's few hundred characters come.
        var sizes = Enumerable.Range(0, 40).SelectMany(_ => widths.Zip(heights)).ToArray();
        var glyphs = Glyphs(sizes);
        var atlas = GlyphAtlas.Pack(glyphs, sizes.Length, Padding, out var recs);
        try
        {
            var pixels = atlas.Rgba.Span;
            var covered = new bool[atlas.Width * atlas.Height];
            long room = 0;
            for (var i = 0; i < sizes.Length; i++)
            {
                var (w, h) = sizes[i];
                var r = recs[i];
                Assert.Equal((w, h), ((int)r.Width, (int)r.Height));
                int left = (int)r.X - Padding, top = (int)r.Y - Padding, right = (int)r.X + w + Padding, bottom = (int)r.Y + h + Padding;
                Assert.True(left >= 0 && top >= 0 && right <= atlas.Width && bottom <= atlas.Height, $"glyph {i} at {r.X},{r.Y} is outside the {atlas.Width} x {atlas.Height} atlas");
                room += (long)(right - left) * (bottom - top);
                for (var y = top; y < bottom; y++)
                    for (var x = left; x < right; x++)
                    {
                        Assert.False(covered[y * atlas.Width + x], $"glyph {i} overlaps another at {x},{y}");
                        covered[y * atlas.Width + x] = true;
                        var inside = x >= r.X && x < r.X + w && y >= r.Y && y < r.Y + h;
                        var expected = inside ? Coverage(i, (y - (int)r.Y) * w + x - (int)r.X) : (byte)0;
                        Assert.Equal(expected, pixels[y * atlas.Width + x]);
                    }
            }
            for (var p = 0; p < covered.Length; p++)
                if (!covered[p]) Assert.Equal(0, pixels[p]);
            Assert.True(atlas.Width * (long)atlas.Height <= room * 3 / 2, $"{atlas.Width} x {atlas.Height} for {room} pixels of glyphs");
            Assert.Equal(Picture.BytesFor(atlas.Width, atlas.Height, channels: 1), atlas.Rgba.Length);
        }
        finally
        {
            for (var i = 0; i < sizes.Length; i++) Raylib.MemFree(glyphs[i].Image.Data);
            Raylib.MemFree(glyphs);
            Raylib.MemFree(recs);
        }
    }
}

/*
 * Renders sprites through ArtBook and judges the pixels, since no reference pictures are kept:
 * coverage, opacity, greyness and difference from one another. Draw picks a sprite's size from
 * Sprites.All and renders it at a low density, and Pixels lists the canvas for the assertions.
 * Canvas pixels are premultiplied, which the coverage and icon checks depend on. The cannon,
 * checkerboard and icon tests call ArtBook directly with sizes of their own.
 */
using System.Numerics;
using Orbfall.Content;
using Orbfall.Desktop.Art;

namespace Orbfall.Desktop.Tests;

public sealed class ArtBookTests
{
    /// <summary>Low density keeps the whole book quick to draw; the shapes are the same at any density.</summary>
    const float TestDensity = 48f;

    /// <summary>
    /// Gives every listed sprite a test case of its own, so a sprite added to Sprites.All without a
    /// drawing fails under its own name.
    /// </summary>
    public static TheoryData<string> SpriteIds()
    {
        var data = new TheoryData<string>();
        foreach (var (id, _, _) in Sprites.All) data.Add(id);
        return data;
    }

    static ArtCanvas Draw(string id)
    {
        var (_, w, h) = Sprites.All.Single(s => s.id == id);
        // Raises the density for thin sprites so the shorter side gets about 8 pixels: a side of
        // 0.1 units is drawn at 80 per unit, not 48. The switch comes below 8 / 48, a sixth of a
        // unit.
        return ArtBook.Render(id, new Vector2(w, h), MathF.Max(TestDensity, 8f / MathF.Min(w, h)));
    }

    /// <summary>
    /// Goes row by row and reads the canvas anew on each pass, so a test that needs several passes
    /// makes a list first.
    /// </summary>
    static IEnumerable<Orbfall.Platform.Color> Pixels(ArtCanvas c)
    {
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++) yield return c.PixelAt(x, y);
    }

    [Theory]
    [MemberData(nameof(SpriteIds))]
    public void Every_sprite_of_the_game_has_a_drawing_that_shows_something(string id)
    {
        Assert.True(ArtBook.TryGetDrawing(id, out _), $"the art book has no drawing for '{id}'");
        var canvas = Draw(id);
        var pixels = Pixels(canvas).ToList();
        var covered = pixels.Count(p => p.a > 0.05f) / (double)pixels.Count;
        Assert.True(covered > 0.05, $"'{id}' covers only {covered:P1} of its picture");
        // Rounding to two decimals keeps tiny differences from counting as a second colour, and
        // leaving out pixels at most half covered keeps a soft edge from doing so.
        var colours = pixels.Where(p => p.a > 0.5f).Select(p => (MathF.Round(p.r, 2), MathF.Round(p.g, 2), MathF.Round(p.b, 2))).Distinct().Count();
        Assert.True(colours >= 2, $"'{id}' is one flat colour");
        // Premultiplied colour cannot exceed its alpha; the small margin allows for float
        // rounding.
        Assert.DoesNotContain(pixels, p => p.r > p.a + 1e-3f || p.g > p.a + 1e-3f || p.b > p.a + 1e-3f);
    }

    [Theory]
    [InlineData(Sprites.BgDay0)]
    [InlineData(Sprites.BgDay1)]
    [InlineData(Sprites.BgNight0)]
    [InlineData(Sprites.BgSeason0)]
    [InlineData(Sprites.BgSeason1)]
    [InlineData(Sprites.BgBoss0)]
    [InlineData(Sprites.ArenaFloor)]
    public void Skies_and_the_floor_are_opaque_edge_to_edge(string id)
    {
        var canvas = Draw(id);
        Assert.All(Pixels(canvas), p => Assert.True(p.a > 0.99f, $"'{id}' has a see-through pixel (alpha {p.a})"));
    }

    [Theory]
    [InlineData(Sprites.BallNormal0)]
    [InlineData(Sprites.BallNormal1)]
    [InlineData(Sprites.BallSpecial)]
    [InlineData(Sprites.BallBoss)]
    [InlineData(Sprites.FxExplosion)]
    [InlineData(Sprites.FxSpark)]
    [InlineData(Sprites.FxGlow)]
    [InlineData(Sprites.UiBarFill)]
    [InlineData(Sprites.UiCircle)]
    public void Pictures_the_game_tints_are_neutral_grey_so_the_tint_is_their_colour(string id)
    {
        foreach (var p in Pixels(Draw(id)))
        {
            // Zero for a pure grey. A pixel of 0.60, 0.50, 0.50 has a spread of 0.10 and fails.
            var spread = MathF.Max(p.r, MathF.Max(p.g, p.b)) - MathF.Min(p.r, MathF.Min(p.g, p.b));
            Assert.True(spread < 0.01f, $"'{id}' has a coloured pixel ({p}); a tint would not give the ball's colour");
        }
    }

    [Fact]
    public void Each_colour_band_has_its_own_grey_pattern_round_a_middle_left_as_plain_as_the_weakest_bands()
    {
        var bands = Sprites.BallBands.Select(Draw).ToList();
        var plain = bands[0];
        // A radius in pixels, about 0.267 of the width: a ball 48 pixels wide has a plain middle
        // of about 12.8.
        var middle = plain.Width * 0.97f * 0.5f * 0.55f;
        // Half a pixel is added to measure from pixel centres, which keeps the circle symmetrical.
        // The first band's size serves for all, so the bands must share one size.
        bool InMiddle(int x, int y) => Vector2.Distance(new(x + 0.5f, y + 0.5f), new(plain.Width / 2f, plain.Height / 2f)) < middle;
        for (var i = 0; i < bands.Count; i++)
        {
            var band = bands[i];
            Assert.All(Pixels(band), p => Assert.True(MathF.Max(p.r, MathF.Max(p.g, p.b)) - MathF.Min(p.r, MathF.Min(p.g, p.b)) < 0.01f, $"band {i} is not grey, so the tint would not be its colour"));
            // Compares each pair once. Red alone is enough, as the bands were just found to be
            // grey.
            for (var j = 0; j < i; j++)
            {
                var differing = 0;
                for (var y = 0; y < band.Height; y++)
                    for (var x = 0; x < band.Width; x++)
                        if (MathF.Abs(band.PixelAt(x, y).r - bands[j].PixelAt(x, y).r) > 0.2f) differing++;
                // More than a hundredth of the pixels must differ: for 48 x 48, 2304 / 100 gives
                // 23, so at least 24.
                Assert.True(differing > band.Width * band.Height / 100, $"bands {j} and {i} look alike ({differing} pixels differ)");
            }
            // Inside the middle the pixels must be exactly equal, with no tolerance, so a pattern
            // that strays inwards by one pixel fails.
            for (var y = 0; y < band.Height; y++)
                for (var x = 0; x < band.Width; x++)
                    if (InMiddle(x, y)) Assert.Equal(plain.PixelAt(x, y), band.PixelAt(x, y));
        }
    }

    [Theory]
    [InlineData("cannon_wheel_")]
    [InlineData("cannon_slab_")]
    [InlineData("cannon_gun_")]
    [InlineData("cannon_arm_")]
    [InlineData("cannon_hand_")]
    public void Cannon_pieces_are_drawn_for_any_cannon_index_each_in_its_own_colours(string prefix)
    {
        var size = new Vector2(1f, 0.5f);
        var looks = Enumerable.Range(0, 10).Select(i =>
        {
            Assert.True(ArtBook.TryGetDrawing(prefix + i, out _), $"no drawing for {prefix}{i}");
            // Turns the picture into text with two decimals per channel, so Distinct can compare
            // whole pictures. Size and density are the same for all ten, leaving the index as the
            // one thing that varies.
            return string.Concat(Pixels(ArtBook.Render(prefix + i, size, 40f)).Select(p => $"{p.r:0.00}{p.g:0.00}{p.b:0.00}"));
        }).ToList();
        Assert.Equal(10, looks.Distinct().Count());
        Assert.True(ArtBook.TryGetDrawing(prefix + "12", out _), "an index past the palettes has no drawing");
        Assert.False(ArtBook.TryGetDrawing(prefix + "x", out _), "a piece without an index was given a drawing");
    }

    [Fact]
    public void An_id_without_a_drawing_gets_the_loud_checkerboard()
    {
        Assert.False(ArtBook.TryGetDrawing("no_such_sprite", out _));
        var canvas = ArtBook.Render("no_such_sprite", Vector2.One, 32f);
        // Render must not throw for an unknown id; full red and blue with no green is the colour
        // that gives the gap away.
        Assert.Contains(Pixels(canvas), p => p is { r: > 0.99f, g: < 0.01f, b: > 0.99f });
    }

    [Fact]
    public void The_window_icon_is_a_hot_ball_on_a_clear_ground_in_straight_colours()
    {
        var icon = ArtBook.WindowIcon(64);
        var rgba = icon.ToStraightRgba8();
        Assert.Equal(64 * 64 * 4, rgba.Length);
        // Four bytes a pixel, row after row: the red of (52, 40) is at (40 * 64 + 52) * 4 = 10448.
        int At(int x, int y, int channel) => rgba[(y * 64 + x) * 4 + channel];

        Assert.Equal(0, At(0, 0, 3));
        Assert.Equal(0, At(63, 63, 3));
        // In the body, right of the face: opaque and orange.
        var (r, g, b, a) = (At(52, 40, 0), At(52, 40, 1), At(52, 40, 2), At(52, 40, 3));
        Assert.Equal(255, a);
        Assert.True(r > g && g > b + 60, $"not the hot ball's colour: {r}, {g}, {b}");
        // On the soft rim, straight colour is the premultiplied one divided by coverage.
        var edge = Enumerable.Range(0, 64 * 64).First(i => At(i % 64, i / 64, 3) is > 20 and < 235);
        var premultiplied = icon.PixelAt(edge % 64, edge / 64);
        // For example, a premultiplied red of 0.4 at alpha 0.5 must come out near 204; one step
        // either way allows for rounding to a byte.
        Assert.InRange(At(edge % 64, edge / 64, 0), premultiplied.r / premultiplied.a * 255f - 1f, premultiplied.r / premultiplied.a * 255f + 1f);
    }
}

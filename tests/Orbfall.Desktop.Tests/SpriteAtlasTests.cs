using System.Numerics;
using Orbfall.Content;
using Orbfall.Desktop.Art;
using Orbfall.Desktop.Rendering;

namespace Orbfall.Desktop.Tests;

/// <summary>The sprite atlas: cells apart on few pages whatever order sprites come in, and each level of a cell the sprite's own amid its edges.</summary>
public sealed class SpriteAtlasTests
{
    /// <summary>The pixel sizes of the game's sprites that go into the atlas.</summary>
    static List<(int width, int height)> SmallSprites() =>
        Sprites.All
            .Select(s => (s.id, size: new Vector2(s.width, s.height)))
            .Select(s => (s.id, width: ArtCanvas.PixelsAlong(s.size.X, ArtBook.PixelsPerUnitFor(s.size)), height: ArtCanvas.PixelsAlong(s.size.Y, ArtBook.PixelsPerUnitFor(s.size))))
            .Where(s => SpriteTextures.Atlased(s.id, s.width, s.height))
            .Select(s => (s.width, s.height))
            .ToList();

    [Theory]
    // The order of the table, the biggest last, and the order a game's first draws might take.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void Cells_of_the_games_sprites_sit_apart_on_whole_blocks_within_few_pages_in_any_order(int order)
    {
        var sprites = SmallSprites();
        if (order == 1) sprites = [.. sprites.OrderBy(s => s.width * s.height)];
        else if (order > 1) sprites = [.. sprites.OrderBy(_ => new Random(order).Next())];
        var layout = new SpriteAtlas.Layout(SpriteAtlas.PageWidth, SpriteAtlas.PageHeight);
        var taken = new Dictionary<int, int[]>();
        long room = 0;
        foreach (var (width, height) in sprites)
        {
            int w = SpriteAtlas.CellSide(width), h = SpriteAtlas.CellSide(height);
            Assert.True(w >= width + 2 * SpriteAtlas.Border && h >= height + 2 * SpriteAtlas.Border, $"a {w} x {h} cell leaves no border around {width} x {height}");
            room += (long)w * h;
            var (page, x, y) = layout.Place(w, h);
            Assert.True(x % SpriteAtlas.Block == 0 && y % SpriteAtlas.Block == 0 && w % SpriteAtlas.Block == 0 && h % SpriteAtlas.Block == 0, $"cell {w} x {h} at {x},{y} is not on whole blocks");
            Assert.True(x >= 0 && y >= 0 && x + w <= SpriteAtlas.PageWidth && y + h <= SpriteAtlas.PageHeight, $"cell {w} x {h} at {x},{y} is outside the page");
            if (!taken.TryGetValue(page, out var owner)) taken[page] = owner = new int[SpriteAtlas.PageWidth / SpriteAtlas.Block * (SpriteAtlas.PageHeight / SpriteAtlas.Block)];
            for (var row = y / SpriteAtlas.Block; row < (y + h) / SpriteAtlas.Block; row++)
                for (var column = x / SpriteAtlas.Block; column < (x + w) / SpriteAtlas.Block; column++)
                {
                    ref var block = ref owner[row * (SpriteAtlas.PageWidth / SpriteAtlas.Block) + column];
                    Assert.True(block == 0, $"cell {w} x {h} at {x},{y} of page {page} overlaps another");
                    block = 1;
                }
        }
        // Pages in order, none skipped, and no more than the cells' room needs, with some slack for the ragged tops.
        Assert.Equal(Enumerable.Range(0, taken.Count), taken.Keys.Order());
        var pageRoom = (long)SpriteAtlas.PageWidth * SpriteAtlas.PageHeight;
        Assert.True(taken.Count <= room * 4 / 3 / pageRoom + 1, $"{taken.Count} pages for {room} pixels of cells, {pageRoom} a page");
    }

    [Theory]
    // Odd sides (levels rounded down), a sprite whose levels end before the atlas's, and a ball.
    [InlineData(37, 21)]
    [InlineData(3, 2)]
    [InlineData(512, 512)]
    public void Each_level_of_a_cell_is_the_sprites_own_level_amid_its_edge_pixels(int width, int height)
    {
        var rgba = new byte[Picture.BytesFor(width, height)];
        for (var p = 0; p < width * height * 4; p++) rgba[p] = (byte)(p * 31 % 251);
        Picture.MakeLevels(rgba, width, height);
        var picture = new Picture(width, height, rgba);
        var cell = Array.Empty<byte>();
        for (var level = 0; level < SpriteAtlas.Levels; level++)
        {
            var (cellWidth, cellHeight) = SpriteAtlas.CellLevel(picture, level, ref cell);
            Assert.Equal((SpriteAtlas.CellSide(width) >> level, SpriteAtlas.CellSide(height) >> level), (cellWidth, cellHeight));
            var own = picture.Level(Math.Min(level, picture.Levels - 1), out var w, out var h).ToArray();
            var border = SpriteAtlas.Border >> level;
            for (var y = 0; y < cellHeight; y++)
                for (var x = 0; x < cellWidth; x++)
                {
                    // Inside, the sprite's pixel; around it, the nearest of its edge pixels, as a texture clamped at its edges gives.
                    int sx = Math.Clamp(x - border, 0, w - 1), sy = Math.Clamp(y - border, 0, h - 1);
                    var expected = own.AsSpan((sy * w + sx) * 4, 4);
                    var got = cell.AsSpan((y * cellWidth + x) * 4, 4);
                    if (!got.SequenceEqual(expected))
                        Assert.Fail($"level {level} of the {width} x {height} cell at {x},{y}: {string.Join(",", got.ToArray())}, not {string.Join(",", expected.ToArray())}");
                }
        }
    }
}

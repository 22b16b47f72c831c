using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>A sprite's picture within a texture: the texture and the rectangle of it, in its pixels, that is the sprite.</summary>
internal readonly record struct TextureRegion(Texture2D Texture, Rectangle Source)
{
    public static TextureRegion Whole(Texture2D texture) => new(texture, new Rectangle(0f, 0f, texture.Width, texture.Height));
}

/// <summary>
/// The small sprites packed into a few shared textures (pages), so that most quads of a frame share a texture and
/// Raylib's batch draws them in few calls. A page is made when the first sprite that needs it is drawn and a sprite
/// goes in when it is first drawn, so memory goes to what is shown, a page at a time. Each sprite sits in a cell
/// aligned to its levels' pixels, with a border of its own edge pixels around it, so that its levels read no
/// neighbour's pixels and its edges look as those of a texture of its own, clamped at its edges.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    /// <summary>
    /// Levels of a page: down to a sixteenth, smaller than the game's window draws its balls and most of the rest;
    /// what is drawn smaller still is read from that level, a little rougher at its edges than smaller levels give.
    /// </summary>
    public const int Levels = 5;

    /// <summary>Cells' places and sides are multiples of this, so every level of a cell is whole pixels.</summary>
    public const int Block = 1 << (Levels - 1);

    /// <summary>
    /// The sprite's edge pixels carried out around it: a pixel of them is left down to the fourth level. Perf: a
    /// border of a whole block would make most cells a block wider and taller, for the smallest level alone, where
    /// the sprite sits half a pixel off, which is not seen at a sixteenth of its size.
    /// </summary>
    public const int Border = Block / 2;

    /// <summary>The longest side of a sprite it takes: a ball.</summary>
    public const int MaxSide = 512;

    /// <summary>
    /// A page holds two balls side by side and four blocks more. Perf: memory goes to a page at once, so pages are
    /// small; the room to spare lets a ball that comes after a few small sprites go beside them, so the title's
    /// sprites take one page instead of two.
    /// </summary>
    public static readonly int PageWidth = 2 * CellSide(MaxSide) + 4 * Block, PageHeight = CellSide(MaxSide);

    readonly Layout _layout = new(PageWidth, PageHeight);
    readonly List<Texture2D> _pages = [];
    readonly TextureFilter _filter;

    public SpriteAtlas(TextureFilter filter) => _filter = filter;

    /// <summary>Whether a picture of this size fits the atlas.</summary>
    public static bool Takes(int width, int height) => Math.Max(width, height) <= MaxSide;

    /// <summary>The side of a sprite's cell: the sprite with its border each side, rounded up to whole blocks.</summary>
    public static int CellSide(int pixels) => (pixels + 2 * Border + Block - 1) / Block * Block;

    /// <summary>Puts a picture into the atlas, on a new page when none has room; where it is. Needs the window.</summary>
    public unsafe TextureRegion Add(Picture picture)
    {
        var (page, x, y) = _layout.Place(CellSide(picture.Width), CellSide(picture.Height));
        while (_pages.Count <= page) _pages.Add(NewPage());
        var texture = _pages[page];
        // Not kept: it is garbage the start's collection returns, where a field would hold the biggest cell for good.
        var cell = Array.Empty<byte>();
        for (var level = 0; level < Levels; level++)
        {
            var (width, height) = CellLevel(picture, level, ref cell);
            fixed (byte* rgba = cell)
                GlTextures.WriteLevel(texture.Id, level, x >> level, y >> level, width, height, rgba);
        }
        return new TextureRegion(texture, new Rectangle(x + Border, y + Border, picture.Width, picture.Height));
    }

    /// <summary>Whether this Raylib build lets the atlas write the smaller levels of its pages.</summary>
    public static bool Available => GlTextures.CanWriteLevels;

    unsafe Texture2D NewPage()
    {
        // Made empty (see-through) with all its levels; cells are written as their sprites come.
        var id = Rlgl.LoadTexture(null, PageWidth, PageHeight, PixelFormat.UncompressedR8G8B8A8, Levels);
        var page = new Texture2D { Id = id, Width = PageWidth, Height = PageHeight, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        GlTextures.SetLevels(id, Levels);
        Raylib.SetTextureFilter(page, _filter);
        Raylib.SetTextureWrap(page, TextureWrap.Clamp);
        return page;
    }

    /// <summary>
    /// One level of a picture's cell into <paramref name="into"/> (grown when short): the picture's own level (its
    /// smallest for levels past its own) amid its edge pixels carried out to the cell's sides; the level's size.
    /// </summary>
    public static (int width, int height) CellLevel(Picture picture, int level, ref byte[] into)
    {
        int cellWidth = CellSide(picture.Width) >> level, cellHeight = CellSide(picture.Height) >> level, border = Border >> level;
        var source = picture.Level(Math.Min(level, picture.Levels - 1), out var width, out var height);
        if (into.Length < cellWidth * cellHeight * 4) into = new byte[cellWidth * cellHeight * 4];
        var pixels = MemoryMarshal.Cast<byte, uint>(source);
        var cell = MemoryMarshal.Cast<byte, uint>(into.AsSpan(0, cellWidth * cellHeight * 4));
        for (var row = 0; row < cellHeight; row++)
        {
            var from = pixels.Slice(Math.Clamp(row - border, 0, height - 1) * width, width);
            var to = cell.Slice(row * cellWidth, cellWidth);
            to[..border].Fill(from[0]);
            from.CopyTo(to[border..]);
            to[(border + width)..].Fill(from[^1]);
        }
        return (cellWidth, cellHeight);
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page);
        _pages.Clear();
    }

    /// <summary>
    /// Where cells go: on the first page with room, as low as its skyline (the top of what is placed, across the
    /// page) allows, then to one side. Cells come in the order sprites are first drawn, of every size.
    /// </summary>
    internal sealed class Layout(int pageWidth, int pageHeight)
    {
        /// <summary>A stretch of a page's skyline: from x, width pixels across, filled from the top down to y.</summary>
        record struct Stretch(int x, int y, int width);

        readonly List<List<Stretch>> _pages = [];

        /// <summary>The page and top-left corner of a new cell of this size; a new page when no page has room.</summary>
        public (int page, int x, int y) Place(int width, int height)
        {
            if (width > pageWidth || height > pageHeight) throw new ArgumentOutOfRangeException(nameof(width), $"a {width} x {height} cell is bigger than a page");
            for (var page = 0; ; page++)
            {
                if (page == _pages.Count) _pages.Add([new Stretch(0, 0, pageWidth)]);
                if (TryPlace(_pages[page], width, height) is { } at) return (page, at.x, at.y);
            }
        }

        (int x, int y)? TryPlace(List<Stretch> skyline, int width, int height)
        {
            // Tall cells (balls) go as far right as they can and the rest as far left, so a ball that comes after a
            // few small sprites still finds room beside them.
            var fromRight = 2 * height > pageHeight;
            int bestX = -1, bestY = int.MaxValue;
            foreach (var stretch in skyline)
                foreach (var x in (ReadOnlySpan<int>)[stretch.x, stretch.x + stretch.width - width])
                {
                    if (x < 0 || x + width > pageWidth) continue;
                    var y = 0;
                    foreach (var under in skyline)
                        if (under.x < x + width && under.x + under.width > x) y = Math.Max(y, under.y);
                    if (y + height > pageHeight || y > bestY) continue;
                    if (y < bestY || (fromRight ? x > bestX : x < bestX)) (bestX, bestY) = (x, y);
                }
            if (bestX < 0) return null;
            // The skyline over the cell is its bottom now; what lies either side stays.
            var end = bestX + width;
            var raised = new List<Stretch>(skyline.Count + 2);
            foreach (var stretch in skyline)
                if (stretch.x < bestX) raised.Add(stretch with { width = Math.Min(stretch.x + stretch.width, bestX) - stretch.x });
            raised.Add(new Stretch(bestX, bestY + height, width));
            foreach (var stretch in skyline)
                if (stretch.x + stretch.width > end) raised.Add(new Stretch(Math.Max(stretch.x, end), stretch.y, stretch.x + stretch.width - Math.Max(stretch.x, end)));
            skyline.Clear();
            // Neighbours at one height are one stretch, so a wide cell later finds the room.
            foreach (var stretch in raised)
                if (skyline.Count > 0 && skyline[^1].y == stretch.y) skyline[^1] = skyline[^1] with { width = skyline[^1].width + stretch.width };
                else skyline.Add(stretch);
            return (bestX, bestY);
        }
    }
}

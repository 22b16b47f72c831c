using System.Collections.Concurrent;
using System.Numerics;
using Orbfall.Content;
using Orbfall.Desktop.Art;
using Orbfall.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The art book rendered once into GPU textures (premultiplied alpha, mipmapped). Ids the game names
/// later than the start (a cannon added to the catalogue) are rendered on first use.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    readonly ILogSink _log;
    readonly TextureFilter _filter;

    SpriteTextures(ILogSink log, TextureFilter filter)
    {
        _log = log;
        _filter = filter;
    }

    /// <summary>A horizontal band with soft top and bottom edges, stretched along line segments.</summary>
    public Texture2D Stroke { get; private set; }

    /// <summary>A white disc, for particles and line joints.</summary>
    public Texture2D Disc => Get(Sprites.UiCircle);

    /// <summary>
    /// Renders every sprite id of the game (in parallel: the drawings are plain CPU work) and uploads them,
    /// drawn with <paramref name="filter"/> (trilinear: mipmaps blended, smooth when small). Needs the window.
    /// </summary>
    public static SpriteTextures BakeAll(ILogSink log, TextureFilter filter = TextureFilter.Trilinear)
    {
        var all = Sprites.All;
        var pictures = new Picture[all.Count];
        // The biggest drawings first, one at a time to whichever core is free: the last one started decides when the bake ends.
        var order = Enumerable.Range(0, all.Count).OrderByDescending(i => all[i].width * all[i].height).ToArray();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i =>
        {
            var (id, w, h) = all[i];
            var size = new Vector2(w, h);
            pictures[i] = Picture.Of(ArtBook.Render(id, size, ArtBook.PixelsPerUnitFor(size)));
        });
        var textures = new SpriteTextures(log, filter);
        for (var i = 0; i < all.Count; i++) textures._textures[all[i].id] = textures.Upload(pictures[i]);
        var stroke = new ArtCanvas(new Vector2(1f, 0.5f), 32f);
        stroke.Fill(new Box(Vector2.Zero, new Vector2(1f, 0.125f)), Orbfall.Platform.Color.white);
        textures.Stroke = textures.Upload(Picture.Of(stroke));
        return textures;
    }

    /// <summary>The texture of a sprite id; an id the book cannot draw shows the checkerboard, logged once.</summary>
    public Texture2D Get(string id)
    {
        if (_textures.TryGetValue(id, out var t)) return t;
        if (!ArtBook.TryGetDrawing(id, out _)) _log.Write(LogLevel.Warning, $"art: no drawing for sprite '{id}'");
        var size = SpriteCatalog.SizeOf(id);
        t = Upload(Picture.Of(ArtBook.Render(id, size, ArtBook.PixelsPerUnitFor(size))));
        _textures[id] = t;
        return t;
    }

    /// <summary>A drawing's pixels as bytes, made on a worker thread; only the upload needs the window's thread.</summary>
    readonly record struct Picture(byte[] rgba, int width, int height)
    {
        public static Picture Of(ArtCanvas canvas) => new(canvas.ToRgba8(), canvas.Width, canvas.Height);
    }

    unsafe Texture2D Upload(Picture picture)
    {
        Texture2D texture;
        fixed (byte* data = picture.rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = picture.width,
                Height = picture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, _filter);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        Raylib.UnloadTexture(Stroke);
    }
}

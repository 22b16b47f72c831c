using System.Numerics;
using Orbfall.Content;
using Orbfall.Desktop.Art;
using Orbfall.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The art book on the GPU (premultiplied alpha, mipmapped), each picture uploaded when first drawn, so memory
/// goes only to what is shown: the world's small sprites into the pages of one atlas, so a frame of the arena
/// switches textures a few times instead of at nearly every quad, the rest as textures of their own. The pictures
/// are drawn from the start on several cores while the window opens, the backgrounds (of which a screen shows one)
/// first, or read when first drawn from the cache of a start before. Ids the game names later than the start are
/// drawn on first use.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    readonly Dictionary<string, TextureRegion> _regions = new(StringComparer.Ordinal);
    // The textures of the pictures that are not in the atlas.
    readonly List<Texture2D> _own = [];
    // Made with the first sprite drawn: GL's functions are there once the window is.
    readonly Lazy<SpriteAtlas?> _atlas;
    readonly HashSet<string> _opaque = new(StringComparer.Ordinal);
    readonly ILogSink _log;
    readonly TextureFilter _filter;
    readonly Task<Making> _making;

    /// <summary>The bake under way, the cache it reads or makes, and the cache's completion once the pictures are drawn (else done at once).</summary>
    sealed record Making(ArtBake bake, ArtCache? cache, Task cacheWrite);

    SpriteTextures(Task<Making> making, TextureFilter filter, bool atlas, ILogSink log)
    {
        _making = making;
        _filter = filter;
        _log = log;
        _atlas = new(() => atlas && SpriteAtlas.Available ? new SpriteAtlas(filter) : null);
    }

    ArtBake Bake => _making.Result.bake;

    /// <summary>
    /// How sprites are sampled: within the nearest of their levels. Perf: under software GL a frame of the full
    /// arena costs about a sixth less processor time than with two levels blended (trilinear), which looks the same
    /// in play; text, drawn at many sizes from one atlas, keeps trilinear.
    /// </summary>
    public const TextureFilter Filter = TextureFilter.Bilinear;

    /// <summary>Backgrounds fill the screen and one is shown at a time.</summary>
    static bool IsBackground(string id) => id.StartsWith("bg_", StringComparison.Ordinal);

    /// <summary>
    /// Starts making every sprite of the game, from the cache in <paramref name="cacheFolder"/> where it has
    /// them (null: no cache), else drawn, each into a new cache as it is drawn. Needs no window, so it runs while
    /// the window opens. Without <paramref name="atlas"/> every sprite gets a texture of its own, as the window
    /// benchmark measures the atlas against.
    /// </summary>
    public static SpriteTextures Start(string? cacheFolder, ILogSink log, TextureFilter filter = Filter, bool atlas = true) =>
        new(Task.Run(() => Make(cacheFolder, log)), filter, atlas, log);

    static Making Make(string? cacheFolder, ILogSink log)
    {
        // The backgrounds first, then the biggest drawings. Perf: a background's pixels come and go while the window
        // opens; drawn last, two or three were in hand as the title's pictures came in, some 8 MB on a first start's peak.
        var sprites = Sprites.All
            .OrderBy(s => !IsBackground(s.id))
            .ThenByDescending(s => s.width * s.height)
            .Select(s => (s.id, size: new Vector2(s.width, s.height)))
            .ToList();
        static (int width, int height) Pixels(Vector2 size)
        {
            var ppu = ArtBook.PixelsPerUnitFor(size);
            return (ArtCanvas.PixelsAlong(size.X, ppu), ArtCanvas.PixelsAlong(size.Y, ppu));
        }
        var pixels = sprites.Select(s => (s.id, Pixels(s.size).width, Pixels(s.size).height)).ToList();
        var key = ArtCache.KeyFor(pixels);
        // An unfit cache (another version's, damaged) is made anew.
        var cache = cacheFolder == null ? null : ArtCache.Open(cacheFolder, key, log) ?? ArtCache.Create(cacheFolder, key, pixels, log);
        var bake = new ArtBake(sprites, cache, log);
        var complete = cache is not { Making: true }
            ? Task.CompletedTask
            : bake.Finished.ContinueWith(_ =>
            {
                if (bake.Sound) cache.Complete();
            }, TaskScheduler.Default);
        return new Making(bake, cache, complete);
    }

    /// <summary>
    /// True once the start-up's drawing is over (the pictures drawn, on the GPU or in the cache, and the cache
    /// complete): from then on a collection returns its memory.
    /// </summary>
    public bool Settled => _making.IsCompleted && _making.Result.bake.Finished.IsCompleted && _making.Result.cacheWrite.IsCompleted;

    /// <summary>The game's pictures read from the cache and drawn, so far.</summary>
    public (int read, int drawn) Counts => Bake.Counts;

    /// <summary>A horizontal band with soft top and bottom edges, stretched along line segments.</summary>
    public Texture2D Stroke
    {
        get
        {
            if (_stroke is { } made) return made;
            var stroke = new ArtCanvas(new Vector2(1f, 0.5f), 32f);
            stroke.Fill(new Box(Vector2.Zero, new Vector2(1f, 0.125f)), Orbfall.Platform.Color.white);
            _stroke = Upload(Picture.Of(stroke));
            return _stroke.Value;
        }
    }

    Texture2D? _stroke;

    /// <summary>A white disc, for particles and line joints.</summary>
    public TextureRegion Disc => Get(Sprites.UiCircle);

    /// <summary>The picture of a sprite id on the GPU; an id the book cannot draw shows the checkerboard, logged once.</summary>
    public TextureRegion Get(string id)
    {
        if (_regions.TryGetValue(id, out var region)) return region;
        if (id.StartsWith(Services.SDKManager.CachedSpritePrefix, StringComparison.Ordinal))
        {
            region = Downloaded(id[Services.SDKManager.CachedSpritePrefix.Length..]);
            _regions[id] = region;
            return region;
        }
        if (Bake.Knows(id))
        {
            var picture = Bake.Get(id);
            region = Place(id, picture);
            if (IsOpaque(picture)) _opaque.Add(id);
            // On the GPU now: it need not stay in memory too.
            Bake.Forget(id);
        }
        else
        {
            if (!ArtBook.TryGetDrawing(id, out _)) _log.Write(LogLevel.Warning, $"art: no drawing for sprite '{id}'");
            var size = SpriteCatalog.SizeOf(id);
            region = Place(id, Picture.Of(ArtBook.Render(id, size, ArtBook.PixelsPerUnitFor(size))));
        }
        _regions[id] = region;
        return region;
    }

    /// <summary>
    /// Whether a picture goes into the atlas: the world's small sprites. Perf: the interface's pictures (the particles'
    /// disc among them) keep textures of their own; they are drawn between texts, which break a batch anyway, particles
    /// come in runs of their own, and the title's dozen or so would fill atlas pages it does not otherwise need.
    /// </summary>
    internal static bool Atlased(string id, int width, int height) =>
        SpriteAtlas.Takes(width, height) && !IsBackground(id) && !id.StartsWith("ui_", StringComparison.Ordinal);

    /// <summary>A picture onto the GPU: into the atlas, or as a texture of its own.</summary>
    TextureRegion Place(string id, Picture picture)
    {
        if (Atlased(id, picture.Width, picture.Height) && _atlas.Value is { } atlas) return atlas.Add(picture);
        var texture = Upload(picture);
        _own.Add(texture);
        return TextureRegion.Whole(texture);
    }

    /// <summary>Whether a sprite's texture, once drawn, has no see-through pixel (a sky), so it may be drawn without blending.</summary>
    public bool Opaque(string id) => _opaque.Contains(id);

    static bool IsOpaque(Picture picture)
    {
        if (picture.Channels != 4) return false;
        var full = picture.Rgba.Span[..(picture.Width * picture.Height * 4)];
        for (var i = 3; i < full.Length; i += 4)
            if (full[i] != 255) return false;
        return true;
    }

    /// <summary>A cached picture decoded as the PNG or JPEG its bytes say it is; anything else shows the checkerboard, logged.</summary>
    TextureRegion Downloaded(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"art: picture {path} could not be read ({e.Message})");
            return Get("");
        }
        if (ImageBytes.Read(bytes) is not { } kind)
        {
            _log.Write(LogLevel.Warning, $"art: {path} is not a PNG or JPEG picture");
            return Get("");
        }
        var image = Raylib.LoadImageFromMemory(kind.kind, bytes);
        if (image.Width == 0)
        {
            _log.Write(LogLevel.Warning, $"art: {path} could not be decoded");
            return Get("");
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(ref image);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            _own.Add(texture);
            return TextureRegion.Whole(texture);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    Texture2D Upload(Picture picture) => Upload(picture, _filter);

    /// <summary>A picture as a texture with all its levels, clamped at its edges. Needs the window.</summary>
    public static unsafe Texture2D Upload(Picture picture, TextureFilter filter)
    {
        Texture2D texture;
        fixed (byte* data = picture.Rgba.Span)
        {
            var image = new Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = picture.Levels,
                Format = picture.Channels == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Coverage is drawn as (c, c, c, c): white text, premultiplied; where GL cannot be told so, as four bytes a pixel.
        if (picture.Channels == 1 && !GlTextures.TryAlphaFromRed(texture.Id))
        {
            Raylib.UnloadTexture(texture);
            return Upload(AsRgba(picture), filter);
        }
        Raylib.SetTextureFilter(texture, filter);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    static Picture AsRgba(Picture coverage)
    {
        var from = coverage.Rgba.Span;
        var rgba = new byte[from.Length * 4];
        for (var i = 0; i < from.Length; i++) rgba.AsSpan(4 * i, 4).Fill(from[i]);
        return new Picture(coverage.Width, coverage.Height, rgba);
    }

    public void Dispose()
    {
        // A first start's cache is finished before the end, so the next start finds it.
        var making = _making.Result;
        making.cacheWrite.Wait();
        making.bake.Dispose();
        making.cache?.Dispose();
        foreach (var t in _own) Raylib.UnloadTexture(t);
        _own.Clear();
        _regions.Clear();
        if (_atlas.IsValueCreated) _atlas.Value?.Dispose();
        if (_stroke is { } stroke) Raylib.UnloadTexture(stroke);
    }
}

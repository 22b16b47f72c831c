using System.Numerics;
using Orbfall.Platform;
using Raylib_cs;
using Color = Orbfall.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// Draws the world through the orthographic camera: sprites, texts, lines and particles in one
/// sorting order (ties keep that kind order, then the order they were shown in). Everything is a
/// textured quad drawn with premultiplied alpha, so the frame keeps one blend mode.
/// </summary>
internal sealed class WorldRenderer
{
    enum Kind : byte { Sprite, Text, Line, Particles }

    readonly record struct Item(int order, Kind kind, int index);

    readonly SpriteTextures _textures;
    readonly FontSet _fonts;
    Item[] _items = new Item[256];
    int _count;

    // The camera mapping being drawn: world (x, y) to pixels from the top-left of the screen, inside
    // the view that starts at _origin and is twice _screenHalf in size.
    Vector2 _centre, _screenHalf, _origin;
    float _pixelsPerUnit;

    public WorldRenderer(SpriteTextures textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>
    /// Clears to the camera's colour and draws the scene, then each shown second view into its part of
    /// the screen; without a camera the screen stays black.
    /// </summary>
    public void Draw(World world)
    {
        var cam = world.MainCamera;
        if (cam == null || !cam.isActiveAndEnabled)
        {
            Raylib.ClearBackground(RColor.Black);
            return;
        }
        Raylib.ClearBackground(Opaque(cam.backgroundColor));
        var lists = world.Render;
        Collect(lists);
        DrawView(cam, lists, Vector2.Zero, new Vector2(world.ScreenWidth, world.ScreenHeight));
        foreach (var view in world.SecondViews)
        {
            if (!view.isActiveAndEnabled) continue;
            var r = view.rect;
            var origin = new Vector2(r.x * world.ScreenWidth, (1f - r.y - r.height) * world.ScreenHeight);
            var size = new Vector2(r.width * world.ScreenWidth, r.height * world.ScreenHeight);
            Raylib.BeginScissorMode((int)origin.X, (int)origin.Y, (int)size.X, (int)size.Y);
            Raylib.DrawRectangle((int)origin.X, (int)origin.Y, (int)size.X, (int)size.Y, Opaque(view.backgroundColor));
            DrawView(view, lists, origin, size);
            // What the view hides of the main picture that the player must not lose (the own balls) shows faintly over it.
            if (view.showThroughTag is { } tag) DrawView(cam, lists, Vector2.Zero, new Vector2(world.ScreenWidth, world.ScreenHeight), tag, view.showThroughAlpha);
            Raylib.EndScissorMode();
        }
    }

    // The objects drawn and how strongly: every one at full strength, or only those under a tag, fainter.
    string? _onlyTag;
    float _alpha = 1f;

    void DrawView(Camera cam, RenderLists lists, Vector2 origin, Vector2 size, string? onlyTag = null, float alpha = 1f)
    {
        _origin = origin;
        _screenHalf = size / 2f;
        _pixelsPerUnit = size.Y / (2f * cam.orthographicSize);
        _centre = cam.transform.position.XY();
        _onlyTag = onlyTag;
        _alpha = alpha;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < _count; i++)
        {
            var item = _items[i];
            switch (item.kind)
            {
                case Kind.Sprite: DrawSprite(lists.sprites[item.index]); break;
                case Kind.Text: DrawText(lists.texts[item.index]); break;
                case Kind.Line: DrawLine(lists.lines[item.index]); break;
                default: DrawParticles(lists.particles[item.index]); break;
            }
        }
        Raylib.EndBlendMode();
        _onlyTag = null;
        _alpha = 1f;
    }

    /// <summary>Whether a component is drawn in this pass: always, or when it or one of its parents has the pass's tag.</summary>
    bool Drawn(Component c)
    {
        if (_onlyTag == null) return true;
        for (var t = c.transform; t != null; t = t.parent)
            if (t.gameObject.CompareTag(_onlyTag)) return true;
        return false;
    }

    /// <summary>A colour for this pass: premultiplied, and fainter in a show-through pass.</summary>
    RColor Tint(Color c) => Premultiplied(c with { a = c.a * _alpha });

    /// <summary>A world point in pixels from the top-left of the window.</summary>
    Vector2 ToScreen(Vector3 world) =>
        new(_origin.X + _screenHalf.X + (world.X - _centre.X) * _pixelsPerUnit, _origin.Y + _screenHalf.Y - (world.Y - _centre.Y) * _pixelsPerUnit);

    // Perf: the item array is kept between frames and sorted by insertion, which is stable and close
    // to linear because the order barely changes from one frame to the next.
    void Collect(RenderLists lists)
    {
        _count = 0;
        for (var i = 0; i < lists.sprites.Count; i++) Add(new Item(lists.sprites[i].sortingOrder, Kind.Sprite, i));
        for (var i = 0; i < lists.texts.Count; i++) Add(new Item(lists.texts[i].sortingOrder, Kind.Text, i));
        for (var i = 0; i < lists.lines.Count; i++) Add(new Item(lists.lines[i].sortingOrder, Kind.Line, i));
        for (var i = 0; i < lists.particles.Count; i++) Add(new Item(lists.particles[i].sortingOrder, Kind.Particles, i));
        for (var i = 1; i < _count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].order > item.order)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }

    void Add(Item item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    void DrawSprite(SpriteRenderer r)
    {
        if (r.sprite == null || r.color.a <= 0f || !Drawn(r)) return;
        var t = r.transform;
        var scale = t.lossyScale;
        var size = SpriteCatalog.SizeOf(r.sprite) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * _pixelsPerUnit;
        var at = ToScreen(t.position);
        if (!OnScreen(at, MathF.Max(size.X, size.Y))) return;
        var (texture, source) = _textures.Get(r.sprite);
        // A negative side reads the picture mirrored.
        if (r.flipX ^ (scale.X < 0f)) source.Width = -source.Width;
        if (r.flipY ^ (scale.Y < 0f)) source.Height = -source.Height;
        var dest = new Rectangle(at.X, at.Y, size.X, size.Y);
        if (r.color.a * _alpha >= 1f && _textures.Opaque(r.sprite)) FrameRenderer.DrawUnblended(texture, source, dest, size / 2f, -t.rotationZ, Tint(r.color));
        else Raylib.DrawTexturePro(texture, source, dest, size / 2f, -t.rotationZ, Tint(r.color));
    }

    void DrawText(WorldText text)
    {
        var shown = text.chars;
        if (shown.Length == 0 || text.color.a <= 0f || !Drawn(text)) return;
        var size = text.characterSize * MathF.Abs(text.transform.lossyScale.Y) * _pixelsPerUnit;
        if (size < 1f) return;
        var at = ToScreen(text.transform.position);
        if (!OnScreen(at, size * (shown.Length + 1))) return;
        _fonts.Draw(shown, at, size, text.anchor, Tint(text.color), Tint(text.shadowColor), text.bold, -text.transform.rotationZ, at);
    }

    void DrawLine(LineRenderer line)
    {
        if (line.positionCount < 2 || line.color.a <= 0f || !Drawn(line)) return;
        var width = line.width * _pixelsPerUnit;
        var colour = Tint(line.color);
        var stroke = _textures.Stroke;
        var strokeSource = new Rectangle(0f, 0f, stroke.Width, stroke.Height);
        var previous = Point(line, 0);
        for (var i = 1; i < line.positionCount; i++)
        {
            var next = Point(line, i);
            var d = next - previous;
            var length = d.Length();
            if (length > 0.01f)
            {
                // The band texture is twice as tall as its opaque middle.
                var angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
                var band = width * 2f;
                Raylib.DrawTexturePro(stroke, strokeSource, new Rectangle(previous.X, previous.Y, length, band), new Vector2(0f, band / 2f), angle, colour);
            }
            previous = next;
        }
    }

    Vector2 Point(LineRenderer line, int index)
    {
        var p = line.positions[index];
        return ToScreen(line.useWorldSpace ? p : line.transform.TransformPoint(p));
    }

    void DrawParticles(ParticleSystem system)
    {
        if (!Drawn(system)) return;
        var (disc, source) = _textures.Disc;
        foreach (ref readonly var p in system.alive)
        {
            if (p.color.a <= 0f) continue;
            var size = p.size * _pixelsPerUnit;
            var at = ToScreen(new Vector3(p.position, 0f));
            Raylib.DrawTexturePro(disc, source, new Rectangle(at.X, at.Y, size, size), new Vector2(size / 2f), 0f, Tint(p.color));
        }
    }

    bool OnScreen(Vector2 at, float extent) =>
        at.X + extent >= _origin.X && at.X - extent <= _origin.X + 2f * _screenHalf.X && at.Y + extent >= _origin.Y && at.Y - extent <= _origin.Y + 2f * _screenHalf.Y;

    /// <summary>A colour for premultiplied blending: the channels scaled by alpha.</summary>
    public static RColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new RColor(Byte(c.r * a), Byte(c.g * a), Byte(c.b * a), Byte(a));
    }

    static RColor Opaque(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), (byte)255);

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

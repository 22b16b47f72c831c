using System.Numerics;
using Orbfall.Desktop.Art;
using Orbfall.Platform;
using Raylib_cs;
using Image = Orbfall.Platform.Image;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// Draws the shown canvases over the world from the interface's draw list: images (stretched, or
/// nine-sliced when the art book gives the sprite corners; filled across, up or as a pie) and texts
/// aligned in their rectangles, with masks as scissor rectangles and a caret in the field being edited.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    const float CaretBlinkSeconds = 0.53f;

    readonly SpriteTextures _textures;
    readonly FontSet _fonts;
    readonly List<UiDrawItem> _items = new();
    readonly StatisticsPlots _plots;
    int _screenHeight;

    public UiRenderer(SpriteTextures textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _plots = new StatisticsPlots(fonts.BoldFile, fonts.OtherScriptFile);
    }

    public void Draw(World world)
    {
        world.Ui.CollectDrawList(_items);
        if (_items.Count == 0) return;
        _screenHeight = world.ScreenHeight;
        var screen = new Rect(0f, 0f, world.ScreenWidth, world.ScreenHeight);
        var focused = world.Ui.FocusedField;
        var caretOn = focused != null && Raylib.GetTime() % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var item in _items)
        {
            if (item.color.a <= 0f) continue;
            var clip = item.clip;
            if (item.graphic is Image { type: ImageType.Filled, fillMethod: FillMethod.Horizontal or FillMethod.Vertical } filled)
                clip = clip.Intersect(filled.FilledPart(item.rect));
            if (clip.width <= 0f || clip.height <= 0f) continue;
            // Text may run past its rectangle, as it does unclipped; under a mask it is cut too.
            var scissor = !Covers(clip, item.rect) || (item.graphic is Text && !Covers(clip, screen));
            if (scissor) BeginScissor(clip);
            if (item.graphic is Image image) DrawImage(image, item);
            else if (item.graphic is Text text) DrawText(text, item, caretOn && focused!.textComponent == text);
            if (scissor) Raylib.EndScissorMode();
        }
        Raylib.EndBlendMode();
        if (world.Ui.ShownFocus is { } control) DrawFocusRing(control.rectTransform.GetScreenRect());
    }

    public void Dispose() => _plots.Dispose();

    /// <summary>A gold ring that breathes around the button the keyboard or the pad has reached.</summary>
    void DrawFocusRing(Rect r)
    {
        var grow = 6f + 3f * MathF.Sin((float)Raylib.GetTime() * 6f);
        var ring = TopLeft(new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow));
        var thickness = MathF.Max(3f, MathF.Min(r.width, r.height) * 0.06f);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.3f, 8, thickness, new RColor(255, 210, 63, 255));
    }

    static bool Covers(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    void BeginScissor(Rect clip)
    {
        var x = (int)MathF.Floor(clip.xMin);
        var top = (int)MathF.Floor(_screenHeight - clip.yMax);
        Raylib.BeginScissorMode(x, top, (int)MathF.Ceiling(clip.xMax) - x, (int)MathF.Ceiling(_screenHeight - clip.yMin) - top);
    }

    /// <summary>A screen rectangle (bottom-left origin) as Raylib's (top-left origin).</summary>
    Rectangle TopLeft(Rect r) => new(r.x, _screenHeight - r.yMax, r.width, r.height);

    void DrawImage(Image image, in UiDrawItem item)
    {
        var tint = WorldRenderer.Premultiplied(item.color);
        var dest = TopLeft(item.rect);
        if (image.sprite == null)
        {
            Raylib.DrawRectangleRec(dest, tint);
            return;
        }
        var (texture, source) = StatisticsPlots.IsPlot(image.sprite) ? TextureRegion.Whole(_plots.Get(image.sprite)) : _textures.Get(image.sprite);
        if (image is { type: ImageType.Filled, fillMethod: FillMethod.Radial360 })
        {
            DrawPie(texture, source, dest, image, tint);
            return;
        }
        // Turned about the pivot, as the object is; the rectangle itself is the unturned one.
        var pivot = image.rectTransform.pivot;
        var pivotLocal = new Vector2(pivot.X * dest.Width, (1f - pivot.Y) * dest.Height);
        var at = new Vector2(dest.X, dest.Y) + pivotLocal;
        var rotation = -image.transform.rotationZ;
        var border = ArtBook.SliceBorder(image.sprite);
        if (border <= 0f)
        {
            Quad(texture, source, new Rectangle(0f, 0f, dest.Width, dest.Height), at, pivotLocal, rotation, tint);
            return;
        }
        // Nine slices: corners keep their shape at a size that follows the rectangle's shorter side.
        var corner = MathF.Min(border * MathF.Min(dest.Width, dest.Height), MathF.Min(dest.Width, dest.Height) / 2f);
        var sx = MathF.Floor(border * source.Width);
        var sy = MathF.Floor(border * source.Height);
        Span<float> srcX = [source.X, source.X + sx, source.X + source.Width - sx, source.X + source.Width];
        Span<float> srcY = [source.Y, source.Y + sy, source.Y + source.Height - sy, source.Y + source.Height];
        Span<float> dstX = [0f, corner, dest.Width - corner, dest.Width];
        Span<float> dstY = [0f, corner, dest.Height - corner, dest.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var d = new Rectangle(dstX[col], dstY[row], dstX[col + 1] - dstX[col], dstY[row + 1] - dstY[row]);
                if (d.Width <= 0f || d.Height <= 0f) continue;
                var s = new Rectangle(srcX[col], srcY[row], srcX[col + 1] - srcX[col], srcY[row + 1] - srcY[row]);
                Quad(texture, s, d, at, pivotLocal, rotation, tint);
            }
    }

    /// <summary>Part of a texture drawn at <paramref name="local"/> (relative to the rectangle's corner), turned about the pivot.</summary>
    static void Quad(Texture2D texture, Rectangle source, Rectangle local, Vector2 pivotScreen, Vector2 pivotLocal, float rotation, RColor tint) =>
        Raylib.DrawTexturePro(texture, source, new Rectangle(pivotScreen.X, pivotScreen.Y, local.Width, local.Height),
            pivotLocal - new Vector2(local.X, local.Y), rotation, tint);

    /// <summary>
    /// A radial fill: the part of the rectangle swept from the origin side by fillAmount of a turn,
    /// as a fan of triangles from the centre through the rectangle's edge, its corners included so
    /// that every edge stays straight.
    /// </summary>
    void DrawPie(Texture2D texture, Rectangle source, Rectangle dest, Image image, RColor tint)
    {
        if (image.fillAmount <= 0f) return;
        var centre = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        var half = new Vector2(dest.Width / 2f, dest.Height / 2f);
        // Screen angles (y down): bottom 90 degrees, right 0, top 270, left 180; clockwise on screen is a growing angle.
        var start = image.fillOrigin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        var sweep = image.fillAmount * 360f * (image.fillClockwise ? 1f : -1f);
        var corner = MathF.Atan2(half.Y, half.X) * Mathf.Rad2Deg;
        Span<float> angles = stackalloc float[6];
        var count = 0;
        angles[count++] = start;
        foreach (var c in (ReadOnlySpan<float>)[corner, 180f - corner, 180f + corner, 360f - corner])
        {
            // The corner's angle on the way from the start, in the sweep's direction.
            var a = sweep > 0f ? start + Mathf.Repeat360(c - start) : start - Mathf.Repeat360(start - c);
            if ((a - start) / sweep is > 0f and < 1f) angles[count++] = a;
        }
        angles[count++] = start + sweep;
        // Perf: a handful of angles, sorted in place by how far along the sweep they lie.
        for (var i = 2; i < count - 1; i++)
            for (var j = i; j > 1 && (angles[j - 1] - start) / sweep > (angles[j] - start) / sweep; j--)
                (angles[j - 1], angles[j]) = (angles[j], angles[j - 1]);

        // Begin before the texture: a new mode starts a draw call on the default texture. Triangles wind
        // counter-clockwise on the screen, which is the side Raylib draws.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 1 < count; i++)
        {
            var (a, b) = sweep > 0f ? (angles[i + 1], angles[i]) : (angles[i], angles[i + 1]);
            Vertex(centre, dest, texture, source);
            Vertex(EdgePoint(centre, half, a), dest, texture, source);
            Vertex(EdgePoint(centre, half, b), dest, texture, source);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector2 EdgePoint(Vector2 centre, Vector2 half, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * Mathf.Deg2Rad);
        var t = MathF.Min(MathF.Abs(c) > 1e-6f ? half.X / MathF.Abs(c) : float.MaxValue, MathF.Abs(s) > 1e-6f ? half.Y / MathF.Abs(s) : float.MaxValue);
        return centre + new Vector2(c, s) * t;
    }

    /// <summary>A point of the rectangle, at the same place of the picture's part of the texture.</summary>
    static void Vertex(Vector2 p, Rectangle dest, Texture2D texture, Rectangle source)
    {
        Rlgl.TexCoord2f((source.X + (p.X - dest.X) / dest.Width * source.Width) / texture.Width, (source.Y + (p.Y - dest.Y) / dest.Height * source.Height) / texture.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawText(Text text, in UiDrawItem item, bool caret)
    {
        var size = text.FittedFontSize(item.rect.width / item.pixelsPerUnit) * item.pixelsPerUnit;
        if (size < 1f) return;
        var bold = text.fontStyle == FontStyle.Bold;
        var r = TopLeft(item.rect);
        var (ax, ay) = FontSet.Alignment(text.alignment);
        var at = new Vector2(r.X + r.Width * ax, r.Y + r.Height * ay);
        var colour = WorldRenderer.Premultiplied(item.color);
        // Turned about the object's pivot, whose position is in screen pixels under a canvas.
        var pivot = text.transform.position;
        var shown = text.chars;
        if (shown.Length > 0)
            _fonts.Draw(shown, at, size, text.alignment, colour, default, bold, -text.transform.rotationZ, new Vector2(pivot.X, _screenHeight - pivot.Y));
        if (!caret) return;
        // After the last line's end.
        var lines = 1;
        foreach (var ch in shown)
            if (ch == '\n') lines++;
        var lastLine = shown[(shown.LastIndexOf('\n') + 1)..];
        var x = at.X + _fonts.Measure(lastLine, size, bold) * (1f - ax) + size * 0.05f;
        var top = at.Y - lines * size * ay + (lines - 1) * size;
        Raylib.DrawRectangleRec(new Rectangle(x, top + size * 0.1f, MathF.Max(2f, size * 0.06f), size * 0.8f), colour);
    }
}

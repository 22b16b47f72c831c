using System.Diagnostics;
using System.Numerics;
using Orbfall.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The text faces: a heavy and a regular TrueType face found through fontconfig (several families
/// tried in turn), or Raylib's built-in font when the system has none. Atlases are premultiplied
/// and mipmapped like the sprites, so text shares the frame's one blend mode and stays smooth when small.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyph size in the atlas; text is drawn smaller or larger from it.</summary>
    const int AtlasSize = 96;

    static readonly string[] Families = ["DejaVu Sans", "Liberation Sans", "Noto Sans", "FreeSans", "Arial", "sans-serif"];

    /// <summary>Where the fonts usually are when fontconfig itself is missing.</summary>
    static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    readonly Face _bold, _regular;

    FontSet(Face bold, Face regular)
    {
        _bold = bold;
        _regular = regular;
    }

    /// <summary>Latin with its accents (the game's European languages), typographic punctuation and a few symbols.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713]);
        return list.ToArray();
    }

    public static FontSet Load(ILogSink log)
    {
        var codepoints = Codepoints();
        var bold = LoadFace(FindFiles(bold: true), codepoints, log);
        var regular = LoadFace(FindFiles(bold: false), codepoints, log);
        if (bold.File == null && regular.File != null)
        {
            bold.Dispose();
            bold = regular;
        }
        else if (regular.File == null && bold.File != null)
        {
            regular.Dispose();
            regular = bold;
        }
        log.Write(LogLevel.Info, bold.File == null
            ? "fonts: no TrueType font found; using the built-in font"
            : $"fonts: {bold.File}, {regular.File}");
        return new FontSet(bold, regular);
    }

    /// <summary>Candidate font files, best first: fontconfig's answer for each family, then the usual paths.</summary>
    static IEnumerable<string> FindFiles(bool bold)
    {
        foreach (var family in Families)
        {
            var file = FontconfigMatch(bold ? family + ":weight=bold" : family + ":weight=regular");
            if (file != null) yield return file;
        }
        foreach (var file in KnownFiles)
            if (file.Contains("Bold") == bold) yield return file;
    }

    static string? FontconfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var p = Process.Start(start);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) return null;
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // fontconfig is not installed.
            return null;
        }
    }

    static Face LoadFace(IEnumerable<string> files, int[] codepoints, ILogSink log)
    {
        foreach (var file in files)
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if ((ext != ".ttf" && ext != ".otf") || !File.Exists(file)) continue;
            var font = Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 1 && font.BaseSize == AtlasSize)
                return new Face(Premultiplied(font, ownsTexture: true), file);
            log.Write(LogLevel.Warning, $"fonts: {file} could not be loaded");
            Raylib.UnloadFont(font);
        }
        return new Face(Premultiplied(Raylib.GetFontDefault(), ownsTexture: false), null);
    }

    /// <summary>
    /// The atlas as premultiplied RGBA with mipmaps in place of the grey-alpha one Raylib made. The
    /// built-in font's own atlas belongs to Raylib and stays; the copy is ours.
    /// </summary>
    static Font Premultiplied(Font font, bool ownsTexture)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        if (ownsTexture) Raylib.UnloadTexture(font.Texture);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }

    /// <summary>
    /// Draws text with its anchor at <paramref name="at"/> (pixels from the top-left): each line
    /// aligned on its own, <paramref name="size"/> the line height in pixels, the shadow first; turned
    /// by <paramref name="degrees"/> (clockwise on the screen) about <paramref name="pivot"/>.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 at, float size, TextAnchor anchor, RColor colour, RColor shadow, bool bold, float degrees, Vector2 pivot)
    {
        var turned = MathF.Abs(degrees) > 0.01f;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            Rlgl.Rotatef(degrees, 0f, 0f, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
        }
        var face = bold ? _bold : _regular;
        var (ax, ay) = Alignment(anchor);
        var lines = 1;
        foreach (var ch in text)
            if (ch == '\n') lines++;
        var y = at.Y - lines * size * ay;
        var offset = new Vector2(size * 0.06f);
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var line = text.Slice(start, i - start);
            var x = at.X - face.Measure(line, size) * ax;
            if (shadow.A > 0) face.DrawLine(line, new Vector2(x, y) + offset, size, shadow);
            face.DrawLine(line, new Vector2(x, y), size, colour);
            y += size;
            start = i + 1;
        }
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>Width in pixels of one line of text at a line height of <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> line, float size, bool bold) => (bold ? _bold : _regular).Measure(line, size);

    /// <summary>Where the anchor sits in a text block, as shares of its width and height from the top-left.</summary>
    public static (float x, float y) Alignment(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    public void Dispose()
    {
        _bold.Dispose();
        if (_regular != _bold) _regular.Dispose();
    }

    /// <summary>One loaded font and the file it came from (null: the built-in font).</summary>
    sealed class Face(Font font, string? file) : IDisposable
    {
        public Font Font { get; } = font;
        public string? File { get; } = file;

        // Perf: glyph walks over the span with no strings made; the glyph table is read in place.
        public float Measure(ReadOnlySpan<char> line, float size)
        {
            var spacing = Spacing(size);
            var width = 0f;
            for (var i = 0; i < line.Length; i++)
            {
                var cp = Codepoint(line, ref i);
                width += Advance(cp, size) + (i < line.Length - 1 ? spacing : 0f);
            }
            return width;
        }

        public void DrawLine(ReadOnlySpan<char> line, Vector2 at, float size, RColor colour)
        {
            var spacing = Spacing(size);
            var x = at.X;
            for (var i = 0; i < line.Length; i++)
            {
                var cp = Codepoint(line, ref i);
                if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(Font, cp, new Vector2(x, at.Y), size, colour);
                x += Advance(cp, size) + spacing;
            }
        }

        /// <summary>How far a glyph moves the pen at a line height of <paramref name="size"/> pixels.</summary>
        unsafe float Advance(int codepoint, float size)
        {
            var g = Raylib.GetGlyphIndex(Font, codepoint);
            var advance = Font.Glyphs[g].AdvanceX != 0 ? Font.Glyphs[g].AdvanceX : Font.Recs[g].Width;
            return advance * size / Font.BaseSize;
        }

        public void Dispose()
        {
            if (File != null) Raylib.UnloadFont(Font);
            else Raylib.UnloadTexture(Font.Texture);
        }

        /// <summary>The built-in font is a pixel font and wants a gap between letters; TrueType faces have it in their advances.</summary>
        float Spacing(float size) => File == null ? size / 10f : 0f;

        static int Codepoint(ReadOnlySpan<char> s, ref int i)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                var cp = char.ConvertToUtf32(s[i], s[i + 1]);
                i++;
                return cp;
            }
            return s[i];
        }
    }
}

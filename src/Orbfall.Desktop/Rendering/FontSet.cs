using System.Diagnostics;
using System.Numerics;
using Orbfall.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The text faces: a heavy and a regular TrueType face found through fontconfig (several families
/// tried in turn), or Raylib's built-in font when the system has none, and for Japanese and Korean
/// a face of the font fontconfig gives for the language, holding the characters the language tables
/// use. The Japanese and Korean faces are found at start but drawn only the first time a text needs
/// one of their characters: most runs never show one, and their atlases are the largest. Atlases are
/// premultiplied and mipmapped like the sprites, so text shares the frame's one blend mode and stays
/// smooth when small. It tells the game which texts it can draw, so a text of a
/// script without a font shows in English instead of as empty boxes.
/// </summary>
internal sealed class FontSet : IDisposable, IGlyphs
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
    readonly HashSet<int> _latin;

    /// <summary>
    /// How much larger the other scripts' glyphs are drawn: their fonts keep more room above and below
    /// the letters, so at the same line height their characters come out smaller than the Latin ones.
    /// </summary>
    const float OtherScriptScale = 1.2f;

    /// <summary>The faces of other scripts, each with the characters it holds, tried in order.</summary>
    readonly List<OtherFace> _others;

    FontSet(Face bold, Face regular, HashSet<int> latin, List<OtherFace> others)
    {
        _bold = bold;
        _regular = regular;
        _latin = latin;
        _others = others;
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

    /// <summary>
    /// The half of loading that needs no window: the files found, the Latin glyphs drawn and packed into
    /// premultiplied, mipmapped atlases, the other scripts' fonts found. Run it beside the art while the window
    /// opens; <see cref="Load"/> then uploads.
    /// </summary>
    public static Task<Prepared> Prepare(ILogSink log, IResources resources) => Task.Run(() =>
    {
        var codepoints = Codepoints();
        var failed = new FailedFiles(log);
        var bold = Task.Run(() => PrepareFace(FindFiles(bold: true), codepoints, failed));
        var others = CjkFaces.Scripts.Select(script => Task.Run(() => FindScript(script, resources, codepoints.ToHashSet(), failed, log))).ToArray();
        var regular = PrepareFace(FindFiles(bold: false), codepoints, failed);
        return new Prepared(bold.Result, regular, others.Select(t => t.Result).OfType<ScriptFont>().ToList(), failed);
    });

    /// <summary>
    /// The font files that failed while the faces were looked for, each warned about once: fontconfig names the
    /// same file for family after family, and the faces look on their own threads, so one bad file would
    /// otherwise fill the console with the same line. A file that failed is not tried again.
    /// </summary>
    internal sealed class FailedFiles(ILogSink log)
    {
        readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _why = new();

        public bool Contains(string file) => _why.ContainsKey(file);

        public void Add(string file, string why)
        {
            if (_why.TryAdd(file, why)) log.Write(LogLevel.Warning, $"fonts: {file} {why}");
        }
    }

    /// <summary>Both faces' glyphs and atlases, ready to upload; null where no file could be loaded; and the other scripts' fonts found.</summary>
    internal sealed record Prepared(PreparedFace? bold, PreparedFace? regular, List<ScriptFont> others, FailedFiles failed);

    /// <summary>The font of a script the Latin faces lack, with the characters of the tables that need it.</summary>
    internal sealed record ScriptFont(CjkFaces.Script script, string file, int index, int[] codepoints);

    /// <summary>The font of a script the Latin faces lack, checked to hold a face that can be cut out; null (logged) when there is none.</summary>
    static ScriptFont? FindScript(CjkFaces.Script script, IResources resources, HashSet<int> latin, FailedFiles failed, ILogSink log)
    {
        var wanted = CjkFaces.CodepointsOf(script, resources, latin);
        if (wanted.Length == 0) return null;
        if (CjkFaces.Find(script.fontconfigLang) is not var (file, index))
        {
            log.Write(LogLevel.Warning, $"fonts: no font for {script.name} (install fonts-noto-cjk); {script.name} texts show in English");
            return null;
        }
        var usable = false;
        if (!failed.Contains(file))
            using (var font = FontFile.Open(file, out var why))
            {
                if (font == null) failed.Add(file, $"could not be read ({why})");
                // The copy-on-write mapping keeps the file as it is; the face is cut out again when it is drawn.
                else usable = CjkFaces.SingleFont(font.Bytes, index);
            }
        if (!usable)
        {
            NoUsableFace(file, script, log);
            return null;
        }
        return new ScriptFont(script, file, index, wanted);
    }

    /// <summary>The face of a script font, drawn and packed; null (logged) when its glyphs cannot be loaded.</summary>
    static PreparedFace? PrepareScript(ScriptFont script, FailedFiles failed, ILogSink log)
    {
        PreparedFace? face = null;
        using (var font = FontFile.Open(script.file, out var why))
        {
            if (font == null) failed.Add(script.file, $"could not be read ({why})");
            else if (CjkFaces.SingleFont(font.Bytes, script.index)) face = PrepareFace(script.file, font, script.codepoints, failed);
        }
        if (face == null) NoUsableFace(script.file, script.script, log);
        else log.Write(LogLevel.Info, $"fonts: {script.script.name} from {script.file} (face {script.index}), {script.codepoints.Length} characters");
        return face;
    }

    static void NoUsableFace(string file, CjkFaces.Script script, ILogSink log) =>
        log.Write(LogLevel.Warning, $"fonts: {file} holds no usable {script.name} face; {script.name} texts show in English");

    /// <summary>One face: the glyph table and rectangles as Raylib keeps them (freed with the font), and the atlas.</summary>
    internal sealed unsafe class PreparedFace(string file, GlyphInfo* glyphs, Rectangle* recs, int count, Picture atlas)
    {
        public readonly string file = file;
        public readonly GlyphInfo* glyphs = glyphs;
        public readonly Rectangle* recs = recs;
        public readonly int count = count;
        public Picture? atlas = atlas;

        /// <summary>Frees the glyph table and places of a face that was never uploaded (the run ended before a text needed it).</summary>
        public void Free()
        {
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
        }
    }

    /// <summary>Uploads the prepared faces (a face without a file falls back to the other, or to the built-in font). Needs the window.</summary>
    public static FontSet Load(Task<Prepared> prepared, ILogSink log)
    {
        var (boldFace, regularFace, otherFonts, failed) = prepared.Result;
        var regular = regularFace != null ? Upload(regularFace) : null;
        var bold = boldFace != null ? Upload(boldFace) : regular ?? BuiltIn();
        regular ??= bold;
        log.Write(LogLevel.Info, bold.File == null
            ? "fonts: no TrueType font found; using the built-in font"
            : $"fonts: {bold.File}, {regular.File}");
        // The built-in font draws plain ASCII only.
        var latin = bold.File == null ? Enumerable.Range(32, 95).ToHashSet() : Codepoints().ToHashSet();
        var others = otherFonts.Select(f => new OtherFace(f, failed, log)).ToList();
        return new FontSet(bold, regular, latin, others);
    }

    /// <summary>The file of the first face of another script that holds every character of the text the Latin faces lack; null when they lack none, or no face holds them all.</summary>
    public string? OtherScriptFile(string text)
    {
        var beyondLatin = new List<int>();
        for (var i = 0; i < text.Length; i++)
        {
            var cp = Face.Codepoint(text, ref i);
            if (cp != '\n' && !_latin.Contains(cp)) beyondLatin.Add(cp);
        }
        if (beyondLatin.Count == 0) return null;
        foreach (var other in _others)
            if (beyondLatin.All(other.Holds)) return other.File;
        return null;
    }

    /// <summary>Every character of the text has a face that holds it. A face the text needs starts being drawn now, so it is there by the time the text is shown.</summary>
    public bool CanDraw(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = Face.Codepoint(text, ref i);
            if (cp == '\n' || _latin.Contains(cp)) continue;
            if (Holder(cp) is not { } other) return false;
            other.Start();
        }
        return true;
    }

    /// <summary>The first face of another script that holds the character.</summary>
    OtherFace? Holder(int cp)
    {
        foreach (var other in _others)
            if (other.Holds(cp)) return other;
        return null;
    }

    /// <summary>
    /// The face that draws a character: the Latin one when it holds it, else the first other face that does; null
    /// while that face is still being drawn, for the character to be left out until it is there.
    /// </summary>
    Face? Pick(Face latin, int cp) => _latin.Contains(cp) || Holder(cp) is not { } other ? latin : other.Ready();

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

    /// <summary>Raylib's padding around each glyph in the atlas, which its text drawing expects.</summary>
    const int GlyphPadding = 4;

    static PreparedFace? PrepareFace(IEnumerable<string> files, int[] codepoints, FailedFiles failed)
    {
        foreach (var file in files)
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if ((ext != ".ttf" && ext != ".otf") || !File.Exists(file) || failed.Contains(file)) continue;
            using var font = FontFile.Open(file, out var why);
            if (font == null)
            {
                failed.Add(file, $"could not be read ({why})");
                continue;
            }
            if (PrepareFace(file, font, codepoints, failed) is { } face) return face;
        }
        return null;
    }

    static unsafe PreparedFace? PrepareFace(string file, FontFile font, int[] codepoints, FailedFiles failed)
    {
        GlyphInfo* glyphs;
        // The loader keeps no pointer into the file: the glyphs are drawn before it returns.
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(font.Data, font.Length, AtlasSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            failed.Add(file, "could not be loaded");
            return null;
        }
        var picture = GlyphAtlas.Pack(glyphs, codepoints.Length, GlyphPadding, out var recs);
        // The glyphs' own bitmaps are in the atlas now; text is drawn from the atlas alone.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new PreparedFace(file, glyphs, recs, codepoints.Length, picture);
    }

    static unsafe Face Upload(PreparedFace face)
    {
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = face.count,
            GlyphPadding = GlyphPadding,
            Texture = SpriteTextures.Upload(face.atlas!, TextureFilter.Trilinear),
            Recs = face.recs,
            Glyphs = face.glyphs,
        };
        // On the GPU now: the pixels need not stay in memory too.
        face.atlas = null;
        return new Face(font, face.file);
    }

    /// <summary>
    /// Raylib's built-in font with its atlas made premultiplied RGBA with mipmaps, as the faces' are. Its own
    /// atlas belongs to Raylib and stays; the copy is ours.
    /// </summary>
    static Face BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return new Face(font, null);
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
            var x = at.X - Measure(face, line, size) * ax;
            if (shadow.A > 0) DrawLine(face, line, new Vector2(x, y) + offset, size, shadow);
            DrawLine(face, line, new Vector2(x, y), size, colour);
            y += size;
            start = i + 1;
        }
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>Width in pixels of one line of text at a line height of <paramref name="size"/> pixels.</summary>
    /// <summary>The heavy face's font file; null when the text is drawn with the built-in font.</summary>
    public string? BoldFile => _bold.File;

    public float Measure(ReadOnlySpan<char> line, float size, bool bold) => Measure(bold ? _bold : _regular, line, size);

    // Perf: glyph walks over the span with no strings made; the glyph table is read in place.
    float Measure(Face latin, ReadOnlySpan<char> line, float size)
    {
        var spacing = latin.Spacing(size);
        var width = 0f;
        for (var i = 0; i < line.Length; i++)
        {
            var cp = Face.Codepoint(line, ref i);
            if (Pick(latin, cp) is not { } face) continue;
            width += face.Advance(cp, face == latin ? size : size * OtherScriptScale) + (i < line.Length - 1 ? spacing : 0f);
        }
        return width;
    }

    void DrawLine(Face latin, ReadOnlySpan<char> line, Vector2 at, float size, RColor colour)
    {
        var spacing = latin.Spacing(size);
        var x = at.X;
        for (var i = 0; i < line.Length; i++)
        {
            var cp = Face.Codepoint(line, ref i);
            if (Pick(latin, cp) is not { } face) continue;
            // A larger glyph of another script stays centred on the line.
            var (glyphSize, lift) = face == latin ? (size, 0f) : (size * OtherScriptScale, size * (OtherScriptScale - 1f) / 2f);
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(face.Font, cp, new Vector2(x, at.Y - lift), glyphSize, colour);
            x += face.Advance(cp, glyphSize) + spacing;
        }
    }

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
        foreach (var other in _others) other.Dispose();
    }

    /// <summary>
    /// The face of another script, drawn on another core the first time a text needs it and uploaded on the
    /// window's thread (where text is measured and drawn) once it is there. A face whose glyphs fail to load (its
    /// file was found sound at start) holds no characters from then on, so texts asked for after it show in English.
    /// </summary>
    sealed class OtherFace(ScriptFont font, FailedFiles failed, ILogSink log) : IDisposable
    {
        readonly HashSet<int> _codepoints = font.codepoints.ToHashSet();
        readonly Lazy<Task<PreparedFace?>> _preparing = new(() => Task.Run(() => PrepareScript(font, failed, log)));
        Face? _face;
        bool _failed;

        public string File => font.file;

        public bool Holds(int cp) => !_failed && _codepoints.Contains(cp);

        public void Start() => _ = _preparing.Value;

        /// <summary>The face once it is drawn and uploaded; null while it is being drawn.</summary>
        public Face? Ready()
        {
            if (_face != null || _failed) return _face;
            if (!_preparing.Value.IsCompleted) return null;
            if (_preparing.Value.Result is { } prepared) _face = Upload(prepared);
            else _failed = true;
            return _face;
        }

        public void Dispose()
        {
            if (_face != null) _face.Dispose();
            else if (_preparing.IsValueCreated && _preparing.Value.Result is { } left) left.Free();
        }
    }

    /// <summary>One loaded font and the file it came from (null: the built-in font).</summary>
    sealed class Face(Font font, string? file) : IDisposable
    {
        public Font Font { get; } = font;
        public string? File { get; } = file;

        /// <summary>How far a glyph moves the pen at a line height of <paramref name="size"/> pixels.</summary>
        public unsafe float Advance(int codepoint, float size)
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
        public float Spacing(float size) => File == null ? size / 10f : 0f;

        public static int Codepoint(ReadOnlySpan<char> s, ref int i)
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

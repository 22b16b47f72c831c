using System.Text.Json;
using Orbfall.Platform;

namespace Orbfall.Desktop;

/// <summary>The window's size and position, remembered between runs in a small file in the data folder.</summary>
internal sealed record WindowSettings(int Width, int Height, int? X = null, int? Y = null)
{
    public const string FileName = "window.json";
    public const int MinWidth = 270, MinHeight = 480, MaxSide = 16384;

    /// <summary>Portrait 9:16.</summary>
    public static readonly WindowSettings Default = new(540, 960);

    /// <summary>The remembered settings; a missing, unreadable or implausible file gives the default.</summary>
    public static WindowSettings Load(string folder, ILogSink log)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return Default;
        try
        {
            var s = Read(File.ReadAllBytes(path));
            if (s != null && s == s.Usable()) return s;
            log.Write(LogLevel.Warning, $"window: {path} holds no usable size; using {Default.Width} x {Default.Height}");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"window: {path} could not be read ({e.Message}); using {Default.Width} x {Default.Height}");
        }
        return Default;
    }

    /// <summary>
    /// The four numbers of the file's one object, read straight off its bytes; null without both sizes. Perf: the
    /// window waits for this file, and the serializer's first use costs the start-up a good hundred milliseconds.
    /// </summary>
    static WindowSettings? Read(byte[] json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("not a JSON object");
        int? width = null, height = null, x = null, y = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            reader.Read();
            if (name is not (nameof(Width) or nameof(Height) or nameof(X) or nameof(Y)))
            {
                // Another program's or a later version's entry: passed over.
                reader.Skip();
                continue;
            }
            int? value = reader.TokenType == JsonTokenType.Null ? null
                : reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number) ? number
                : throw new JsonException($"{name} is not a whole number");
            switch (name)
            {
                case nameof(Width): width = value; break;
                case nameof(Height): height = value; break;
                case nameof(X): x = value; break;
                default: y = value; break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the object does not end");
        return width is int w && height is int h ? new WindowSettings(w, h, x, y) : null;
    }

    /// <summary>The size held to what <see cref="Load"/> accepts: a window made smaller than the least size (a window manager may allow it) is remembered at the least size.</summary>
    WindowSettings Usable() => this with { Width = Math.Clamp(Width, MinWidth, MaxSide), Height = Math.Clamp(Height, MinHeight, MaxSide) };

    /// <summary>Writes the file through a temporary one, so a crash mid-write leaves the old file whole.</summary>
    public void Save(string folder, ILogSink log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            File.WriteAllText(temp, Write(Usable()));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"window: {path} could not be written ({e.Message})");
        }
    }

    static string Write(WindowSettings s)
    {
        var text = new MemoryStream();
        using (var w = new Utf8JsonWriter(text))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(Width), s.Width);
            w.WriteNumber(nameof(Height), s.Height);
            if (s.X is int x) w.WriteNumber(nameof(X), x);
            else w.WriteNull(nameof(X));
            if (s.Y is int y) w.WriteNumber(nameof(Y), y);
            else w.WriteNull(nameof(Y));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(text.ToArray());
    }
}


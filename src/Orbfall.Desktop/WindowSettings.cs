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
            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path));
            if (s != null && s == s.Usable()) return s;
            log.Write(LogLevel.Warning, $"window: {path} holds no usable size; using {Default.Width} x {Default.Height}");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"window: {path} could not be read ({e.Message}); using {Default.Width} x {Default.Height}");
        }
        return Default;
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
            File.WriteAllText(temp, JsonSerializer.Serialize(Usable()));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"window: {path} could not be written ({e.Message})");
        }
    }
}

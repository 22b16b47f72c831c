using System.Globalization;
using System.Text.Json;
using Orbfall.Platform;

namespace Orbfall.Desktop.Ads;

/// <summary>
/// The advert account of the desktop: the defaults of <see cref="AdSettings"/>, then the file
/// "ads.json" in the data folder (any of its fields), then the environment (ORBFALL_ADS_FILL,
/// ORBFALL_ADS_DELAY), then the command line (--ads-fill, --ads-delay).
/// </summary>
internal static class AdAccount
{
    public const string FileName = "ads.json";

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static AdSettings Load(string folder, Func<string, string?> environment, DesktopOptions options, ILogSink log)
    {
        var settings = FromFile(Path.Combine(folder, FileName), log);
        if (ParseSwitch(environment("ORBFALL_ADS_FILL")) is bool envFill) settings.fill = envFill;
        if (ParseSeconds(environment("ORBFALL_ADS_DELAY")) is float envDelay) settings.loadDelaySeconds = envDelay;
        if (options.AdsFill is bool fill) settings.fill = fill;
        if (options.AdsDelay is float delay) settings.loadDelaySeconds = delay;
        return settings;
    }

    static AdSettings FromFile(string path, ILogSink log)
    {
        if (!File.Exists(path)) return new AdSettings();
        try
        {
            return JsonSerializer.Deserialize<AdSettings>(File.ReadAllText(path), Json) ?? new AdSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"ads: {path} could not be read ({e.Message}); using the default account");
            return new AdSettings();
        }
    }

    /// <summary>"on", "1", "true" or "off", "0", "false"; anything else is no answer.</summary>
    public static bool? ParseSwitch(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "on" or "1" or "true" => true,
        "off" or "0" or "false" => false,
        _ => null,
    };

    /// <summary>Seconds from 0 to 60; anything else is no answer.</summary>
    public static float? ParseSeconds(string? value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0f and <= 60f ? s : null;
}

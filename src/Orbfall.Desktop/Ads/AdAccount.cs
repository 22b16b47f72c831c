using System.Globalization;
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

    public static AdSettings Load(string folder, Func<string, string?> environment, DesktopOptions options, ILogSink log)
    {
        var settings = FromFile(Path.Combine(folder, FileName), log);
        if (ParseSwitch(environment("ORBFALL_ADS_FILL")) is bool envFill) settings.fill = envFill;
        if (ParseSeconds(environment("ORBFALL_ADS_DELAY")) is float envDelay) settings.loadDelaySeconds = envDelay;
        if (options.AdsFill is bool fill) settings.fill = fill;
        if (options.AdsDelay is float delay) settings.loadDelaySeconds = delay;
        return settings;
    }

    static AdSettings FromFile(string path, ILogSink log) => Checked(AccountFile.Read<AdSettings>(path, "ads", log), path, log);

    /// <summary>The file's values held to what the command line accepts; each one out of bounds is named once and its default kept.</summary>
    static AdSettings Checked(AdSettings read, string path, ILogSink log)
    {
        var defaults = new AdSettings();
        var ignored = new List<string>();
        if (read.loadDelaySeconds is not (>= 0f and <= 60f))
        {
            ignored.Add($"loadDelaySeconds {read.loadDelaySeconds.ToString(CultureInfo.InvariantCulture)} (seconds from 0 to 60)");
            read.loadDelaySeconds = defaults.loadDelaySeconds;
        }
        string Id(string? value, string fallback, string name)
        {
            if (!string.IsNullOrWhiteSpace(value)) return value;
            ignored.Add($"{name} (empty)");
            return fallback;
        }
        read.appId = Id(read.appId, defaults.appId, "appId");
        read.bannerId = Id(read.bannerId, defaults.bannerId, "bannerId");
        read.interstitialId = Id(read.interstitialId, defaults.interstitialId, "interstitialId");
        read.rewardedId = Id(read.rewardedId, defaults.rewardedId, "rewardedId");
        if (read.testDevice is not { Length: 32 } device || !device.All(c => char.IsAsciiHexDigitUpper(c) || char.IsAsciiDigit(c)))
        {
            ignored.Add("testDevice (32 upper-case hexadecimal digits)");
            read.testDevice = defaults.testDevice;
        }
        AccountFile.Report("ads", path, ignored, log);
        return read;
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

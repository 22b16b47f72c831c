using System.Diagnostics;
using System.Net.NetworkInformation;
using Orbfall.Platform;

namespace Orbfall.Desktop;

/// <summary>The device port on a desktop: no vibration, an id made once and kept in the data folder, the system browser for links.</summary>
internal sealed class DesktopDevice : IDevice
{
    public const string IdFileName = "device-id";

    readonly ILogSink _log;

    public DesktopDevice(string dataFolder, ILogSink log)
    {
        _log = log;
        UniqueId = LoadOrCreateId(Path.Combine(dataFolder, IdFileName));
    }

    public string UniqueId { get; }

    public string CountryCode => CountryOfLocale(Environment.GetEnvironmentVariable("LC_ALL"), Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG"));

    /// <summary>
    /// The country of a POSIX locale ("en_GB.UTF-8" gives "GB"), from the first of the variables that is
    /// set, as the system's own precedence goes; the game runs without culture data, so the locale is
    /// read from the environment. "C", "POSIX" or a bare language name no country.
    /// </summary>
    public static string CountryOfLocale(params string?[] locales)
    {
        foreach (var locale in locales)
        {
            if (string.IsNullOrEmpty(locale)) continue;
            var parts = locale.Split('.', '@')[0].Split('_', '-');
            return parts.Length >= 2 && parts[1].Length == 2 && parts[1].All(char.IsAsciiLetter) ? parts[1].ToUpperInvariant() : "";
        }
        return "";
    }

    public NetworkReachability Reachability =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>A desktop has nothing to vibrate.</summary>
    public void Vibrate()
    {
    }

    public void CopyToClipboard(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    public bool SaveScreenshot(string path) => GameWindow.SaveScreenshot(path, _log);

    /// <summary>Hands an http(s) link to the system's browser; every other scheme is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Links.IsWebLink(url)) return false;
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { url } };
            using var p = Process.Start(start);
            return p != null || OperatingSystem.IsWindows();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            _log.Write(LogLevel.Warning, $"device: the browser could not be started for {url} ({e.Message})");
            return false;
        }
    }

    string LoadOrCreateId(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var id = File.ReadAllText(path).Trim();
                if (id.Length == 32 && id.All(Uri.IsHexDigit)) return id;
                _log.Write(LogLevel.Warning, $"device: {path} holds no device id; a new one is made");
            }
            var fresh = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path + ".tmp", fresh);
            File.Move(path + ".tmp", path, overwrite: true);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"device: {path} could not be kept ({e.Message}); the device id lasts for this run only");
            return Guid.NewGuid().ToString("N");
        }
    }
}

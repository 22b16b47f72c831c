namespace Orbfall.Platform;

/// <summary>Sound out: clips are named, sources are numbered by the audio components.</summary>
public interface IAudioPort
{
    void Play(int source, string clip, bool loop, float volume);
    void Stop(int source);
    bool IsPlaying(int source);
    void SetMuted(int source, bool muted);
}

/// <summary>Text resources shipped with the game, by name ("Cannons/Cannon1", "MultiLanguage/fr").</summary>
public interface IResources
{
    string? LoadText(string name);
}

/// <summary>Plain HTTP GETs; a failure or a timeout answers null.</summary>
public interface IHttp
{
    Task<string?> GetTextAsync(string url, TimeSpan timeout);
    /// <summary>A download of at most <paramref name="maxBytes"/>: reading stops past them.</summary>
    Task<HttpDownload> GetBytesAsync(string url, TimeSpan timeout, int maxBytes);
}

/// <summary>A download's bytes; none when it failed, or when it ran past its cap (<see cref="TooLarge"/>).</summary>
public sealed record HttpDownload(byte[]? Bytes, bool TooLarge)
{
    public static readonly HttpDownload Failed = new(null, false);
    public static readonly HttpDownload OverCap = new(null, true);
}

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>The device around the game.</summary>
public interface IDevice
{
    void Vibrate();
    string UniqueId { get; }
    NetworkReachability Reachability { get; }

    /// <summary>The two-letter country of the system's locale; empty when the system names none.</summary>
    string CountryCode { get; }

    /// <summary>Opens an http(s) link in the browser; other schemes are refused (false).</summary>
    bool OpenUrl(string url);

    /// <summary>Puts the text on the system clipboard.</summary>
    void CopyToClipboard(string text);

    /// <summary>Saves the frame drawn so far as a PNG file; called at the end of a frame. False when it could not be written.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>Keys of three kinds; a missing key, or one of another kind, reads as the caller's default.</summary>
public interface IPersistentStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>Stores the invariant decimal text of <paramref name="value"/>, as <see cref="SetString"/> with that text would, without making a string for it.</summary>
    void SetDecimalString(string key, long value);

    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>False once changes cannot reach the file: they still hold for this run, and the player is told.</summary>
    bool Saving { get; }

    /// <summary>Every value, in key order: what a save file holds.</summary>
    IReadOnlyList<StoredValue> Entries();

    /// <summary>Puts <paramref name="entries"/> in place of everything stored, all or nothing; false when nothing changed.</summary>
    bool ReplaceAll(IReadOnlyList<StoredValue> entries);
}

/// <summary>Resources read from files beside the program: name + ".json" (or ".txt") under a folder.</summary>
public sealed class FileResources(string folder) : IResources
{
    public string? LoadText(string name)
    {
        if (name.Contains("..") || Path.IsPathRooted(name)) return null;
        foreach (var ext in new[] { ".json", ".txt", "" })
        {
            var path = Path.Combine(folder, name + ext);
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        return null;
    }

    /// <summary>The resources shipped beside the game's assembly.</summary>
    public static FileResources Shipped() => new(Path.Combine(AppContext.BaseDirectory, "resources"));
}

/// <summary>HTTP through one shared client.</summary>
public sealed class SystemHttp : IHttp
{
    static readonly HttpClient Client = new();

    public async Task<string?> GetTextAsync(string url, TimeSpan timeout)
    {
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            return await Client.GetStringAsync(url, cts.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return null;
        }
    }

    public async Task<HttpDownload> GetBytesAsync(string url, TimeSpan timeout, int maxBytes)
    {
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return HttpDownload.Failed;
            if (response.Content.Headers.ContentLength > maxBytes) return HttpDownload.OverCap;
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            // A body that says no length, or lies about it, is read no further than one chunk past the cap.
            using var kept = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (kept.Length + read > maxBytes) return HttpDownload.OverCap;
                kept.Write(chunk, 0, read);
            }
            return new HttpDownload(kept.ToArray(), false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException or IOException)
        {
            return HttpDownload.Failed;
        }
    }
}

/// <summary>Links only for http and https, so nothing else can be launched through a link.</summary>
public static class Links
{
    public static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
}

/// <summary>Reaches the world's ports from game code.</summary>
public static class Ports
{
    public static IResources Resources => World.Require.Services.Resources;
    public static IHttp Http => World.Require.Services.Http;
    public static IDevice Device => World.Require.Services.Device;
    public static IAdNetwork Ads => World.Require.Services.Ads;
    public static IAnalytics Analytics => World.Require.Services.Analytics;
    public static IRealtimeRooms Rooms => World.Require.Services.Rooms;
    public static ILeaderboards Leaderboards => World.Require.Services.Leaderboards;
    public static IRemoteConfig RemoteConfig => World.Require.Services.RemoteConfig;
    public static IMessaging Messaging => World.Require.Services.Messaging;
    public static IConnectionProbe Probe => World.Require.Services.Probe;
    public static IGlyphs Glyphs => World.Require.Services.Glyphs;
    public static SocialAccount Social => World.Require.Services.Social;
    public static string persistentDataPath => World.Require.Services.DataFolder;
}

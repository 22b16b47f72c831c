using System.Text.Json;
using Orbfall.Platform;

namespace Orbfall.Desktop;

/// <summary>
/// An account file of the data folder ("ads.json", "social.json"): JSON naming any of the account's
/// fields. A missing file gives the defaults; so does one that cannot be read, and the log says why.
/// </summary>
internal static class AccountFile
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static T Read<T>(string path, string what, ILogSink log) where T : new()
    {
        if (!File.Exists(path)) return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json) ?? new T();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"{what}: {path} could not be read ({e.Message}); using the default account");
            return new T();
        }
    }

    /// <summary>Says in one line which values of the file were not taken and why.</summary>
    public static void Report(string what, string path, List<string> ignored, ILogSink log)
    {
        if (ignored.Count > 0) log.Write(LogLevel.Warning, $"{what}: {path}: ignored {string.Join(", ", ignored)}; the defaults stand for those");
    }
}

/// <summary>The social account of the desktop: the built-in one, with what "social.json" in the data folder sets.</summary>
internal static class SocialAccountFile
{
    public const string FileName = "social.json";

    public static SocialAccount Load(string folder, ILogSink log)
    {
        var path = Path.Combine(folder, FileName);
        var account = AccountFile.Read<SocialAccount>(path, "social", log);
        AccountFile.Report("social", path, account.KeepUsable(), log);
        return account;
    }
}

using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Orbfall.Server.Storage;

/// <summary>
/// The remote configuration served at /v1/config: the values in "config.json" of the data folder
/// (a JSON object of named values; the game reads "game_config_android_new", itself an object). A
/// missing or broken file gives the built-in values, and the log says why. The file is read again
/// when it changes.
/// </summary>
public sealed class ConfigFile(string path, ILogger log) : Cluster.IConfigSource
{
    public const string GameConfigKey = "game_config_android_new";

    /// <summary>The game's own defaults, so a server without a file changes nothing in the game.</summary>
    public const string BuiltIn = """
        {"game_config_android_new":{"ver":100,"ver_play":0,"numover_show_full":0,"deltal_show_full":1,"deltal_show_gift":1,
        "total_times_show_gift":30,"default_vibrate":0,"per_add_money":75,"per_drop_coin":65,"k_x_money_end":2,
        "k_x_money_off_gift":2,"k4maxlose1":5,"k4maxlose2":5,"is_drop_item_play":0,"is_use_item_play":0,
        "is_use_xcoin_play":1,"use_new_caculator_ball":0,"use_rate_get_coin":0,"is_Show_Start":0}}
        """;

    readonly object _gate = new();
    DateTime _stamp = DateTime.MinValue;
    (string body, string etag)? _current;

    /// <summary>The body to serve and its entity tag.</summary>
    public (string body, string etag) Current()
    {
        var stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        lock (_gate)
        {
            if (_current != null && stamp == _stamp) return _current.Value;
            _stamp = stamp;
            var body = Load() ?? Compact(BuiltIn);
            _current = (body, Tag(body));
            return _current.Value;
        }
    }

    string? Load()
    {
        if (!File.Exists(path))
        {
            log.LogInformation("config: {Path} is missing; serving the built-in values", path);
            return null;
        }
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path));
            if (root is JsonObject o && o[GameConfigKey] is JsonObject) return root.ToJsonString();
            log.LogWarning("config: {Path} holds no object under \"{Key}\"; serving the built-in values", path, GameConfigKey);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            log.LogWarning("config: {Path} cannot be read ({Message}); serving the built-in values", path, e.Message);
        }
        return null;
    }

    /// <summary>The entity tag of a body: the start of its SHA-256.</summary>
    internal static string Tag(string body) =>
        "\"" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body)))[..16].ToLowerInvariant() + "\"";

    /// <summary>A JSON object holding an object under the game's key.</summary>
    internal static bool IsValid(string json)
    {
        try
        {
            return JsonNode.Parse(json) is JsonObject o && o[GameConfigKey] is JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    static string Compact(string json) => JsonNode.Parse(json)!.ToJsonString();
}

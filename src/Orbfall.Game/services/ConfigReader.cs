using System.Globalization;
using Orbfall.Platform;

namespace Orbfall.Services;

/// <summary>A required key of the remote configuration is missing: the reading stops there.</summary>
public sealed class MissingConfigKeyException(string key) : Exception("the configuration has no \"" + key + "\"");

/// <summary>
/// Reads the keys of one remote configuration object defensively. A value of the wrong kind or out of
/// its range is logged and answers null, so its key keeps the stored value and the rest still applies;
/// a missing required key stops the reading. Keys the reader never asked for are logged as unknown.
/// </summary>
public sealed class ConfigReader
{
    readonly Dictionary<string, object?> _values;
    readonly HashSet<string> _asked = new();

    ConfigReader(Dictionary<string, object?> values) => _values = values;

    /// <summary>The reader of a JSON object's text; null when the text is not an object or an empty one.</summary>
    public static ConfigReader? Open(string? text)
    {
        if (text == null || MiniJson.Decode(text) is not Dictionary<string, object?> { Count: > 0 } values) return null;
        return new ConfigReader(values);
    }

    public bool Has(string key)
    {
        _asked.Add(key);
        return _values.ContainsKey(key);
    }

    /// <summary>A key that must be there: its whole number within [min, max], or null when it is not one.</summary>
    public int? Required(string key, int min, int max)
    {
        if (!Has(key)) throw new MissingConfigKeyException(key);
        return Int(key, min, max);
    }

    /// <summary>A key that may be missing (null, silently), else as <see cref="Required"/>.</summary>
    public int? Optional(string key, int min, int max) => Has(key) ? Int(key, min, max) : null;

    /// <summary>A switch: 0 or 1.</summary>
    public int? Switch(string key) => Optional(key, 0, 1);

    public string? OptionalString(string key, int maxLength)
    {
        if (!Has(key)) return null;
        if (_values[key] is not string s) return Refuse<string>(key, "is not a text");
        return s.Length <= maxLength ? s : Refuse<string>(key, "is longer than " + maxLength + " characters");
    }

    /// <summary>A member that must be an object; its own members are read with a reader of their own.</summary>
    public ConfigReader? OptionalObject(string key)
    {
        if (!Has(key)) return null;
        if (_values[key] is not Dictionary<string, object?> inner) return Refuse<ConfigReader>(key, "is not an object");
        return new ConfigReader(inner);
    }

    /// <summary>Logs each key that no reading asked for.</summary>
    public void LogUnknownKeys()
    {
        foreach (var key in _values.Keys)
            if (!_asked.Contains(key)) Log.Warning("mysdk: parserConfig unknown key \"" + Shorten(key) + "\" is ignored");
    }

    int? Int(string key, int min, int max)
    {
        long? whole = _values[key] switch
        {
            long l => l,
            double d when Math.Floor(d) == d && Math.Abs(d) < 1e15 => (long)d,
            string s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) => l,
            _ => null,
        };
        if (whole is not { } v) return Refuse<int?>(key, "is not a whole number");
        if (v < min || v > max) return Refuse<int?>(key, $"is {v}, outside {min} to {max}");
        return (int)v;
    }

    static T? Refuse<T>(string key, string why)
    {
        Log.Warning("mysdk: parserConfig \"" + Shorten(key) + "\" " + why + "; the stored value stays");
        return default;
    }

    // A key from outside is logged at a readable length.
    static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "...";
}

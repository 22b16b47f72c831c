using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orbfall.Platform;

/// <summary>
/// The whole store as one JSON file, to carry a player's progress to another machine or keep a copy:
/// a format version, the values, and a SHA-256 checksum over the values so a file edited by hand or
/// cut short is refused instead of loaded half-way.
/// </summary>
public static class SaveFile
{
    public const int Version = 1;
    const string Format = "orbfall-save";

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string Export(SqliteStore store)
    {
        // The file reads a float that is not finite as missing, as the store's file does.
        var values = ValuesNode(store.Entries().Where(e => e.value is not float f || float.IsFinite(f)));
        var file = new JsonObject
        {
            ["format"] = Format,
            ["version"] = Version,
            ["checksum"] = Checksum(values),
            ["values"] = values,
        };
        return file.ToJsonString(Indented);
    }

    /// <summary>Replaces everything in <paramref name="store"/> with the file's values; null when done, else one line saying why nothing changed.</summary>
    public static string? Import(SqliteStore store, string json)
    {
        JsonObject? file;
        try
        {
            file = JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException e)
        {
            return $"the file is not a save file (not JSON: {e.Message.TrimEnd('.')})";
        }
        if (file == null || Text(file["format"]) != Format) return "the file is not an Orbfall save file";
        if (file["version"] is not JsonValue v || !v.TryGetValue<int>(out var version)) return "the save file has no version";
        if (version != Version) return $"the save file is version {version}; this game reads version {Version}";
        if (file["values"] is not JsonArray values) return "the save file has no values";
        var entries = new List<StoredValue>(values.Count);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in values)
        {
            if (Parse(node) is not { } entry) return $"the save file has a value that cannot be read: {node?.ToJsonString() ?? "null"}";
            if (!keys.Add(entry.key)) return $"the save file holds the key '{entry.key}' twice";
            entries.Add(entry);
        }
        // The checksum is over the values as this game writes them, so the file's spacing does not matter.
        if (Text(file["checksum"]) != Checksum(ValuesNode(entries))) return "the save file's checksum does not match its values (the file was changed or damaged)";
        return store.ReplaceAll(entries) ? null : "the store cannot be written; nothing was changed";
    }

    static JsonArray ValuesNode(IEnumerable<StoredValue> entries)
    {
        var array = new JsonArray();
        foreach (var e in entries)
        {
            var (kind, value) = e.value switch
            {
                int i => ("int", JsonValue.Create(i)),
                float f => ("float", JsonValue.Create(f)),
                _ => ("text", (JsonNode)JsonValue.Create((string)e.value)),
            };
            array.Add(new JsonObject { ["key"] = e.key, ["kind"] = kind, ["value"] = value });
        }
        return array;
    }

    static StoredValue? Parse(JsonNode? node)
    {
        if (node is not JsonObject o || Text(o["key"]) is not { } key || o["value"] is not JsonValue value) return null;
        object? parsed = Text(o["kind"]) switch
        {
            "int" => value.TryGetValue<int>(out var i) ? i : null,
            "float" => value.TryGetValue<float>(out var f) && float.IsFinite(f) ? f : null,
            "text" => Text(value),
            _ => null,
        };
        return parsed == null ? null : new StoredValue(key, parsed);
    }

    static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    static string Checksum(JsonArray values) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(values.ToJsonString())));
}

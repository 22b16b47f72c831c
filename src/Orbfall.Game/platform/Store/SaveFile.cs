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

    /// <summary>Far above any real save; a bigger file given by mistake is refused before it is read.</summary>
    const long MaxBytes = 16 << 20;

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string Export(IPersistentStore store)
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

    /// <summary>
    /// Writes the save to <paramref name="path"/>, making its folder; null when done, else one line saying why.
    /// The file is written beside the target and moved over it, so a full disk never leaves half a save file.
    /// </summary>
    public static string? Write(IPersistentStore store, string path)
    {
        var partial = path + ".partial";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            File.WriteAllText(partial, Export(store));
            File.Move(partial, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            return $"the save could not be written to {path} ({Reason(e)})";
        }
    }

    /// <summary>Reads and checks the save file at <paramref name="path"/>; null and its values when it can be imported, else one line saying why not.</summary>
    public static string? Read(string path, out IReadOnlyList<StoredValue> values)
    {
        values = [];
        string json;
        try
        {
            if (new FileInfo(path) is { Exists: true, Length: > MaxBytes }) return "the file is far too large to be a save file";
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the file cannot be read ({Reason(e)})";
        }
        return Check(json, out values);
    }

    /// <summary>Replaces everything in <paramref name="store"/> with the file's values; null when done, else one line saying why nothing changed.</summary>
    public static string? Import(IPersistentStore store, string json) =>
        Check(json, out var values) ?? Apply(store, values);

    /// <summary>Puts checked values in place of the store's; null when done.</summary>
    public static string? Apply(IPersistentStore store, IReadOnlyList<StoredValue> values) =>
        store.ReplaceAll(values) ? null : "the store cannot be written";

    /// <summary>The file's values when its format, version and checksum hold; else one line saying why not.</summary>
    public static string? Check(string json, out IReadOnlyList<StoredValue> values)
    {
        values = [];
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
        if (file["values"] is not JsonArray array) return "the save file has no values";
        var entries = new List<StoredValue>(array.Count);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in array)
        {
            if (Parse(node) is not { } entry) return $"the save file has a value that cannot be read: {node?.ToJsonString() ?? "null"}";
            if (!keys.Add(entry.key)) return $"the save file holds the key '{entry.key}' twice";
            entries.Add(entry);
        }
        // The checksum is over the values as this game writes them, so the file's spacing does not matter.
        if (Text(file["checksum"]) != Checksum(ValuesNode(entries))) return "the save file's checksum does not match its values (the file was changed or damaged)";
        values = entries;
        return null;
    }

    static string Reason(Exception e) => e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.');

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is left is only the unfinished copy beside the target.
        }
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

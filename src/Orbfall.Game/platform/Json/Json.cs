using System.Globalization;
using System.Text.Json;

namespace Orbfall.Platform;

/// <summary>Plain records to and from JSON, field by field, field names as keys.</summary>
public static class JsonRecords
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString |
                         System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The record, or null when the text is not a record of that shape (logged).</summary>
    public static T? FromJson<T>(string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException e)
        {
            Log.Error($"json: cannot read {typeof(T).Name}: {e.Message}");
            return null;
        }
    }
}

/// <summary>
/// JSON text to plain values: objects become <c>Dictionary&lt;string, object?&gt;</c>, arrays
/// <c>List&lt;object?&gt;</c>, integers <c>long</c>, other numbers <c>double</c>, and strings, bools and null themselves.
/// </summary>
public static class MiniJson
{
    /// <summary>The decoded value, or null when the text is not JSON.</summary>
    public static object? Decode(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return Convert(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static object? Convert(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => ConvertObject(e),
        JsonValueKind.Array => e.EnumerateArray().Select(Convert).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    // A name given twice keeps its last value, as most decoders do, instead of failing the whole text.
    static Dictionary<string, object?> ConvertObject(JsonElement e)
    {
        var members = new Dictionary<string, object?>();
        foreach (var p in e.EnumerateObject()) members[p.Name] = Convert(p.Value);
        return members;
    }

    /// <summary>Plain values back to JSON text.</summary>
    public static string Encode(object? value) => JsonSerializer.Serialize(value);

    /// <summary>A number of a decoded value as a float, whether it came as an integer, a real or a numeric string.</summary>
    public static bool TryGetFloat(object? value, out float result)
    {
        switch (value)
        {
            case long l: result = l; return true;
            case double d: result = (float)d; return true;
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f): result = f; return true;
            default: result = 0; return false;
        }
    }
}

using System.Text.Json;

namespace Orbfall.Platform;

/// <summary>
/// One analytics or attribution record: the service it is meant for ("firebase", "appsflyer",
/// "facebook"), its kind ("event", "user_property"), its name and its value, if any.
/// </summary>
public readonly record struct AnalyticsEntry(string service, string kind, string name, string? value);

/// <summary>Where analytics and attribution records go.</summary>
public interface IAnalytics
{
    void Send(AnalyticsEntry entry);
}

/// <summary>Appends every record as one JSON line, with its time, to a file in the data folder.</summary>
public sealed class JsonLinesAnalytics(string folder, ILogSink log) : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly string _path = Path.Combine(folder, FileName);
    readonly object _gate = new();

    public void Send(AnalyticsEntry entry)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["service"] = entry.service,
            ["kind"] = entry.kind,
            ["name"] = entry.name,
            ["value"] = entry.value,
        });
        try
        {
            lock (_gate) File.AppendAllText(_path, line + "\n");
        }
        catch (IOException e)
        {
            log.Write(LogLevel.Warning, $"analytics file {_path} cannot be written: {e.Message}");
        }
    }
}

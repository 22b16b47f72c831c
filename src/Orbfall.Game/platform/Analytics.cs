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
    readonly string _path = Path.Combine(folder, "analytics.jsonl");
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

/// <summary>Keeps every record, for tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    readonly List<AnalyticsEntry> _entries = new();

    public void Send(AnalyticsEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public IReadOnlyList<AnalyticsEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    /// <summary>The names of the records of one service and kind, in order.</summary>
    public List<string> Names(string service, string kind = "event")
    {
        var names = new List<string>();
        foreach (var e in Entries)
            if (e.service == service && e.kind == kind) names.Add(e.name);
        return names;
    }
}

namespace Orbfall.Platform;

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

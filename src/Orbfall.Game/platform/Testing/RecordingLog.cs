namespace Orbfall.Platform;

/// <summary>Keeps every line, for tests.</summary>
public sealed class RecordingLog : ILogSink
{
    // Perf: room for a long run's lines, so a benchmark's frames do not pay for the recorder growing.
    readonly List<(LogLevel level, string line)> _lines = new(1024);

    public void Write(LogLevel level, string line)
    {
        lock (_lines) _lines.Add((level, line));
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.Select(l => l.line).ToList(); }
    }

    public IReadOnlyList<string> LinesAt(LogLevel level)
    {
        lock (_lines) return _lines.Where(l => l.level == level).Select(l => l.line).ToList();
    }
}

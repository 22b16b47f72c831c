namespace Orbfall.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// A rolling file in the data folder with every line (rolled over at 1 MiB, one old copy kept), and the
/// console with the warnings and errors only, each as its first line (a stack trace stays in the file);
/// verbose shows every line, whole, on the console too.
/// </summary>
public sealed class ConsoleAndFileLog : ILogSink, IDisposable
{
    public const string FileName = "orbfall.log";
    const long RollBytes = 1 << 20;
    readonly string _path;
    readonly bool _verbose;
    readonly object _gate = new();
    StreamWriter? _writer;

    public ConsoleAndFileLog(string folder, bool verbose = false)
    {
        _path = Path.Combine(folder, FileName);
        _verbose = verbose;
        try
        {
            Directory.CreateDirectory(folder);
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {_path} cannot be written: {e.Message}");
        }
    }

    /// <summary>The file every line goes to.</summary>
    public string FilePath => _path;

    void OpenFile()
    {
        if (File.Exists(_path) && new FileInfo(_path).Length > RollBytes) File.Move(_path, _path + ".1", overwrite: true);
        _writer = new StreamWriter(_path, append: true) { AutoFlush = true };
    }

    public void Write(LogLevel level, string line)
    {
        var text = level == LogLevel.Info ? line : $"{level}: {line}";
        lock (_gate)
        {
            if (level != LogLevel.Info) Console.Error.WriteLine(_verbose ? text : FirstLine(text));
            else if (_verbose) Console.Out.WriteLine(text);
            if (_writer == null) return;
            _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}");
            if (_writer.BaseStream.Length > RollBytes)
            {
                _writer.Dispose();
                OpenFile();
            }
        }
    }

    static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd('\r');
    }

    public void Dispose()
    {
        lock (_gate) _writer?.Dispose();
    }
}

/// <summary>The one logging facade. Lines are written exactly as given.</summary>
public static class Log
{
    static ILogSink? Sink => World.Current?.Services.Log;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    // A line from another thread after the world has closed (an advert answering late) has no file to go to:
    // it follows the console's rule, so a normal exit stays quiet.
    static void Write(LogLevel level, string line)
    {
        if (Sink is { } s) s.Write(level, line);
        else if (level != LogLevel.Info) Console.Error.WriteLine($"{level}: {line}");
    }
}

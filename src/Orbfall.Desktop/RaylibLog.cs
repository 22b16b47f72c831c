using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orbfall.Platform;
using Raylib_cs;

namespace Orbfall.Desktop;

/// <summary>
/// Raylib's own warnings and errors, written to the game's log (console and file) instead of bare stdout.
/// Raylib prints a message itself whenever no callback is set, so <see cref="Attach"/> comes before any
/// thread calls it; its level is set there once, as threads holding their messages back would undo each other.
/// </summary>
internal static unsafe class RaylibLog
{
    static ILogSink? _sink;
    static string? _demoted;
    [ThreadStatic] static bool _quiet;

    public static void Attach(ILogSink sink)
    {
        _sink = sink;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Raylib's messages that name <paramref name="text"/> go to the log file only, whatever their level.</summary>
    public static void Demote(string text) => _demoted = text;

    /// <summary>
    /// Runs <paramref name="action"/> with the Raylib messages below errors it causes going to the log file only
    /// (where the game says it better itself); other threads' messages keep their level meanwhile.
    /// </summary>
    public static void Quietly(Action action)
    {
        _quiet = true;
        try
        {
            action();
        }
        finally
        {
            _quiet = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Write(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var sink = _sink;
        if (sink == null) return;
        var demoted = (_quiet && level < (int)TraceLogLevel.Error) || (_demoted != null && message.Contains(_demoted, StringComparison.Ordinal));
        sink.Write(demoted ? LogLevel.Info : level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, "raylib: " + message);
    }
}

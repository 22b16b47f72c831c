using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orbfall.Platform;
using Raylib_cs;

namespace Orbfall.Desktop;

/// <summary>Raylib's own warnings and errors, written to the game's log (console and file) instead of bare stdout.</summary>
internal static unsafe class RaylibLog
{
    static ILogSink? _sink;
    static string? _demoted;

    public static void Attach(ILogSink sink)
    {
        _sink = sink;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>Raylib's messages that name <paramref name="text"/> go to the log file only, whatever their level.</summary>
    public static void Demote(string text) => _demoted = text;

    /// <summary>Runs <paramref name="action"/> with Raylib's messages below errors held back (where the game says it better itself).</summary>
    public static void Quietly(Action action)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            action();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Write(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var sink = _sink;
        if (sink == null) return;
        var demoted = _demoted != null && message.Contains(_demoted, StringComparison.Ordinal);
        sink.Write(demoted ? LogLevel.Info : level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, "raylib: " + message);
    }
}

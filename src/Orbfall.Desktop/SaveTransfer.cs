/*
 * Copies the save between the store and a file, giving 0 on success and 1 on a reported problem.
 * Run opens the store for one direction; there a null from SaveFile means success, and a message
 * goes to Fail.
 */
using Orbfall.Platform;

namespace Orbfall.Desktop;

/// <summary>--export-save and --import-save: the save to a file and back, with one line on how it went.</summary>
internal static class SaveTransfer
{
    public static int Run(DesktopOptions options, string storePath, ILogSink log)
    {
        if (options.ExportSave != null && options.ImportSave != null)
            return Fail(log, "give --export-save or --import-save, not both");
        using var store = SqliteStore.Open(storePath, log);
        // One option must be set by now: without an export target, the import path is taken as
        // non-null unchecked.
        return options.ExportSave is { } target ? Export(store, target, log) : Import(store, options.ImportSave!, log);
    }

    static int Export(SqliteStore store, string target, ILogSink log)
    {
        var path = Path.GetFullPath(target);
        if (SaveFile.Write(store, path) is { } problem) return Fail(log, problem);
        Console.WriteLine($"Orbfall: save written to {path} ({store.Entries().Count} values)");
        return 0;
    }

    static int Import(SqliteStore store, string source, ILogSink log)
    {
        var path = Path.GetFullPath(source);
        // Apply runs only when Read returns null, so values from a failed read never reach the
        // store.
        if ((SaveFile.Read(path, out var values) ?? SaveFile.Apply(store, values)) is { } problem)
            return Fail(log, $"{path} was not imported: {problem}; nothing was changed");
        Console.WriteLine($"Orbfall: save imported from {path} ({store.Entries().Count} values)");
        return 0;
    }

    static int Fail(ILogSink log, string message)
    {
        log.Write(LogLevel.Error, $"Orbfall: {message}");
        return 1;
    }
}

using System.Runtime.InteropServices;

namespace Orbfall.Desktop;

/// <summary>
/// What C libraries print straight to the process's standard error, held off the terminal while an action
/// runs: the sound library reports its whole search for a device there, line by line, when there is none.
/// The game says what matters itself, in one line.
/// </summary>
internal static partial class NativeErrors
{
    const string Libc = "libc.so.6";
    const int StandardError = 2, WriteOnly = 1;

    public static void Silenced(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = dup(StandardError);
            sink = open("/dev/null", WriteOnly);
            if (saved >= 0 && sink >= 0) dup2(sink, StandardError);
        }
        catch (DllNotFoundException)
        {
        }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, StandardError);
                close(saved);
            }
            if (sink >= 0) close(sink);
        }
    }

    [LibraryImport(Libc)]
    private static partial int dup(int fd);

    [LibraryImport(Libc)]
    private static partial int dup2(int from, int to);

    [LibraryImport(Libc, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport(Libc)]
    private static partial int close(int fd);
}

using System.Runtime.InteropServices;

namespace Orbfall.Desktop;

/// <summary>
/// The memory outside the collected heap. The C heap, that the GL driver, the font loader and the sound library
/// allocate from: left to itself, glibc raises its threshold for mapping big blocks after the first is freed, so
/// the start-up's big scratch (a texture's first copy, a font's glyph bitmaps) stays in the heap for good; with the
/// threshold fixed each goes back to the system when freed. And the pages of code the start-up ran.
/// </summary>
internal static partial class NativeHeap
{
    const string Libc = "libc.so.6";
    const int MmapThreshold = -3;
    const int BigBlock = 128 * 1024;

    /// <summary>Blocks of 128 KB and more are mapped and returned when freed. Call before anything allocates much.</summary>
    public static void ReturnBigBlocks()
    {
        if (OperatingSystem.IsLinux()) Call(() => mallopt(MmapThreshold, BigBlock));
    }

    /// <summary>Gives the heap's free pages back to the system, once the start-up's scratch is freed.</summary>
    public static void Trim()
    {
        if (OperatingSystem.IsLinux()) Call(() => malloc_trim(0));
    }

    /// <summary>
    /// Lets go of the pages of native and library code that are mapped now, once the start-up is over: most ran only
    /// for it (the GL driver's shader compiler above all, some 50 MB of it). Code is not written, so a page that runs
    /// again is mapped again from its file, as a rule still in the system's cache. Only mappings without a page of
    /// their own (nothing copied on write) are let go, so what comes back is always the bytes they held.
    /// </summary>
    public static void ReleaseCodePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            (nint start, nuint length)? code = null;
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (IsMappingLine(line)) code = PrivateFileCode(line);
                else if (code is var (start, length) && line.StartsWith("Anonymous:", StringComparison.Ordinal))
                {
                    if (line.AsSpan("Anonymous:".Length).Trim().SequenceEqual("0 kB")) Call(() => madvise(start, length, DontNeed));
                    code = null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No mappings to read (a sandbox without /proc): the pages stay, as they would anyway.
        }
    }

    const int DontNeed = 4;

    /// <summary>A mapping's first line, "7f0f24e00000-7f0f2b57c000 r-xp 00000000 fe:00 331793  /usr/lib/libLLVM-15.so.1", not one of its "Name: value" lines.</summary>
    static bool IsMappingLine(string line)
    {
        var space = line.IndexOf(' ');
        var dash = line.IndexOf('-');
        return dash > 0 && dash < space && line[space - 1] != ':';
    }

    /// <summary>The range of a mapping of a file's code, private to this process; null for any other mapping.</summary>
    static (nint, nuint)? PrivateFileCode(string line)
    {
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 6 || fields[1] != "r-xp") return null;
        var path = fields[5].Trim();
        if (!path.StartsWith('/') || path.StartsWith("/memfd:", StringComparison.Ordinal) || path.EndsWith("(deleted)", StringComparison.Ordinal)) return null;
        var range = fields[0].Split('-');
        var start = nint.Parse(range[0], System.Globalization.NumberStyles.HexNumber);
        var end = nint.Parse(range[1], System.Globalization.NumberStyles.HexNumber);
        return (start, (nuint)(end - start));
    }

    static void Call(Func<int> call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its heap keeps its own ways.
        }
    }

    [LibraryImport(Libc)]
    private static partial int mallopt(int param, int value);

    [LibraryImport(Libc)]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport(Libc)]
    private static partial int madvise(nint address, nuint length, int advice);
}

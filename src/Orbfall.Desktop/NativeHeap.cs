using System.Runtime.InteropServices;

namespace Orbfall.Desktop;

/// <summary>
/// The C heap that the GL driver, the font loader and the sound library allocate from. Left to itself, glibc
/// raises its threshold for mapping big blocks after the first is freed, so the start-up's big scratch (a
/// texture's first copy, a font's glyph bitmaps) stays in the heap for good; with the threshold fixed each goes
/// back to the system when freed.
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
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orbfall.Bench.Window;

/// <summary>
/// Counts the GL draw calls Raylib makes: its batch draws one call per run of quads on one texture (and per flush),
/// so the count is the frame's texture switches and breaks. Made by putting a counting function in place of the GL
/// functions Raylib loaded for its context; needs the window.
/// </summary>
static unsafe class DrawCalls
{
    static delegate* unmanaged<uint, int, uint, void*, void> _drawElements;
    static delegate* unmanaged<uint, int, int, void> _drawArrays;
    static long _count;

    public static long Count => _count;

    /// <summary>False when this Raylib build exports no GL function pointers to count through.</summary>
    public static bool TryStart()
    {
        var elements = Pointer("glad_glDrawElements");
        var arrays = Pointer("glad_glDrawArrays");
        if (elements == null || arrays == null || *elements == 0 || *arrays == 0) return false;
        _drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*elements;
        _drawArrays = (delegate* unmanaged<uint, int, int, void>)*arrays;
        *elements = (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&CountedElements;
        *arrays = (nint)(delegate* unmanaged<uint, int, int, void>)&CountedArrays;
        return true;
    }

    [UnmanagedCallersOnly]
    static void CountedElements(uint mode, int count, uint type, void* indices)
    {
        _count++;
        _drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    static void CountedArrays(uint mode, int first, int count)
    {
        _count++;
        _drawArrays(mode, first, count);
    }

    static nint* Pointer(string name) =>
        NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var raylib) && NativeLibrary.TryGetExport(raylib, name, out var variable)
            ? (nint*)variable
            : null;
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The one texture setting Raylib does not offer: which channel a texture's alpha is read from. Made through the GL
/// functions Raylib itself loaded for its context, so it acts on the window's textures and needs no other library.
/// </summary>
internal static unsafe class GlTextures
{
    const uint Texture2D = 0x0DE1, SwizzleAlpha = 0x8E45;
    const int Red = 0x1903;

    /// <summary>
    /// A one-channel texture read as (r, r, r, r) instead of Raylib's (r, r, r, 1): coverage as white text,
    /// premultiplied. Needs the window; false when this Raylib build exports no GL functions to do it with.
    /// </summary>
    public static bool TryAlphaFromRed(uint texture)
    {
        // Read at each call: Raylib fills these in when the window's context is made.
        var bind = (delegate* unmanaged<uint, uint, void>)Function("glad_glBindTexture");
        var parameter = (delegate* unmanaged<uint, uint, int, void>)Function("glad_glTexParameteri");
        if (bind == null || parameter == null) return false;
        bind(Texture2D, texture);
        parameter(Texture2D, SwizzleAlpha, Red);
        bind(Texture2D, 0);
        return true;
    }

    /// <summary>The function a pointer exported by Raylib holds, or null.</summary>
    static nint Function(string pointer) =>
        NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var raylib) && NativeLibrary.TryGetExport(raylib, pointer, out var variable)
            ? *(nint*)variable
            : 0;
}

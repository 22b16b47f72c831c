using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orbfall.Desktop.Rendering;

/// <summary>
/// The texture work Raylib does not offer: which channel a texture's alpha is read from, how many levels it has, and
/// writing into one of its smaller levels. Made through the GL functions Raylib itself loaded for its context, so it
/// acts on the window's textures and needs no other library.
/// </summary>
internal static unsafe class GlTextures
{
    const uint Texture2D = 0x0DE1, SwizzleAlpha = 0x8E45, MaxLevel = 0x813D, Rgba = 0x1908, UnsignedByte = 0x1401;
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

    /// <summary>Whether this Raylib build exports the GL functions <see cref="SetLevels"/> and <see cref="WriteLevel"/> use.</summary>
    public static bool CanWriteLevels => Function("glad_glBindTexture") != 0 && Function("glad_glTexParameteri") != 0 && Function("glad_glTexSubImage2D") != 0;

    /// <summary>
    /// Tells GL a texture has only its first <paramref name="levels"/> levels, so it samples them alone instead of
    /// taking the texture for one whose levels are missing. Needs the window and <see cref="CanWriteLevels"/>.
    /// </summary>
    public static void SetLevels(uint texture, int levels)
    {
        var bind = (delegate* unmanaged<uint, uint, void>)Function("glad_glBindTexture");
        var parameter = (delegate* unmanaged<uint, uint, int, void>)Function("glad_glTexParameteri");
        bind(Texture2D, texture);
        parameter(Texture2D, MaxLevel, levels - 1);
        bind(Texture2D, 0);
    }

    /// <summary>Writes RGBA pixels into a rectangle of one level of a texture. Needs the window and <see cref="CanWriteLevels"/>.</summary>
    public static void WriteLevel(uint texture, int level, int x, int y, int width, int height, byte* rgba)
    {
        var bind = (delegate* unmanaged<uint, uint, void>)Function("glad_glBindTexture");
        var write = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Function("glad_glTexSubImage2D");
        bind(Texture2D, texture);
        write(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, rgba);
        bind(Texture2D, 0);
    }

    /// <summary>The function a pointer exported by Raylib holds, or null.</summary>
    static nint Function(string pointer) =>
        NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var raylib) && NativeLibrary.TryGetExport(raylib, pointer, out var variable)
            ? *(nint*)variable
            : 0;
}

using System.Runtime.InteropServices;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The picture kept as X11 windows keep theirs: blue, green, red, alpha bytes, top row first (the
/// renderer draws into its target that way up). A framebuffer copy between two buffers laid out
/// alike is a plain copy of rows for software GL (Mesa's llvmpipe), where any other copy shades
/// every pixel of the window on its threads, frame after frame.
/// </summary>
internal static class WindowPixelOrder
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlBgra = 0x80E1;
    private const int GlUnsignedByte = 0x1401;

    /// <summary>
    /// Stores a colour texture anew, empty, with blue first: asked for as unsized RGBA given in BGRA,
    /// GL keeps it in that order. False when GL's entry point cannot be found (the texture is left as it was).
    /// </summary>
    public static unsafe bool TryStore(uint texture, int width, int height)
    {
        // raylib loads GL's functions itself and keeps them in variables of its own library.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            || !NativeLibrary.TryGetExport(raylib, "glad_glTexImage2D", out var variable))
            return false;
        var texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(nint*)variable;
        if (texImage2D == null) return false;
        Rlgl.EnableTexture(texture);
        texImage2D(GlTexture2D, 0, GlRgba, width, height, 0, GlBgra, GlUnsignedByte, null);
        Rlgl.DisableTexture();
        return true;
    }
}

using System.Runtime.InteropServices;

namespace Qv.Engine.Rendering.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not offer, taken from the system's GL library when it exports them:
/// storing a render texture in the window's own byte order and copying it onto the screen whole. Under
/// software GL a copy between buffers of one format is a plain memory copy, where a textured quad shades
/// every pixel. Where the library lacks them (<see cref="Available"/> false) callers draw as before.
/// </summary>
internal static unsafe class GlCopy
{
    const uint Texture2D = 0x0DE1;
    const int Rgba = 0x1908;
    const uint Bgra = 0x80E1;
    const uint UnsignedByte = 0x1401;
    const uint ReadFramebuffer = 0x8CA8;
    const uint DrawFramebuffer = 0x8CA9;
    const uint ColorBufferBit = 0x4000;
    const uint Nearest = 0x2600;

    static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    static readonly delegate* unmanaged<uint, uint, void> BindFramebuffer;
    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;

    static GlCopy()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out nint gl))
            return;
        if (NativeLibrary.TryGetExport(gl, "glBindTexture", out nint bindTexture)
            && NativeLibrary.TryGetExport(gl, "glTexImage2D", out nint texImage)
            && NativeLibrary.TryGetExport(gl, "glBindFramebuffer", out nint bindFramebuffer)
            && NativeLibrary.TryGetExport(gl, "glBlitFramebuffer", out nint blit))
        {
            BindTexture = (delegate* unmanaged<uint, uint, void>)bindTexture;
            TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)texImage;
            BindFramebuffer = (delegate* unmanaged<uint, uint, void>)bindFramebuffer;
            BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
        }
    }

    public static bool Available => BlitFramebuffer != null;

    /// <summary>
    /// Gives a texture fresh, empty storage in blue-green-red-alpha byte order, the window's own on the
    /// systems this runs on: the unsized format lets the driver pick the layout that matches the bytes.
    /// </summary>
    public static void StoreAsWindow(uint texture, int width, int height)
    {
        BindTexture(Texture2D, texture);
        TexImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
        BindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Copies one framebuffer into another of the same size upside down: a render texture's rows run
    /// bottom up, the window's top down, so the flipped copy is laid out as the window's memory is.
    /// </summary>
    public static void CopyFlipped(uint from, uint to, int width, int height)
    {
        BindFramebuffer(ReadFramebuffer, from);
        BindFramebuffer(DrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
        BindFramebuffer(ReadFramebuffer, 0);
        BindFramebuffer(DrawFramebuffer, 0);
    }

    /// <summary>
    /// Copies the window into a render texture's framebuffer twice over: as drawn there (rows bottom up) into
    /// <paramref name="target"/>, and laid out as the window's memory into <paramref name="shown"/> (0 for none).
    /// </summary>
    public static void CopyFromWindow(uint target, uint shown, int width, int height)
    {
        BindFramebuffer(ReadFramebuffer, 0);
        BindFramebuffer(DrawFramebuffer, target);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        if (shown != 0)
        {
            BindFramebuffer(DrawFramebuffer, shown);
            BlitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
        }
        BindFramebuffer(ReadFramebuffer, 0);
        BindFramebuffer(DrawFramebuffer, 0);
    }

    /// <summary>
    /// Copies a framebuffer laid out as the window's memory (see <see cref="CopyFlipped"/>) onto the window,
    /// one to one. The window's rows run the other way, so in GL's terms this copy flips, and the driver's
    /// own flip for the window cancels it: what is left is a copy of memory. Leaves the window bound.
    /// </summary>
    public static void CopyToWindow(uint framebuffer, int width, int height)
    {
        BindFramebuffer(ReadFramebuffer, framebuffer);
        BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, height, width, 0, ColorBufferBit, Nearest);
        BindFramebuffer(ReadFramebuffer, 0);
    }
}

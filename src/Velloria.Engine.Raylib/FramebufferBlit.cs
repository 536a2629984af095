using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Copies a render texture's picture into the window one pixel for one (a framebuffer blit: no shader, no blending,
/// which the software rasterizer does at the speed of a memory copy, where a textured quad over the window costs as
/// much as shading every pixel). Only for pictures the window's size drawn where nothing else is under them.
/// </summary>
internal static class FramebufferBlit
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // The binding of this function in Raylib-cs takes no arguments; the library's own takes the rectangles and the mask.
    [DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int mask);

    /// <summary>Whether <paramref name="source"/> can be copied into the window as it is: the window's drawing buffer has its size.</summary>
    public static bool FitsWindow(RenderTexture2D source) =>
        source.Texture.Width == Raylib_cs.Raylib.GetRenderWidth() && source.Texture.Height == Raylib_cs.Raylib.GetRenderHeight();

    /// <summary>Replaces the window's pixels by the picture's (call between the window's begin and end of drawing).</summary>
    public static void ToWindow(RenderTexture2D source)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        var (w, h) = (source.Texture.Width, source.Texture.Height);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }
}

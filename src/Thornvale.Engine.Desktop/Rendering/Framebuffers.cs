using System.Runtime.InteropServices;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>Copies between framebuffers without drawing: a picture that already holds its blended parts is copied
/// pixel for pixel, no blending and no shader.</summary>
internal static class Framebuffers
{
    private const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const int GL_COLOR_BUFFER_BIT = 0x4000;

    /// <summary>The window's own framebuffer.</summary>
    public const uint SCREEN = 0;

    /// <summary>Copies the colour of a <paramref name="width"/> × <paramref name="height"/> framebuffer into another of
    /// the same size (batched draws are flushed first).</summary>
    public static void Copy(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, from);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT);
        Rlgl.BindFramebuffer(GL_FRAMEBUFFER, SCREEN);
    }

    // Raylib-cs binds this one without its arguments; the native function takes the two rectangles and the mask.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}

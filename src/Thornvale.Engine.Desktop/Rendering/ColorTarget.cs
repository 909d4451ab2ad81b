using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>A framebuffer with a colour texture and no depth: a finished picture that is only ever copied to the
/// screen needs no depth buffer, which at 1920 × 1080 would be another 8 MB.</summary>
internal sealed unsafe class ColorTarget : IDisposable
{
    public uint Framebuffer { get; private set; }
    private uint texture;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public bool Exists => Framebuffer != 0;

    /// <summary>Makes the target <paramref name="width"/> × <paramref name="height"/> (again if its size differs);
    /// false when the driver refuses one.</summary>
    public bool Ensure(int width, int height)
    {
        if (Framebuffer != 0 && width == Width && height == Height) return true;
        Release();
        texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(Framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || Framebuffer == 0 || !Rlgl.FramebufferComplete(Framebuffer))
        {
            Release();
            return false;
        }
        Width = width;
        Height = height;
        return true;
    }

    public void Release()
    {
        if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        Framebuffer = texture = 0;
    }

    public void Dispose() => Release();
}

namespace Thornvale.Engine.Desktop;

/// <summary>The window as it stood once a nearly opaque backdrop was drawn over it: while that backdrop stays, each
/// frame copies this picture to the screen and draws only what lies in front of the backdrop. Software OpenGL pays
/// for every pixel of the 3D view and of the full-window blend under the backdrop; behind it the view shows at a
/// tenth of its brightness, so a picture renewed every few seconds looks the same. Colour only: nothing drawn after
/// it tests depth.</summary>
internal sealed class BackdropPicture : IDisposable
{
    /// <summary>Frames a picture is shown before it is taken anew (the view behind still changes, slowly), kept well
    /// below the frames after which unused meshes, textures and text layouts are let go.</summary>
    public const int RENEW_AFTER_FRAMES = 240;

    /// <summary>How opaque a backdrop must be for what lies behind it to be shown from a picture.</summary>
    public const float MIN_OPACITY = 0.85f;

    private readonly ColorTarget target = new();
    private long takenAt;
    private Image? under;
    private float opacity;
    private Color color;

    /// <summary>Whether the picture can stand for what lies behind <paramref name="backdrop"/> this frame.</summary>
    public bool Shows(Image backdrop, float backdropOpacity, int screenWidth, int screenHeight, long frame) =>
        target.Exists && ReferenceEquals(backdrop, under) && backdropOpacity == opacity && backdrop.Color == color
        && screenWidth == target.Width && screenHeight == target.Height && frame - takenAt < RENEW_AFTER_FRAMES;

    /// <summary>Copies the picture to the screen.</summary>
    public void Draw() => Framebuffers.Copy(target.Framebuffer, Framebuffers.SCREEN, target.Width, target.Height);

    /// <summary>Takes the screen as drawn so far as the picture behind <paramref name="backdrop"/>.</summary>
    public void Take(Image backdrop, float backdropOpacity, int screenWidth, int screenHeight, long frame)
    {
        if (!target.Ensure(screenWidth, screenHeight)) return;
        Framebuffers.Copy(Framebuffers.SCREEN, target.Framebuffer, screenWidth, screenHeight);
        under = backdrop;
        opacity = backdropOpacity;
        color = backdrop.Color;
        takenAt = frame;
    }

    /// <summary>Lets the picture go (the backdrop went away): its memory is a whole window's worth.</summary>
    public void Release()
    {
        target.Release();
        under = null;
    }

    public void Dispose() => Release();
}

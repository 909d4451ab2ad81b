using RRect = Raylib_cs.Rectangle;

namespace Thornvale.Engine.Desktop;

// A nearly opaque backdrop over the whole window (an advert's, a dialog's): once drawn, the window as it stands then
// becomes a picture, and the next frames copy that picture and draw only what lies in front of the backdrop.
internal sealed partial class UiRenderer
{
    private readonly BackdropPicture picture = new();
    // The last backdrop that covered the window, seen while drawing the frame before; what this frame may stand on.
    private Image? backdrop;
    private float backdropOpacity;
    private Image? seenBackdrop;
    private float seenOpacity;
    // While set, nothing is drawn until this backdrop is reached (the picture holds it and all behind it).
    private Image? resumeAfter;
    // The backdrop after whose drawing the screen is taken as the picture.
    private Image? takeAt;

    /// <summary>When the frame before ended under a backdrop that still covers the window, copies the picture of
    /// what lies behind it to the screen (true: the 3D view need not be drawn), or arranges for the picture to be
    /// taken as this frame draws that backdrop (false).</summary>
    public bool ShowBackdropPicture(World world, long frameNumber)
    {
        resumeAfter = takeAt = null;
        if (backdrop is null || StillCovering(backdrop) is not { } opacity)
        {
            backdrop = null;
            picture.Release();
            return false;
        }
        backdropOpacity = opacity;
        int w = world.Screen.Width, h = world.Screen.Height;
        if (picture.Shows(backdrop, opacity, w, h, frameNumber))
        {
            picture.Draw();
            resumeAfter = backdrop;
            return true;
        }
        takeAt = backdrop;
        return false;
    }

    /// <summary>The backdrop's opacity (its colour's through every group above it) when it is still shown and opaque
    /// enough for a picture to stand for what lies behind it, else null.</summary>
    internal static float? StillCovering(Image image)
    {
        if (image.IsDestroyed || !image.IsActiveAndEnabled || !image.Backdrop) return null;
        float opacity = image.Color.A * CanvasGroup.EffectiveAlpha(image.GameObject);
        return opacity >= BackdropPicture.MIN_OPACITY ? opacity : null;
    }

    private void BeginBackdrops() => seenBackdrop = null;

    private void EndBackdrops()
    {
        // A backdrop never reached this frame (its canvas went away in between): draw everything next frame.
        backdrop = resumeAfter is null ? seenBackdrop : null;
        backdropOpacity = seenOpacity;
        resumeAfter = takeAt = null;
        if (backdrop is null) picture.Release();
    }

    // Notes a backdrop image that covers the whole window; the last one drawn counts.
    private void NoteBackdrop(Image image, RRect rect, Surface s, float alpha)
    {
        if (!image.Backdrop || !s.Screen || clips.Count > 0 || image.FillAmount < 1f) return;
        float opacity = image.Color.A * alpha;
        if (opacity < BackdropPicture.MIN_OPACITY) return;
        if (!CoversWindow(rect, screenWidth, s.Height)) return;
        seenBackdrop = image;
        seenOpacity = opacity;
    }

    /// <summary>Whether a drawn rectangle covers the whole window (within half a pixel).</summary>
    internal static bool CoversWindow(RRect rect, float width, float height) =>
        rect.X <= 0.5f && rect.Y <= 0.5f && rect.X + rect.Width >= width - 0.5f && rect.Y + rect.Height >= height - 0.5f;

    /// <summary>Draws an image unless the picture stands for it; false when nothing of this node is to be drawn.</summary>
    private bool DrawImageOrSkip(Image image, RRect rect, Surface s, float alpha)
    {
        NoteBackdrop(image, rect, s, alpha);
        if (resumeAfter is not null)
        {
            if (!ReferenceEquals(image, resumeAfter)) return false;
            // The picture holds the backdrop itself: what lies in front of it is drawn as usual.
            resumeAfter = null;
            return true;
        }
        DrawImage(image, rect, s, alpha);
        if (ReferenceEquals(image, takeAt))
        {
            picture.Take(image, backdropOpacity, (int)screenWidth, (int)s.Height, frame);
            takeAt = null;
        }
        return true;
    }
}

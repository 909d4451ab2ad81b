using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.MatchUI;

public sealed partial class UIManager
{
    /// <summary>The part of the screen, in pixels, that none of the HUD's edge controls covers: the top panels and
    /// icons, the die with its prompt, the zoom buttons, the status feed. Cards that show over the middle of the
    /// screen for a moment are not counted. The whole screen when the HUD is not built.</summary>
    public Rect BoardClearArea()
    {
        float width = World.Screen.Width, height = World.Screen.Height;
        float left = 0, top = 0, right = width, bottom = height;
        if (gameUI is null || !gameUI.ActiveInHierarchy) return new Rect(0, 0, width, height);
        for (int i = 0; i < gameUI.Transform.ChildCount; i++)
        {
            var control = gameUI.Transform.GetChild(i).GameObject;
            if (!control.ActiveInHierarchy || control == dragger?.GameObject || control == txtGameInit?.GameObject) continue;
            if (Extent(control) is not { } r) continue;
            // Full-screen layers and cards in the middle hide the board on purpose.
            if (r.Width >= width / 2 && r.Height >= height / 2) continue;
            var c = r.Center;
            bool middleX = c.X > width / 3 && c.X < 2 * width / 3, middleY = c.Y > height / 3 && c.Y < 2 * height / 3;
            if (middleX && middleY) continue;
            if (c.Y <= height / 3) top = Math.Max(top, r.YMax);
            else if (c.Y >= 2 * height / 3) bottom = Math.Min(bottom, r.Y);
            else if (c.X < width / 2) left = Math.Max(left, r.XMax);
            else right = Math.Min(right, r.X);
        }
        return right > left && bottom > top ? new Rect(left, top, right - left, bottom - top) : new Rect(0, 0, width, height);
    }

    // A control's screen rectangle together with its direct children's (a die's prompt, an icon's caption).
    private static Rect? Extent(GameObject control)
    {
        if (control.GetComponent<RectTransform>() is not { } own) return null;
        var r = own.GetScreenRect();
        for (int i = 0; i < control.Transform.ChildCount; i++)
        {
            var child = control.Transform.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy || child.GetComponent<RectTransform>() is not { } rt) continue;
            var cr = rt.GetScreenRect();
            float x = Math.Min(r.X, cr.X), y = Math.Min(r.Y, cr.Y);
            r = new Rect(x, y, Math.Max(r.XMax, cr.XMax) - x, Math.Max(r.YMax, cr.YMax) - y);
        }
        return r;
    }

    // The wheel zooms as the zoom buttons do, one step a notch, in the views the buttons show in.
    private void OnWheelZoom(int by)
    {
        if (currentViewMode != GameViewMode.Default) zoomBy?.Invoke(by);
    }
}

/*
 * Sets the mouse cursor from the object under the pointer: Update compares world.Events.Hovered
 * with the one last seen, and ShapeFor picks a shape only when that changed.
 */
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>Shows a pointing hand over things that take a click and a text beam over text fields.</summary>
internal sealed class CursorShape
{
    private GameObject? lastHovered;
    private MouseCursor shown = MouseCursor.Default;

    public void Update(World world)
    {
        var hovered = world.Events.Hovered;
        if (hovered == lastHovered) return;
        lastHovered = hovered;
        var want = hovered is null ? MouseCursor.Default : ShapeFor(hovered);
        if (want == shown) return;
        Raylib.SetMouseCursor(want);
        shown = want;
    }

    private static MouseCursor ShapeFor(GameObject go)
    {
        // Walks up through the parents and the nearest match wins, so a plain label inside a
        // clickable parent still gets the hand; on one object the text beam beats the hand.
        for (var o = go; o is not null; o = o.Parent)
        {
            if (o.GetComponent<TextInput>() is { IsActiveAndEnabled: true, Interactable: true }) return MouseCursor.IBeam;
            if (o.GetComponent<IPointerClickHandler>() is Component { IsActiveAndEnabled: true }
                || o.GetComponent<IPointerDownHandler>() is Component { IsActiveAndEnabled: true })
                return MouseCursor.PointingHand;
        }
        return MouseCursor.Default;
    }
}

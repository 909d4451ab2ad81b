/*
 * Turns clicks on two child icons into signed steps on one event, so a listener needs no knowledge
 * of the buttons. Start finds the icons by name and hooks them, and OnDestroy unhooks the same
 * two.
 */
using Thornvale.Game.Menu.Widgets;
using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

/// <summary>The overview's zoom buttons: in gives −1, out gives +1.</summary>
public sealed class ZoomControls : Component
{
    public RegularIcon? iconZoomIn;
    public RegularIcon? iconZoomOut;

    public event Action<int>? zoomBy;

    public override void Start()
    {
        // If a name occurs twice, the last match stays in the field and only that icon is hooked.
        foreach (var icon in GetComponentsInChildren<RegularIcon>(true))
        {
            if (icon.Name == "iconZoomIn") iconZoomIn = icon;
            else if (icon.Name == "iconZoomOut") iconZoomOut = icon;
        }
        if (iconZoomIn is not null) iconZoomIn.clicked += ZoomIn;
        if (iconZoomOut is not null) iconZoomOut.clicked += ZoomOut;
    }

    public override void OnDestroy()
    {
        if (iconZoomIn is not null) iconZoomIn.clicked -= ZoomIn;
        if (iconZoomOut is not null) iconZoomOut.clicked -= ZoomOut;
    }

    private void ZoomIn() => zoomBy?.Invoke(-1);

    private void ZoomOut() => zoomBy?.Invoke(1);
}

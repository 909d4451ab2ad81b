using System.Numerics;

namespace Thornvale.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view, scaled from the reference resolution by the window height.</summary>
    ScreenSpace,

    /// <summary>A panel in the 3D world (signs, icon panels); one canvas unit is LocalScale world units.</summary>
    WorldSpace,
}

/// <summary>Root of an interface tree. Screen-space canvases are laid out for a 1080 × 1920 reference and scaled to
/// the window height, so their width in canvas units follows the window's aspect.</summary>
public sealed class Canvas : Component
{
    public const float REFERENCE_WIDTH = 1080f;
    public const float REFERENCE_HEIGHT = 1920f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Higher orders draw on top and take pointer events first.</summary>
    public int SortOrder { get; set; }

    /// <summary>World-space canvases turn to face the render camera when set.</summary>
    public bool Billboard { get; set; }

    internal bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor => RenderMode == CanvasRenderMode.ScreenSpace ? World.Screen.Height / REFERENCE_HEIGHT : 1f;

    public Vector2 CanvasSize => RenderMode == CanvasRenderMode.ScreenSpace
        ? new Vector2(World.Screen.Width / ScaleFactor, REFERENCE_HEIGHT)
        : GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(100, 100);

    /// <summary>Makes a screen-space canvas root with its rect transform.</summary>
    public static Canvas CreateScreen(string name, int sortOrder = 0, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>Makes a world-space canvas of <paramref name="size"/> canvas units, <paramref name="unitsPerWorld"/> units to a world unit.</summary>
    public static Canvas CreateWorld(string name, Vector2 size, float unitsPerWorld, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().SizeDelta = size;
        go.Transform.LocalScale = new Vector3(1f / unitsPerWorld);
        var c = go.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        return c;
    }
}

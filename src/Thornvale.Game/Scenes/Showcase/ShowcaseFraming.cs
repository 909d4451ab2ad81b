using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>Keeps the set in the part of the window the panel leaves free: the camera slides sideways, and backs off
/// when the window is narrow.</summary>
public sealed class ShowcaseFraming : Component
{
    // Share of a 16:9 window that the panel leaves free; the camera's distance was chosen for it.
    private const float REFERENCE_FREE = 0.66f;

    public Vector3 Target { get; set; }
    public Vector3 Offset { get; set; }
    public RectTransform? Panel { get; set; }

    public override void LateUpdate()
    {
        var cam = GetComponent<Camera>();
        if (cam is null || Panel is null) return;
        float w = World.Screen.Width;
        float panelRight = MathF.Min(Panel.GetScreenRect().XMax, w * 0.8f);
        float free = (w - panelRight) / w;
        float distance = Math.Clamp(REFERENCE_FREE / MathF.Max(free, 0.01f), 1f, 1.8f);
        Transform.Position = Target + Offset * distance;
        Transform.LookAt(Target);
        float ndc = 2f * ((panelRight + w) / 2f) / w - 1f;
        float depth = Vector3.Dot(Target - Transform.Position, Transform.Forward);
        float t = MathF.Tan(cam.FieldOfView * Angles.DEG2RAD / 2f);
        Transform.Position -= Transform.Right * (ndc * depth * t * cam.Aspect);
    }
}

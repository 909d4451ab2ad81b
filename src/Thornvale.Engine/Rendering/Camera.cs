using System.Numerics;

namespace Thornvale.Engine;

/// <summary>A perspective camera looking along its transform's forward (+z local). Screen x grows toward the
/// transform's right, as in the game's original axes.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.9f);

    /// <summary>Among enabled cameras the one of highest depth draws the frame.</summary>
    public float Depth { get; set; }

    /// <summary>Frames over which a window draws one picture of this camera's view, a share of the meshes a frame,
    /// into an image of its own that is shown meanwhile (1: the whole view every frame). For a backdrop whose
    /// camera moves slowly, such as the menu's: the picture lags by that many frames and what moves in it moves
    /// at that fraction of the frame rate, but each frame pays only its share of the 3D pass, which software
    /// OpenGL spends on the frame's own thread.</summary>
    public int SpreadOverFrames
    {
        get => spreadOverFrames;
        set => spreadOverFrames = Math.Clamp(value, 1, MAX_SPREAD);
    }

    public const int MAX_SPREAD = 16;
    private int spreadOverFrames = 1;

    public float Aspect => World.Screen.Width / (float)World.Screen.Height;

    /// <summary>The ray through a screen pixel (origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = 2f * screen.X / World.Screen.Width - 1f;
        float ny = 1f - 2f * screen.Y / World.Screen.Height;
        float t = MathF.Tan(FieldOfView * Angles.DEG2RAD / 2f);
        var dir = Transform.Forward + Transform.Right * (nx * t * Aspect) + Transform.Up * (ny * t);
        return new Ray(Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Screen pixel of a world point (origin top-left) and its depth along the view; depth ≤ 0 is behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var d = world - Transform.Position;
        float z = Vector3.Dot(d, Transform.Forward);
        float t = MathF.Tan(FieldOfView * Angles.DEG2RAD / 2f);
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float x = Vector3.Dot(d, Transform.Right) / (z * t * Aspect);
        float y = Vector3.Dot(d, Transform.Up) / (z * t);
        return new Vector3((x + 1f) / 2f * World.Screen.Width, (1f - y) / 2f * World.Screen.Height, z);
    }

    /// <summary>World → view space for an OpenGL-style renderer (x right, y up, looking down −z). It mirrors x
    /// (the game's axes are left-handed on screen), so a renderer must flip its front-face winding.</summary>
    public Matrix4x4 GetViewMatrix()
    {
        var r = Transform.Right;
        var u = Transform.Up;
        var f = Transform.Forward;
        var p = Transform.Position;
        // Row-vector convention: v * M; columns hold the view axes.
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
    }

    /// <summary>OpenGL perspective projection (clip z in −1..1), row-vector convention.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float t = 1f / MathF.Tan(FieldOfView * Angles.DEG2RAD / 2f);
        float n = Near, fa = Far;
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (fa + n) / (n - fa), -1,
            0, 0, 2 * fa * n / (n - fa), 0);
    }
}

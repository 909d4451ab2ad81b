/*
 * Walks interface trees and paints each node's image, text and input before its children, so that
 * children and later siblings land on top. DrawScreen gathers and sorts the root screen canvases,
 * while DrawWorldCanvas paints one canvas under a 3D matrix; both hand a Surface to the recursive
 * DrawNode. Opacity and scale are passed down by value, whereas rotations and clips are pushed for
 * a subtree and must be popped after it. ShowBackdropPicture has to run before DrawScreen in a
 * frame, because it decides whether nodes are skipped until the backdrop is reached.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RRect = Raylib_cs.Rectangle;

namespace Thornvale.Engine.Desktop;

/// <summary>Draws interface trees: screen-space canvases over the frame (in sort order, then hierarchy order) and
/// world-space canvases inside the 3D pass. Layout comes from the engine's rect transforms; this only paints.</summary>
internal sealed partial class UiRenderer : IDisposable
{
    /// <summary>Maps canvas units (y up) to drawing space (y down): pixels for the screen, canvas units in 3D.</summary>
    private readonly record struct Surface(float K, float Height, bool Screen)
    {
        /// <summary>
        /// Canvas rectangles start at the bottom, drawn ones at the top, hence the subtraction of
        /// the upper edge: with K 2 and Height 1080, y 100 and height 50 become y 780 and height
        /// 100.
        /// </summary>
        public RRect ToDraw(Rect r) => new(r.X * K, Height - (r.Y + r.Height) * K, r.Width * K, r.Height * K);
    }

    private readonly FontSet fonts;
    private readonly GpuTextureCache textures;
    private readonly TextCache texts;
    private readonly List<(Canvas Canvas, int Index)> screenCanvases = new();
    /// <summary>
    /// Holds clips already cut to their outer ones, so the top entry is the scissor area in force;
    /// empty means no clipping.
    /// </summary>
    private readonly Stack<RRect> clips = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    /// <summary>
    /// List.Sort is not stable, so equal sort orders need the component index to keep a fixed order
    /// between frames.
    /// </summary>
    private static readonly Comparison<(Canvas Canvas, int Index)> bySortOrder = (a, b) =>
        a.Canvas.SortOrder != b.Canvas.SortOrder ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder) : a.Index.CompareTo(b.Index);
    private long frame;
    private float screenWidth;

    public UiRenderer(FontSet fonts, GpuTextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
        texts = new TextCache(fonts);
    }

    public void DrawScreen(World world, long frameNumber)
    {
        frame = frameNumber;
        screenWidth = world.Screen.Width;
        // Must precede the walk, which notes covering backdrops as it draws; EndBackdrops then
        // keeps the last one for the next frame.
        BeginBackdrops();
        screenCanvases.Clear();
        var components = world.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas { RenderMode: CanvasRenderMode.ScreenSpace } c && c.IsActiveAndEnabled && IsRoot(c))
                screenCanvases.Add((c, i));
        screenCanvases.Sort(bySortOrder);
        var surface = new Surface(world.Screen.Height / Canvas.REFERENCE_HEIGHT, world.Screen.Height, true);
        foreach (var (canvas, _) in screenCanvases)
            DrawNode(canvas.GameObject, surface, 1f, Vector2.One, isRoot: true);
        EndBackdrops();
        if (frame % 120 == 0) texts.Evict(frame);
    }

    public void DrawWorldCanvas(Canvas canvas, Camera camera, long frameNumber)
    {
        frame = frameNumber;
        var model = WorldModel(canvas, camera);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(model.ToRaylib());
        DrawNode(canvas.GameObject, new Surface(1f, 0f, false), 1f, Vector2.One, isRoot: true);
        Rlgl.PopMatrix();
    }

    /// <summary>Whether a world-space canvas may show in the view: a sphere around its rectangle, made half as large
    /// again for children that reach past it. Each sign's text costs more than its few pixels on software OpenGL.</summary>
    public static bool WorldCanvasVisible(Canvas canvas, Camera camera, in Frustum frustum)
    {
        // Without a rectangle there is nothing to measure, so the canvas counts as visible.
        if (canvas.GetComponent<RectTransform>() is not { } rt) return true;
        var r = new Surface(1f, 0f, false).ToDraw(rt.GetCanvasRect());
        var model = WorldModel(canvas, camera);
        var center = Vector3.Transform(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0), model);
        var corner = Vector3.Transform(new Vector3(r.X, r.Y, 0), model);
        // Half the diagonal is the radius before enlarging: a 4x3 canvas at scale 1 gives 2.5,
        // tested as 3.75.
        return frustum.Intersects(center, Vector3.Distance(center, corner) * 1.5f);
    }

    private static Matrix4x4 WorldModel(Canvas canvas, Camera camera)
    {
        var t = canvas.Transform;
        // A billboard keeps its own scale and position but takes the camera's rotation.
        // System.Numerics applies the left factor first, so the y flip below happens in the
        // canvas's own space.
        var model = canvas.Billboard
            ? Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(t.Position)
            : t.LocalToWorld;
        // Drawing space runs y down; the canvas runs y up.
        return Matrix4x4.CreateScale(1, -1, 1) * model;
    }

    /// <summary>
    /// A canvas nested under another is left out of the list, since the walk from its ancestor
    /// reaches it and would otherwise paint it twice.
    /// </summary>
    private static bool IsRoot(Canvas canvas)
    {
        for (var p = canvas.GameObject.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is not null) return false;
        return true;
    }

    private void DrawNode(GameObject go, Surface s, float alpha, Vector2 scale, bool isRoot = false)
    {
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (!isRoot)
        {
            var ls = go.Transform.LocalScale;
            scale *= new Vector2(ls.X, ls.Y);
        }
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        // Opacity can be cut off here for the whole subtree, before anything is pushed that would
        // need popping.
        if (alpha <= 0.002f) return;

        bool rotated = false, clipped = false;
        if (rt is not null)
        {
            var rect = s.ToDraw(rt.GetCanvasRect());
            rotated = BeginRotation(go, rt, rect, isRoot);
            DrawGraphics(go, rt, rect, s, alpha, scale);
            // The scissor area is an upright rectangle in window pixels, so a node turned by
            // itself or a canvas in 3D gets none. It is pushed after the node's own graphics and
            // thus limits the children.
            if (go.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } && s.Screen && !rotated)
                clipped = PushClip(rect);
        }
        for (int i = 0; i < go.Transform.ChildCount; i++)
            DrawNode(go.Transform.GetChild(i).GameObject, s, alpha, scale);
        if (clipped) PopClip();
        if (rotated) Rlgl.PopMatrix();
    }

    /// <summary>
    /// Turns everything drawn next around the node's pivot. True means a matrix was pushed and the
    /// caller must pop it.
    /// </summary>
    private static bool BeginRotation(GameObject go, RectTransform rt, RRect rect, bool isRoot)
    {
        if (isRoot) return false;
        var q = go.Transform.LocalRotation;
        if (MathF.Abs(q.Z) < 1e-4f) return false;
        // For a turn about z, Z and W are the sine and cosine of half the angle: 0.707 and 0.707
        // give 45 degrees, doubled to 90.
        float degrees = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        float px = rect.X + rt.Pivot.X * rect.Width;
        float py = rect.Y + (1f - rt.Pivot.Y) * rect.Height;
        Rlgl.PushMatrix();
        Rlgl.Translatef(px, py, 0);
        // Positive turns are counter-clockwise on the canvas; drawing space runs y down.
        Rlgl.Rotatef(-degrees, 0, 0, 1);
        Rlgl.Translatef(-px, -py, 0);
        return true;
    }

    private bool PushClip(RRect rect)
    {
        if (clips.TryPeek(out var outer)) rect = Intersect(rect, outer);
        clips.Push(rect);
        ApplyClip(rect);
        return true;
    }

    private void PopClip()
    {
        clips.Pop();
        // Raylib keeps a single scissor area, so the outer clip has to be set again by hand.
        if (clips.TryPeek(out var outer)) ApplyClip(outer);
        else Raylib.EndScissorMode();
    }

    private static void ApplyClip(RRect r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private static RRect Intersect(RRect a, RRect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that don't overlap give a size of zero rather than a negative one.
        return new RRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// While a backdrop picture stands in, nodes up to the backdrop paint nothing, but DrawNode
    /// still visits them, so rotations and clips are right once drawing resumes. The backdrop's own
    /// node goes on to its text and input.
    /// </summary>
    private void DrawGraphics(GameObject go, RectTransform rt, RRect rect, Surface s, float alpha, Vector2 scale)
    {
        if (go.GetComponent<Image>() is { IsActiveAndEnabled: true } image)
        {
            if (!DrawImageOrSkip(image, rect, s, alpha)) return;
        }
        else if (resumeAfter is not null)
        {
            return;
        }
        if (go.GetComponent<Text>() is { IsActiveAndEnabled: true } text) DrawText(text, rect, s, alpha, scale.Y);
        if (go.GetComponent<TextInput>() is { IsActiveAndEnabled: true } input) DrawInput(input, rect, s, alpha, scale.Y);
    }

    /// <summary>
    /// The fonts and textures were handed in and are left alone here.
    /// </summary>
    public void Dispose() => picture.Dispose();
}

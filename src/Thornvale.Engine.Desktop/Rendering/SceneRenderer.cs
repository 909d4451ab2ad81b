/*
 * Draws a camera's view of the world, either whole in one frame or spread over several, as the
 * camera's SpreadOverFrames asks. A whole view runs Collect, which sorts the world's components
 * into lists, then BeginPass, the opaque and translucent drawing, and EndPass. BeginPass and
 * EndPass must stay paired, since one pushes the projection matrix and the other pops it. The
 * lists, the frustum and the material are shared state, overwritten by each pass or mesh, so
 * nothing may rely on them afterwards.
 */
using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Thornvale.Engine.Desktop;

/// <summary>The 3D pass: opaque meshes with the lit shader, then shadow blobs, then sprites and world-space canvases
/// back to front, then particles.</summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly GpuMeshCache meshes;
    private readonly GpuTextureCache textures;
    private readonly UiRenderer ui;
    private readonly LitShader shader = new();
    // Its program is chosen per mesh (with or without a texture).
    private RMaterial material;
    private readonly Texture2D blobTexture;
    private readonly Texture2D dotTexture;
    /// <summary>
    /// These four lists are refilled by each Collect. Spread drawing copies the opaque one, because
    /// its shares are drawn over later frames.
    /// </summary>
    private readonly List<TransparentItem> opaque = new();
    private readonly List<TransparentItem> transparent = new();
    private readonly List<MeshRenderer> blobs = new();
    private readonly List<ParticleSystem> particles = new();
    private static readonly Comparison<TransparentItem> backToFront = CompareItems;
    // Nearest first: what stands in front hides the ground behind it before that ground is shaded.
    private static readonly Comparison<TransparentItem> frontToBack = static (a, b) =>
    {
        int d = a.Depth.CompareTo(b.Depth);
        return d != 0 ? d : a.Index.CompareTo(b.Index);
    };

    /// <summary>
    /// Needs an open window, since the material and both textures are created through OpenGL. The
    /// caches and the UI renderer are borrowed: Dispose leaves them alone.
    /// </summary>
    public SceneRenderer(GpuMeshCache meshes, GpuTextureCache textures, UiRenderer ui)
    {
        this.meshes = meshes;
        this.textures = textures;
        this.ui = ui;
        material = Raylib.LoadMaterialDefault();
        // The blob is black with alpha 110, so a shadow darkens by at most 110/255, about 43 %.
        // The dot is white so that each particle's colour can tint it.
        blobTexture = MakeRadial(64, new Raylib_cs.Color(0, 0, 0, 110));
        dotTexture = MakeRadial(32, new Raylib_cs.Color(255, 255, 255, 255));
    }

    /// <summary>Draw calls issued for meshes in the last frame (diagnostics).</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Triangles sent for meshes in the last frame (diagnostics: software OpenGL sets up each on the main thread).</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>World-space canvases skipped in the last frame because they lay outside the view.</summary>
    public int CanvasesCulled { get; private set; }

    /// <summary>Meshes skipped in the last frame because they lay outside the view.</summary>
    public int MeshesCulled { get; private set; }

    /// <summary>
    /// Set by BeginPass from the matrices of that pass and used for culling until the next one; a
    /// share of a spread picture is therefore culled against the saved view, not the camera's
    /// present one.
    /// </summary>
    private Frustum frustum;

    public void Draw(World world, Camera camera, long frame)
    {
        // Reset here and not per pass: a frame that draws both a share and the whole view counts
        // the meshes of both.
        MeshDrawCalls = 0;
        MeshesCulled = 0;
        TrianglesDrawn = 0;
        CanvasesCulled = 0;
        if (camera.SpreadOverFrames > 1)
        {
            DrawSpread(world, camera, frame);
            return;
        }
        // Frees the picture buffers once spreading is switched off; without any it returns at
        // once.
        ReleaseTargets();
        DrawWhole(world, camera, frame);
    }

    // The whole view straight to the screen.
    private void DrawWhole(World world, Camera camera, long frame)
    {
        Collect(world, camera, frame, out var light);
        // The cast avoids integer division: 1280 × 720 must give 1.78, not 1.
        float aspect = world.Screen.Width / (float)world.Screen.Height;
        var view = camera.GetViewMatrix();
        var projection = camera.GetProjectionMatrix(aspect);
        BeginPass(view, projection, light);
        DrawOpaque(opaque, 0, opaque.Count, frame);
        DrawTranslucent(camera, frame);
        EndPass();
    }

    private void BeginPass(Matrix4x4 view, Matrix4x4 projection, Light? light)
    {
        // Row vectors meet the view first and the projection second, hence this order.
        frustum = new Frustum(view * projection);
        // Anything still queued belongs to the old matrices, so it is flushed before they change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection.ToRaylib());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view.ToRaylib());
        Rlgl.EnableDepthTest();
        SetLight(light);
    }

    // Everything drawn after the opaque meshes: it reads their depth and writes none.
    private void DrawTranslucent(Camera camera, long frame)
    {
        DrawBlobs();
        DrawTransparent(camera, frame);
        DrawParticles(camera);
    }

    private static void EndPass()
    {
        // The flush must come first: queued quads still need the camera's matrices and the depth
        // mask switched off. Only then is the state put back for what is drawn next, including the
        // cull face that DrawMesh changes per mesh.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Sorts active components into the lists in one walk. The component's index goes into each
    /// item to break ties, because List.Sort is not stable and items of equal depth could otherwise
    /// swap places between frames.
    /// </summary>
    private void Collect(World world, Camera camera, long frame, out Light? light)
    {
        opaque.Clear();
        transparent.Clear();
        blobs.Clear();
        particles.Clear();
        light = null;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var components = world.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c)
            {
                case MeshRenderer mr when mr.IsActiveAndEnabled && mr.Mesh is not null:
                    if (mr.ShadowBlob) blobs.Add(mr);
                    // Alpha below 0.999 makes a mesh see-through, and it is sorted by its origin.
                    // Others are sorted by the centre of their bounds in world space, and left out
                    // when the cache cannot supply the mesh.
                    if (mr.Material is { } m && m.Color.A < 0.999f)
                        transparent.Add(new TransparentItem(0, Depth(mr.Transform.Position, eye, forward), i, mr));
                    else if (meshes.TryGet(mr.Mesh, frame, out _, out var center, out _))
                        opaque.Add(new TransparentItem(0, Depth(Vector3.Transform(center, mr.Transform.LocalToWorld), eye, forward), i, mr));
                    break;
                case SpriteRenderer sr when sr.IsActiveAndEnabled:
                    transparent.Add(new TransparentItem(sr.SortingOrder, Depth(sr.Transform.Position, eye, forward), i, sr));
                    break;
                case ParticleSystem ps when ps.IsActiveAndEnabled && ps.Count > 0:
                    particles.Add(ps);
                    break;
                case Canvas cv when cv.RenderMode == CanvasRenderMode.WorldSpace && cv.IsActiveAndEnabled && IsRootCanvas(cv):
                    transparent.Add(new TransparentItem(0, Depth(cv.Transform.Position, eye, forward), i, cv));
                    break;
                // The first active light in component order wins; later ones are ignored.
                case Light l when light is null && l.IsActiveAndEnabled:
                    light = l;
                    break;
            }
        }
        transparent.Sort(backToFront);
        opaque.Sort(frontToBack);
    }

    /// <summary>
    /// False when any ancestor carries a Canvas, so a nested canvas gets no entry of its own. The
    /// walk starts at the parent, as the object's own canvas must not count.
    /// </summary>
    private static bool IsRootCanvas(Canvas canvas)
    {
        for (var p = canvas.GameObject.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is not null) return false;
        return true;
    }

    /// <summary>
    /// Distance along the view direction, not straight to the eye: with the eye at the origin
    /// looking along +z, (3, 0, 5) has depth 5. It is negative behind the camera.
    /// </summary>
    private static float Depth(Vector3 p, Vector3 eye, Vector3 forward) => Vector3.Dot(p - eye, forward);

    /// <summary>
    /// The sorting order outranks depth: items (order 0, depth 4), (1, 20) and (0, 10) are drawn as
    /// depth 10, 4, 20. Meshes and canvases use order 0, so a sprite with a negative order is drawn
    /// before them all.
    /// </summary>
    private static int CompareItems(TransparentItem a, TransparentItem b)
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        int d = b.Depth.CompareTo(a.Depth);
        return d != 0 ? d : a.Index.CompareTo(b.Index);
    }

    private void SetLight(Light? light)
    {
        // Without a light the scene still gets a slanting downward one with ambient 0.45, so it
        // does not turn black.
        if (light is null)
        {
            shader.SetLight(new Vector3(-0.3f, -1f, 0.4f), new Vector3(0.8f), new Vector3(0.45f));
            return;
        }
        // Intensity scales only the directed light; ambient is passed on as set.
        var c = light.Color * light.Intensity;
        var a = light.Ambient;
        shader.SetLight(light.Transform.Forward, new Vector3(c.R, c.G, c.B), new Vector3(a.R, a.G, a.B));
    }

    private static Texture2D MakeRadial(int size, Raylib_cs.Color inner)
    {
        // The outer colour keeps the inner RGB and drops only alpha to 0, so the filtered rim
        // fades without taking on another tint.
        var image = Raylib.GenImageGradientRadial(size, size, 0.1f, inner, new Raylib_cs.Color(inner.R, inner.G, inner.B, (byte)0));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>
    /// Must run while the window is still open, as unloading needs the OpenGL context.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadTexture(blobTexture);
        Raylib.UnloadTexture(dotTexture);
        // The shader belongs to LitShader and the textures to the cache: free only the maps array.
        Raylib.MemFree(material.Maps);
        ReleaseTargets();
        shader.Dispose();
    }
}

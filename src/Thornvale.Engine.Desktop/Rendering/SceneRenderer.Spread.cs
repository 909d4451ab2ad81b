using System.Numerics;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

// A camera's view spread over several frames: each frame draws its share of the opaque meshes into a picture of
// its own (the last share adds what is see-through), and the last whole picture fills the screen meanwhile. Every
// share of one picture is seen from where the camera stood when the picture began, so the shares meet exactly.
internal sealed unsafe partial class SceneRenderer
{
    private readonly List<TransparentItem> spreadOpaque = new();
    private readonly List<int> shareEnds = new();
    private readonly List<long> spreadTriangles = new();
    private RenderTexture2D building;
    // The last whole picture, copied out of the one being built once it is done: only ever copied to the screen,
    // it needs no depth of its own.
    private readonly ColorTarget shown = new();
    private bool haveTargets;
    private bool shownComplete;
    private int targetWidth, targetHeight;
    private int nextShare;
    private Camera? spreadCamera;
    private Matrix4x4 spreadView, spreadProjection;
    private Light? spreadLight;

    private void DrawSpread(World world, Camera camera, long frame)
    {
        int width = world.Screen.Width, height = world.Screen.Height;
        if (width < 1 || height < 1) return;
        bool fresh = false;
        if (!haveTargets || width != targetWidth || height != targetHeight)
        {
            ReleaseTargets();
            building = Raylib.LoadRenderTexture(width, height);
            haveTargets = true;
            if (!shown.Ensure(width, height))
            {
                // No picture to keep: the view goes straight to the screen.
                ReleaseTargets();
                DrawWhole(world, camera, frame);
                return;
            }
            targetWidth = width;
            targetHeight = height;
            fresh = true;
        }
        if (!ReferenceEquals(camera, spreadCamera))
        {
            spreadCamera = camera;
            shownComplete = false;
            nextShare = 0;
            fresh = true;
        }
        if (!shownComplete)
        {
            // Until there is a whole picture (a new scene, camera or window size) the view goes straight to the
            // screen, and the first picture is begun a frame later: drawing into a picture needs programs of its own
            // that software OpenGL compiles on first use, which would slow the scene's first frame.
            if (!fresh) DrawShare(world, camera, frame);
            DrawWhole(world, camera, frame);
            return;
        }
        DrawShare(world, camera, frame);

        // The picture already holds the blended see-through parts: copy its pixels as they are, no drawing.
        Framebuffers.Copy(shown.Framebuffer, Framebuffers.SCREEN, width, height);
    }

    private void DrawShare(World world, Camera camera, long frame)
    {
        Raylib.BeginTextureMode(building);
        if (nextShare == 0) BeginPicture(world, camera, frame);
        BeginPass(spreadView, spreadProjection, spreadLight);
        int from = nextShare == 0 ? 0 : shareEnds[nextShare - 1];
        DrawOpaque(spreadOpaque, from, shareEnds[nextShare], frame);
        bool last = nextShare == shareEnds.Count - 1;
        if (last)
        {
            // See-through things as they stand now, over the finished opaque picture.
            Collect(world, camera, frame, out _);
            DrawTranslucent(camera, frame);
        }
        EndPass();
        Raylib.EndTextureMode();
        if (!last)
        {
            nextShare++;
            return;
        }
        Framebuffers.Copy(building.Id, shown.Framebuffer, targetWidth, targetHeight);
        shownComplete = true;
        nextShare = 0;
    }

    // Fixes the view of a new picture and splits its opaque meshes into shares of about equal triangles.
    private void BeginPicture(World world, Camera camera, long frame)
    {
        Raylib.ClearBackground(camera.ClearColor.ToRaylib());
        Collect(world, camera, frame, out spreadLight);
        spreadOpaque.Clear();
        spreadOpaque.AddRange(opaque);
        spreadView = camera.GetViewMatrix();
        spreadProjection = camera.GetProjectionMatrix(world.Screen.Width / (float)world.Screen.Height);

        spreadTriangles.Clear();
        foreach (var item in spreadOpaque) spreadTriangles.Add(Math.Max(1, ((MeshRenderer)item.Component).Mesh!.Indices.Length / 3));
        PlanShares(spreadTriangles, camera.SpreadOverFrames, shareEnds);
    }

    /// <summary>Splits items of the given triangle counts, in their order, into <paramref name="shares"/> runs of
    /// about equal triangles; <paramref name="ends"/> gets the end (exclusive) of each run, the last one the count.
    /// A run may be empty when a few big items outweigh the rest.</summary>
    internal static void PlanShares(IReadOnlyList<long> triangles, int shares, List<int> ends)
    {
        long total = 0;
        foreach (long t in triangles) total += t;
        ends.Clear();
        long sum = 0;
        for (int i = 0; i < triangles.Count; i++)
        {
            sum += triangles[i];
            // A run ends once it holds its part of the triangles; the last one takes what is left.
            while (ends.Count < shares - 1 && sum * shares >= total * (ends.Count + 1)) ends.Add(i + 1);
        }
        while (ends.Count < shares) ends.Add(triangles.Count);
    }

    private void ReleaseTargets()
    {
        if (!haveTargets) return;
        Raylib.UnloadRenderTexture(building);
        shown.Release();
        haveTargets = false;
        shownComplete = false;
        spreadCamera = null;
        nextShare = 0;
    }
}

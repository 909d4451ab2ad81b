using System.Diagnostics;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>Draws one frame: the render camera's 3D pass, then the screen-space interface.</summary>
internal sealed class DesktopRenderer : IDisposable
{
    private static readonly Raylib_cs.Color noCamera = new(24, 26, 32, 255);

    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures = new();
    private readonly FontSet fonts;
    private readonly UiRenderer ui;
    private readonly SceneRenderer scene;

    public DesktopRenderer(string fontPath)
    {
        fonts = new FontSet(fontPath);
        ui = new UiRenderer(fonts, textures);
        scene = new SceneRenderer(meshes, textures, ui);
    }

    /// <summary>Draws the frame; false when a screenshot was asked for and could not be written.</summary>
    public bool Draw(World world, long frame, DesktopInput input, string? screenshot, FrameStats stats)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        // Under a nearly opaque backdrop the picture of what lies behind it stands in for the 3D view.
        if (!ui.ShowBackdropPicture(world, frame))
        {
            var camera = world.RenderCamera;
            Raylib.ClearBackground(camera?.ClearColor.ToRaylib() ?? noCamera);
            if (camera is not null) scene.Draw(world, camera, frame);
        }
        long scenePass = Stopwatch.GetTimestamp();
        // Poll between passes: a quick click must not fall between two polls a whole frame apart.
        input.PollNow();
        ui.DrawScreen(world, frame);
        Rlgl.DrawRenderBatchActive();
        long uiPass = Stopwatch.GetTimestamp();
        bool saved = screenshot is null || Screenshot.Save(screenshot);
        Raylib.EndDrawing();
        stats.AddPhases(Stopwatch.GetElapsedTime(start, scenePass).TotalSeconds, Stopwatch.GetElapsedTime(scenePass, uiPass).TotalSeconds,
            Stopwatch.GetElapsedTime(uiPass).TotalSeconds);
        if (frame == 60) Log.Write($"Frame 60: {scene.MeshDrawCalls} mesh draw calls ({scene.TrianglesDrawn} triangles), {scene.MeshesCulled} meshes and {scene.CanvasesCulled} world canvases outside the view, {meshes.Count} meshes on the GPU");
        if (frame % 300 == 0)
        {
            meshes.Evict(frame);
            textures.Evict(frame);
        }
        return saved;
    }

    public void Dispose()
    {
        scene.Dispose();
        ui.Dispose();
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}

/*
 * Turns the lists gathered for a pass into draw calls: meshes are drawn at once, while blobs,
 * sprites and particles are queued as textured quads in rlgl's batch. The methods rely on
 * BeginPass having loaded the camera matrices, the light and the frustum, and each sets the depth
 * mask and culling it needs. Opaque meshes must come first, because the rest is tested against
 * their depth and writes none. DrawTransparent keeps its sorted order while switching between
 * queued sprites, immediate meshes and world canvases.
 */
using System.Numerics;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    // Raylib's cull modes: 0 culls GL front faces (counter-clockwise), 1 culls back faces. The camera's view
    // mirrors x, so outward faces reach the screen clockwise: cull the counter-clockwise ones.
    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;

    /// <summary>
    /// Draws the half-open range from..to: a whole view passes 0 and Count, a spread picture passes
    /// one share, and an empty range draws nothing. The cast below holds because Collect puts only
    /// mesh renderers in the opaque list.
    /// </summary>
    private void DrawOpaque(List<TransparentItem> items, int from, int to, long frame)
    {
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        for (int i = from; i < to; i++)
        {
            // A list kept from an earlier frame may hold a renderer switched off or emptied since.
            var mr = (MeshRenderer)items[i].Component;
            if (mr.IsActiveAndEnabled && mr.Mesh is not null) DrawMesh(mr, frame);
        }
    }

    /// <summary>
    /// Serves opaque and see-through meshes alike: the caller sets the depth mask and turns culling
    /// on, this picks only which winding is culled. A mesh the cache cannot supply is skipped
    /// without counting as culled.
    /// </summary>
    private void DrawMesh(MeshRenderer mr, long frame)
    {
        if (!meshes.TryGet(mr.Mesh!, frame, out var gpu, out var center, out float radius)) return;
        var model = mr.Transform.LocalToWorld;
        // With row vectors, the first three rows of the model matrix are the object's scaled axes,
        // so their lengths are its scales. The bounding sphere grows by the largest: radius 0.5 at
        // scale (1, 2, 3) is tested as 1.5.
        var scale = new Vector3(new Vector3(model.M11, model.M12, model.M13).Length(), new Vector3(model.M21, model.M22, model.M23).Length(),
            new Vector3(model.M31, model.M32, model.M33).Length());
        if (!frustum.Intersects(Vector3.Transform(center, model), radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))))
        {
            MeshesCulled++;
            return;
        }
        var m = mr.Material;
        // A mirrored object (negative scale) flips its winding once more.
        Rlgl.SetCullFace(model.GetDeterminant() < 0 ? CULL_BACK : CULL_FRONT);
        var texture = m?.Texture;
        // One material struct is reused for all meshes, so program, colour and texture are set
        // every time; otherwise a mesh would inherit the previous one's. No material means white,
        // untextured, lit and without emission.
        material.Shader = shader.For(texture is not null, m?.Emission ?? 0f, m?.Unlit == true);
        material.Maps[0].Color = (m?.Color ?? Color.White).ToRaylib();
        material.Maps[0].Texture = texture is not null ? textures.Get(texture, frame) : WhiteTexture;
        Raylib.DrawMesh(gpu, material, model.ToRaylib());
        MeshDrawCalls++;
        TrianglesDrawn += gpu.TriangleCount;
    }

    /// <summary>
    /// Wraps rlgl's built-in white texture, which leaves the colour it is multiplied with
    /// unchanged. rlgl owns it, so nothing here unloads it.
    /// </summary>
    private static Texture2D WhiteTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private void DrawBlobs()
    {
        if (blobs.Count == 0) return;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(blobTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // White vertices leave the blob texture's own colour and alpha as they are.
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var mr in blobs)
        {
            var p = mr.Transform.Position;
            float r = mr.ShadowRadius;
            // Lifted slightly above the object's origin so the quad does not compete for depth
            // with a floor at that height.
            float y = p.Y + 0.015f;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - r, y, p.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + r, y, p.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawTransparent(Camera camera, long frame)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Texture id of the quads now open, or 0 when none are.
        uint run = 0;
        foreach (var item in transparent)
        {
            if (item.Component is SpriteRenderer sr)
            {
                DrawSprite(sr, camera, frame, ref run);
                continue;
            }
            EndQuads(ref run);
            if (item.Component is MeshRenderer mr)
            {
                // Queued quads must reach the GPU before this mesh, which is drawn at once;
                // otherwise sprites sorted behind it would be painted over it.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                DrawMesh(mr, frame);
                Rlgl.DisableBackfaceCulling();
            }
            else if (item.Component is Canvas canvas)
            {
                if (UiRenderer.WorldCanvasVisible(canvas, camera, frustum)) ui.DrawWorldCanvas(canvas, camera, frame);
                else CanvasesCulled++;
            }
        }
        EndQuads(ref run);
    }

    // Sprites in a row with one texture share one run of quads (and one draw call).
    private static void EndQuads(ref uint run)
    {
        if (run == 0) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        run = 0;
    }

    private void DrawSprite(SpriteRenderer sr, Camera camera, long frame, ref uint run)
    {
        var half = sr.Size / 2f;
        var scale = sr.Transform.LossyScale;
        var c = sr.Transform.Position;
        // Half the diagonal times the largest scale gives a sphere that holds the quad at any
        // rotation: size 2×2 at scale 3 gives 1.41 × 3, about 4.24. A culled sprite returns before
        // touching run, so its neighbours can still share one.
        float reach = half.Length() * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (!frustum.Intersects(c, reach)) return;
        Vector3 tl, bl, br, tr;
        if (sr.Billboard)
        {
            // A billboard takes its axes from the camera: the sprite's own rotation is ignored and
            // only its scale counts.
            var right = camera.Transform.Right * (half.X * scale.X);
            var up = camera.Transform.Up * (half.Y * scale.Y);
            tl = c - right + up; bl = c - right - up; br = c + right - up; tr = c + right + up;
        }
        else
        {
            var m = sr.Transform.LocalToWorld;
            tl = Vector3.Transform(new Vector3(-half.X, half.Y, 0), m);
            bl = Vector3.Transform(new Vector3(-half.X, -half.Y, 0), m);
            br = Vector3.Transform(new Vector3(half.X, -half.Y, 0), m);
            tr = Vector3.Transform(new Vector3(half.X, half.Y, 0), m);
        }
        uint id = sr.Sprite is { } t ? textures.Get(t, frame).Id : Rlgl.GetTextureIdDefault();
        // Only a change of texture ends the run. Ids 5, 5, 7, 5 give three runs, since regrouping
        // them would break the back-to-front order.
        if (id != run)
        {
            EndQuads(ref run);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            run = id;
        }
        var col = sr.Color;
        Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
        Vertex(0, 0, tl);
        Vertex(0, 1, bl);
        Vertex(1, 1, br);
        Vertex(1, 0, tr);
    }

    /// <summary>
    /// Particles are neither sorted nor tested against the frustum. They all use the same white
    /// dot, coloured per vertex, so every system fits in one run of quads.
    /// </summary>
    private void DrawParticles(Camera camera)
    {
        if (particles.Count == 0) return;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var camRight = camera.Transform.Right;
        var camUp = camera.Transform.Up;
        Rlgl.SetTexture(dotTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var ps in particles)
        {
            foreach (ref readonly var p in ps.Particles)
            {
                var r = camRight * (p.Size / 2f);
                var u = camUp * (p.Size / 2f);
                var c = p.Color;
                Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                Vertex(0, 0, p.Position - r + u);
                Vertex(0, 1, p.Position - r - u);
                Vertex(1, 1, p.Position + r - u);
                Vertex(1, 0, p.Position + r + u);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(float u, float v, Vector3 p)
    {
        // The coordinate goes first: rlgl stores the current one with the vertex when the position
        // arrives.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

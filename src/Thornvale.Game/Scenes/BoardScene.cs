/*
 * Turns a board layout into the objects of a playable scene. The registered scenes make a match
 * context from their plan and pass it to the main build, which collects what later steps need in
 * one BoardSceneObjects. Order matters there: claim tiles are linked once the buildings stand, the
 * winner's stage takes the sun, and the match takes the end camera. Meshes come from the shared
 * art cache, while game objects and materials are made anew on each build. The ground, tile,
 * scenery and light steps also serve the menu's backdrop, which has no match.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Scenes;

/// <summary>
/// Builds a board scene from its layout: the tiles, the houses and the tower with their signs,
/// the ground and scenery, light, the main camera with the board's music, the winner's stand
/// with its camera, and the match pieces that play on it.
/// </summary>
public static partial class BoardScene
{
    public const string TILE_TAG = "TILE";
    public const string HOUSE_TAG = "HOUSE";
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>Registers "ForestLevel" and "WinterLevel".</summary>
    public static void Register(World world)
    {
        world.RegisterScene<MatchScenePlan>(BoardLayouts.FOREST_SCENE, (w, plan) => Build(w, BoardLayouts.Forest, plan));
        world.RegisterScene<MatchScenePlan>(BoardLayouts.WINTER_SCENE, (w, plan) => Build(w, BoardLayouts.Winter, plan));
    }

    /// <summary>Builds the board scene of <paramref name="layout"/> with the match of <paramref name="plan"/> (an
    /// offline match against bots without one).</summary>
    public static BoardSceneObjects Build(World world, BoardLayout layout, MatchScenePlan? plan = null) =>
        Build(world, layout, MatchContext.FromPlan(world, plan));

    /// <summary>Builds the board scene of <paramref name="layout"/> with <paramref name="match"/>, a match already made.</summary>
    public static BoardSceneObjects Build(World world, BoardLayout layout, MatchContext match)
    {
        // The objects below are created without naming a world, so this one has to be current
        // before the first of them is made.
        world.MakeCurrent();
        // Any board that is not the forest counts as winter, so a third board would get snow,
        // winter music and the winter stand until this test tells it apart.
        bool winter = layout.BoardId != Boards.FOREST;
        // The palette has to follow from the layout alone: cached meshes are keyed by layout and
        // piece name, so a second palette for the same layout would get back meshes coloured by
        // the first.
        var palette = winter ? BoardPalette.Snow : BoardPalette.Forest;
        var objects = new BoardSceneObjects();

        var board = new GameObject("Board");
        BuildGround(board, layout, palette);
        objects.Tiles.AddRange(BuildTiles(board, layout, palette));
        objects.Buildings.AddRange(BuildBuildings(board, layout, winter));
        foreach (var tile in objects.Tiles)
        {
            // Single throws unless exactly one building object bears the name the square gives, so
            // a missing or doubled name in a layout stops the build here instead of leaving a
            // claim tile without its target.
            if (tile.claimZone)
                tile.claimTarget = objects.Buildings.Single(b => b.Name == layout.SquareAt(tile.X, tile.Z)!.Building).GetComponent<ClaimTarget>();
        }

        BuildScenery(board, layout, palette);
        objects.MainCamera = BuildMainCamera(layout, palette, winter);
        objects.Sun = BuildLight(palette);
        (objects.Stand, objects.EndCamera) = BuildStand(winter, palette, objects.Sun);
        // Comes last because it reads the end camera from objects and adds the HUD, templates and
        // match logic to the same instance.
        BuildMatch(world, layout, objects, match);
        return objects;
    }

    /// <summary>
    /// The colours are built into the meshes from the palette, so the blocks share one white
    /// material; the index only gives each block its own name.
    /// </summary>
    private static void BuildGround(GameObject board, BoardLayout layout, BoardPalette palette)
    {
        var ground = new GameObject("Ground", board);
        var groundMaterial = new Material("ground", Color.White);
        int i = 0;
        foreach (var mesh in GroundMeshes(layout, palette))
        {
            var block = new GameObject($"Ground{i++}", ground).AddComponent<MeshRenderer>();
            block.Mesh = mesh;
            block.Material = groundMaterial;
        }

        var water = new GameObject("Water", board).AddComponent<MeshRenderer>();
        water.Mesh = WaterMesh(layout, palette);
        water.Material = new Material("water", Color.White) { Emission = 0.05f };
    }

    private static void BuildScenery(GameObject board, BoardLayout layout, BoardPalette palette)
    {
        var scenery = new GameObject("Scenery", board);
        var material = new Material("scenery", Color.White);
        int i = 0;
        foreach (var mesh in SceneryMeshes(layout, palette))
        {
            var part = new GameObject($"Scenery{i++}", scenery).AddComponent<MeshRenderer>();
            part.Mesh = mesh;
            part.Material = material;
        }

        // The start pads are one mesh for both boards, made without a layout or palette, unlike
        // the scattered scenery beside them.
        var pads = new GameObject("StartPads", scenery).AddComponent<MeshRenderer>();
        pads.Mesh = BoardArtCache.StartPads;
        pads.Material = material;
    }

    private static List<Tile> BuildTiles(GameObject board, BoardLayout layout, BoardPalette palette)
    {
        var tilesRoot = new GameObject("Tiles", board);
        var rims = RimMesh(layout, palette);
        var tiles = new List<Tile>(layout.Squares.Count);
        foreach (var square in layout.Squares)
        {
            var go = new GameObject($"Tile ({square.X}, {square.Z})", tilesRoot) { Tag = TILE_TAG };
            go.Transform.Position = new Vector3(square.X, 0, square.Z);
            var collider = go.AddComponent<BoxCollider>();
            // The collider spans the rim's width, not only the face sprite, and is a thin slab 0.1
            // high.
            collider.Size = new Vector3(TileArt.RIM_SIZE, 0.1f, TileArt.RIM_SIZE);

            var face = new GameObject("sprTile", go);
            face.Transform.LocalPosition = new Vector3(0, TileArt.FACE_HEIGHT, 0);
            // A quarter turn about X lays the upright sprite flat on the board, at the face height
            // set above.
            face.Transform.LocalRotation = Angles.Euler(90, 0, 0);
            var sprite = face.AddComponent<SpriteRenderer>();
            sprite.Sprite = BoardArtCache.TileFace;
            sprite.Size = new Vector2(TileArt.FACE_SIZE);

            var tile = go.AddComponent<Tile>();
            tile.sprite = sprite;
            tile.claimZone = square.ClaimZone;
            tile.proximityToFinish = square.ProximityToFinish;
            tiles.Add(tile);
        }

        // All rims in one mesh: two hundred squares, one draw call.
        var rimRenderer = new GameObject("TileRims", tilesRoot).AddComponent<MeshRenderer>();
        // Each rim is already at its square's X and Z inside the mesh, so this object stays at the
        // origin; moving a single tile would leave its rim behind.
        rimRenderer.Mesh = rims;
        rimRenderer.Material = new Material("tile-rims", Color.White);
        return tiles;
    }

    private static Camera BuildMainCamera(BoardLayout layout, BoardPalette palette, bool winter)
    {
        var go = new GameObject("Main Camera") { Tag = MAIN_CAMERA_TAG };
        var (minX, maxX, minZ, maxZ) = layout.Extent;
        // A fixed overview of the whole board until the match takes the camera over.
        go.Transform.Position = new Vector3((minX + maxX) / 2f, 40f, (minZ + maxZ) / 2f);
        // Pitched 90 degrees to look straight down from the middle of the extent (X from 0 to 20
        // puts the camera at 10), then yawed 90 so that the board's X axis runs up and down the
        // screen.
        go.Transform.Rotation = Angles.Euler(90, 90, 0);
        var camera = go.AddComponent<Camera>();
        camera.ClearColor = palette.Sky;
        camera.Far = 400f;
        var music = go.AddComponent<AudioSource>();
        music.Clip = BoardArtCache.Music(winter);
        music.Loop = true;
        music.Volume = 0.45f;
        music.PlayOnAwake = true;
        return camera;
    }

    /// <summary>
    /// The light is returned so that the winner's stage can hold it next to its own stage light;
    /// the menu's backdrop has no stage and drops the result.
    /// </summary>
    private static Light BuildLight(BoardPalette palette)
    {
        var go = new GameObject("Sun");
        go.Transform.Rotation = Angles.Euler(55, 150, 0);
        var light = go.AddComponent<Light>();
        light.Color = palette.Sun;
        light.Ambient = palette.Ambient;
        light.Intensity = 1f;
        return light;
    }
}

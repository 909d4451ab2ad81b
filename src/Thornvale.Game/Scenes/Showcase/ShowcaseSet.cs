/*
 * Assembles the 3D scene under one root object and returns the tappable tile, which the panel
 * needs for its hint. Build lays out the ground and a grid of tiles, then calls one method per
 * prop; nearly all of the visible solids go through Place, which creates the object, its mesh
 * renderer and, if none is given, its material. Positions are fixed and depend on each other: tile
 * tops lie at y = 0.12, and the figure, the turn ring and the coin's shadow are set to that
 * height. Movement comes from components attached here, so nothing needs calling again after
 * Build.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>The gallery's 3D set: ground, a path of tiles, a house with its sign, a figure with a name tag and a
/// turn ring, a die, a spinning coin, a gem throwing sparks, a pond, trees and rocks.</summary>
internal static class ShowcaseSet
{
    /// <summary>
    /// These tints serve both the marked tiles in the grid and the tappable tile's colour list, so
    /// changing one alters both.
    /// </summary>
    public static readonly Color REACHABLE = Color.FromHex("#7CCB6B")!.Value;
    public static readonly Color CLAIM = Color.FromHex("#A678D6")!.Value;

    /// <summary>Builds the set; returns the tile that changes colour when tapped.</summary>
    public static TapColorTile Build()
    {
        var root = new GameObject("Set");
        Place(root, "Ground", ShowcaseMeshes.Slab("Ground", new Vector3(60f, 0.2f, 40f), Color.FromHex("#79B45A")!.Value), new Vector3(1f, 0, 12f));
        // The surface lies at y = 0.012, just above the ground, so the two do not flicker
        // together. The tiles cover x = -0.45 to 3.45 and z = -1.95 to 0.95; the path shows 0.2
        // beyond them on each side and through the 0.1 gaps.
        Place(root, "Path", ShowcaseMeshes.Slab("Path", new Vector3(4.3f, 0.02f, 3.3f), Color.FromHex("#B89A6E")!.Value), new Vector3(1.5f, 0.012f, -0.5f));

        var tile = ShowcaseMeshes.Tile("Tile", ShowcaseMeshes.TILE_TOP, ShowcaseMeshes.TILE_RIM);
        // Shared by the plain tiles. The marked ones below are given a new material, since
        // recolouring this one would tint every tile that uses it.
        var tileMaterial = new Material("Tile", Color.White);
        TapColorTile? tapTile = null;
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 4; x++)
            {
                var pos = new Vector3(x, 0, z - 1.5f);
                // This cell gets the tappable tile instead of a plain one, so `continue` keeps a
                // second tile from being placed on the same spot.
                if (x == 3 && z == 1)
                {
                    tapTile = TappableTile(root, tile, pos);
                    continue;
                }
                var t = Place(root, $"Tile {x},{z}", tile, pos, tileMaterial);
                if (x == 0 && z == 2) t.GetComponent<MeshRenderer>()!.Material = new Material("Reachable", REACHABLE);
                if (x == 3 && z == 0) t.GetComponent<MeshRenderer>()!.Material = new Material("Claim", CLAIM);
            }

        // The front of the plinth comes to z = 1.9 - 0.76 = 1.14, level with the back edge of the
        // path at 1.15.
        BuildHouse(root, new Vector3(1.5f, 0, 1.9f));
        // Stands on the tile at x = 1, z = 0: y = 0.12 is the tile's top.
        BuildFigure(root, new Vector3(1f, 0.12f, -1.5f));
        BuildCoin(root, new Vector3(3f, 0.75f, -1.5f));
        BuildDie(root, new Vector3(-0.55f, 0.28f, -2.2f));
        BuildGem(root, new Vector3(4.6f, 0, -0.6f));

        var water = Place(root, "Pond", ShowcaseMeshes.Disc("Pond", 0.85f, Color.White), new Vector3(4.9f, 0.005f, -2.3f),
            new Material("Water", new Color(0.35f, 0.62f, 0.85f, 0.78f)) { Emission = 0.15f });
        // Stretches the disc into an oval, about 2.2 by 1.5.
        water.Transform.LocalScale = new Vector3(1.3f, 1f, 0.9f);

        var round = ShowcaseMeshes.RoundTree();
        var pine = ShowcaseMeshes.Pine();
        var rock = ShowcaseMeshes.Rock();
        Tree(root, round, new Vector3(-0.6f, 0, 2.3f), 1.1f);
        Tree(root, pine, new Vector3(3.6f, 0, 2.6f), 1.2f);
        Tree(root, pine, new Vector3(4.4f, 0, 1.4f), 0.9f);
        Tree(root, round, new Vector3(-1.6f, 0, 0.6f), 0.9f);
        Tree(root, pine, new Vector3(5.6f, 0, 0.2f), 1.3f);
        Tree(root, round, new Vector3(0.4f, 0, 3.6f), 1.3f);
        // Rock meshes are centred on their origin, so at y = 0.05 each stone is partly sunk; this
        // one reaches 0.144 - 0.05, about 0.09, below the ground.
        Place(root, "Rock", rock, new Vector3(-0.5f, 0.05f, 0.5f)).Transform.LocalScale = new Vector3(0.8f);
        Place(root, "Rock", rock, new Vector3(3.9f, 0.05f, -2.9f));
        Place(root, "Rock", rock, new Vector3(2.9f, 0.05f, 2.6f)).Transform.LocalScale = new Vector3(0.6f);
        // Not null as long as the grid contains x = 3, z = 1; a smaller grid would return null
        // despite the operator.
        return tapTile!;
    }

    /// <summary>
    /// The position is relative to the parent. Without a material the object gets its own white
    /// one, which lets the mesh's vertex colours show as they are.
    /// </summary>
    private static GameObject Place(GameObject parent, string name, Mesh mesh, Vector3 position, Material? material = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material ?? new Material(name, Color.White);
        return go;
    }

    private static TapColorTile TappableTile(GameObject parent, Mesh tile, Vector3 pos)
    {
        // Kept out of the shared tile material because TapColorTile receives it to recolour. The
        // mesh's top is white, so the material alone decides the top's colour.
        var material = new Material("TapTile", ShowcaseMeshes.TILE_TOP);
        var go = Place(parent, "Tap Tile", ShowcaseMeshes.Tile("TapTile", Color.White, ShowcaseArt.GOLD), pos, material);
        var box = go.AddComponent<BoxCollider>();
        // Centre 0.06 with height 0.12 covers y = 0 to 0.12, exactly the tile's body; the collider
        // must change with the mesh.
        box.Center = new Vector3(0, 0.06f, 0);
        box.Size = new Vector3(0.9f, 0.12f, 0.9f);
        var sparks = new GameObject("Tap Sparks", go);
        sparks.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.BurstCount = 18;
        ps.Speed = 1.6f;
        ps.StartColor = new Color(1f, 1f, 0.8f);
        ps.EndColor = new Color(0.7f, 0.9f, 1f, 0f);
        var tap = go.AddComponent<TapColorTile>();
        tap.Material = material;
        // The first entry equals the material's starting colour, so index 0 describes the tile
        // before any tap. The panel's hint shows this list's length.
        tap.Colors = [ShowcaseMeshes.TILE_TOP, REACHABLE, CLAIM, ShowcaseArt.GOLD];
        tap.Burst = ps;
        return tap;
    }

    private static void BuildHouse(GameObject parent, Vector3 pos)
    {
        var house = Place(parent, "House", ShowcaseMeshes.House(), pos);
        var mr = house.GetComponent<MeshRenderer>()!;
        mr.ShadowBlob = true;
        mr.ShadowRadius = 1.25f;
        // The zero offset sets the windows into the front wall, since both meshes share one frame.
        // They are a separate object so that only they glow, through a material with its own
        // emission.
        Place(house, "Windows", ShowcaseMeshes.Windows(), Vector3.Zero, new Material("Lamplight", Color.White) { Emission = 0.9f });

        var sign = Canvas.CreateWorld("Sign", new Vector2(300, 84), 380f, house);
        // Below the eaves, which hide anything higher from the board's side.
        sign.Transform.LocalPosition = new Vector3(0, 0.84f, -0.74f);
        var board = new GameObject("panelSign", sign.GameObject);
        board.AddComponent<RectTransform>().Fill();
        var img = board.AddComponent<Image>();
        img.Color = Color.FromHex("#4A2F1C")!.Value;
        img.CornerRadius = 18;
        img.BorderColor = ShowcaseArt.GOLD;
        img.BorderWidth = 4;
        var label = new GameObject("txtSign", sign.GameObject);
        label.AddComponent<RectTransform>().Fill(6);
        var text = label.AddComponent<Text>();
        text.Content = "The Inn";
        text.FontSize = 54;
        text.Bold = true;
        text.Color = Color.FromHex("#FFE3A0")!.Value;
    }

    private static void BuildFigure(GameObject parent, Vector3 pos)
    {
        var blue = Color.FromHex("#3C6FD8")!.Value;
        // The ring, name tag and marker below are added to the parent, not to the figure, so they
        // take neither its 200-degree turn nor its bobbing.
        var fig = Place(parent, "Figure", ShowcaseMeshes.Figure(blue, ShowcaseArt.GOLD), pos);
        fig.Transform.Rotation = Angles.Yaw(200f);
        var mr = fig.GetComponent<MeshRenderer>()!;
        mr.ShadowBlob = true;
        mr.ShadowRadius = 0.42f;
        fig.AddComponent<Bob>();
        // The turn ring under the figure ignores the light, like a marker painted on the board.
        Place(parent, "Turn Ring", ShowcaseMeshes.Ring("TurnRing", 0.36f, 0.44f, ShowcaseArt.GOLD), pos + new Vector3(0, 0.005f, 0),
            new Material("TurnRing", Color.White) { Unlit = true });

        var tag = Canvas.CreateWorld("Name Tag", new Vector2(460, 80), 400f, parent);
        tag.Billboard = true;
        tag.Transform.LocalPosition = pos + new Vector3(0, 1.7f, 0);
        var label = new GameObject("txtName", tag.GameObject);
        label.AddComponent<RectTransform>().Fill();
        var text = label.AddComponent<Text>();
        text.Content = "Blue Knight";
        text.FontSize = 58;
        text.Bold = true;
        text.Color = Color.FromHex("#9CC3FF")!.Value;
        text.OutlineColor = new Color(0.05f, 0.07f, 0.15f, 0.9f);

        var marker = new GameObject("sprTurn", parent);
        // Sits just above the hat, whose tip is at 1.02 + 0.34 = 1.36, and below the name tag at
        // 1.7.
        marker.Transform.LocalPosition = pos + new Vector3(0, 1.42f, 0);
        var sr = marker.AddComponent<SpriteRenderer>();
        sr.Sprite = ShowcaseArt.Sparkle();
        sr.Billboard = true;
        sr.Size = new Vector2(0.32f, 0.32f);
        sr.Color = new Color(1f, 0.95f, 0.6f);
        marker.AddComponent<Bob>().Height = 0.1f;
    }

    // A textured mesh: the same face on all six sides, turning slowly.
    private static void BuildDie(GameObject parent, Vector3 pos)
    {
        // White vertices and a white material leave the texture's colours unchanged.
        var die = Place(parent, "Die", new MeshBuilder().Box(Vector3.Zero, new Vector3(0.46f), Color.White).ToMesh("Die"), pos,
            new Material("Die", Color.White) { Texture = ShowcaseArt.DieFace() });
        // The starting tilt keeps the die from standing square to the board; at 35 degrees a
        // second a full turn takes about 10 seconds.
        die.Transform.Rotation = Angles.Euler(20f, 30f, 10f);
        var spin = die.AddComponent<Spin>();
        spin.Axis = new Vector3(0.3f, 1f, 0.2f);
        spin.DegreesPerSecond = 35f;
        var mr = die.GetComponent<MeshRenderer>()!;
        mr.ShadowBlob = true;
        mr.ShadowRadius = 0.34f;
    }

    private static void BuildCoin(GameObject parent, Vector3 pos)
    {
        var coin = new GameObject("sprCoin", parent);
        coin.Transform.LocalPosition = pos;
        var sr = coin.AddComponent<SpriteRenderer>();
        sr.Sprite = ShowcaseArt.Coin();
        sr.Size = new Vector2(0.55f, 0.55f);
        coin.AddComponent<Spin>().DegreesPerSecond = 120f;
        // The blob shadow is a setting of MeshRenderer, which the sprite coin lacks, so a separate
        // object carries it. It lies on the tile top at 0.12 while the coin hangs at 0.75, and it
        // stays still as the coin spins.
        var blob = new GameObject("Coin Shadow", parent);
        blob.Transform.LocalPosition = new Vector3(pos.X, 0.12f, pos.Z);
        var mr = blob.AddComponent<MeshRenderer>();
        // An empty mesh gives the renderer no triangles to draw, which leaves just the shadow.
        mr.Mesh = new Mesh("None");
        mr.ShadowBlob = true;
        mr.ShadowRadius = 0.3f;
    }

    private static void BuildGem(GameObject parent, Vector3 pos)
    {
        var pedestal = Place(parent, "Pedestal", ShowcaseMeshes.Crystal(), pos);
        pedestal.GetComponent<MeshRenderer>()!.ShadowBlob = true;
        // The gem is 0.352 from centre to tip, so at 0.68 its lower point rests about 0.03 above
        // the pedestal's top at 0.3.
        var gem = Place(pedestal, "Gem", ShowcaseMeshes.Gem(), new Vector3(0, 0.68f, 0),
            new Material("Gem", Color.FromHex("#7FE3FF")!.Value) { Emission = 0.55f });
        gem.AddComponent<Spin>().DegreesPerSecond = 60f;
        gem.AddComponent<Bob>().Height = 0.12f;
        // Attached to the pedestal, not the gem, so the emitter neither spins nor bobs.
        var sparks = new GameObject("Sparks", pedestal);
        sparks.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.BurstCount = 30;
        ps.StartColor = new Color(0.7f, 0.95f, 1f);
        // Zero alpha at the end lets the sparks fade out instead of vanishing at once.
        ps.EndColor = new Color(0.5f, 0.6f, 1f, 0f);
        ps.Gravity = -2f;
        sparks.AddComponent<BurstLoop>();
    }

    private static void Tree(GameObject parent, Mesh mesh, Vector3 pos, float scale)
    {
        var t = Place(parent, "Tree", mesh, pos);
        t.Transform.LocalScale = new Vector3(scale);
        var mr = t.GetComponent<MeshRenderer>()!;
        mr.ShadowBlob = true;
        // The radius is set apart from the transform's scale, so it is multiplied here to suit the
        // tree: 0.66 at scale 1.2, 0.495 at 0.9.
        mr.ShadowRadius = 0.55f * scale;
    }
}

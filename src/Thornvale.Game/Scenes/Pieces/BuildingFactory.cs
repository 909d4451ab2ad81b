using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Pieces;

/// <summary>
/// Builds houses and the treasure tower for a board scene: the model, a front sign over the door and a top sign
/// for the overview (hidden at start), each a tinted plaque with a world-space canvas carrying the captions
/// "txtClaimedBy", the tower's dice "imgRollAmount1–3" and the house's land picture "imgLandTile1". The root is
/// tagged "HOUSE" and carries the <see cref="ClaimTarget"/> and its audio source. Local +z is the door side:
/// turn the root (or use <see cref="FaceToward"/>) so it looks at the claim square; the top sign stays
/// flat to the overview camera by itself.
/// </summary>
public static class BuildingFactory
{
    public const string TAG = "HOUSE";

    /// <summary>Sign canvases are 200 × 150 units; the dice sit at y = −50 in them.</summary>
    public static readonly Vector2 SIGN_CANVAS = new(200, 150);

    public static ClaimTarget CreateHouse(string name, GameObject? parent = null, Mesh? model = null,
        float frontZ = BuildingMeshes.HOUSE_FRONT_Z, float signY = BuildingMeshes.HOUSE_SIGN_Y, float topY = BuildingMeshes.HOUSE_TOP_Y)
    {
        var ct = Root(name, parent, model ?? BuildingMeshes.HouseMesh, 0.75f);
        ct.finishClaim = false;
        var front = Sign(ct.GameObject, "sprImageFront", new Vector3(0, signY, frontZ + 0.02f), 0.42f);
        front.Transform.LocalRotation = Angles.Yaw(180f);
        Caption(front, 0f);
        var top = Sign(ct.GameObject, "sprImageTop", new Vector3(0, topY, 0), 1.1f);
        LieFlat(top);
        Caption(top, 38f);
        var land = UiImage(top, "imgLandTile1", new Vector2(0, -28), new Vector2(120, 80));
        land.Sprite = SignArt.LandImage;
        top.GameObject.SetActive(false);
        return ct;
    }

    public static ClaimTarget CreateTower(string name = "Tower", GameObject? parent = null, Mesh? model = null,
        float frontZ = BuildingMeshes.TOWER_RADIUS, float signY = BuildingMeshes.TOWER_SIGN_Y, float topY = BuildingMeshes.TOWER_TOP_Y)
    {
        var ct = Root(name, parent, model ?? BuildingMeshes.TowerMesh, 0.95f);
        ct.finishClaim = true;
        var front = Sign(ct.GameObject, "sprImageFront", new Vector3(0, signY, frontZ + 0.04f), 0.8f);
        front.Transform.LocalRotation = Angles.Yaw(180f);
        Caption(front, 38f);
        Dice(front);
        var top = Sign(ct.GameObject, "sprImageTop", new Vector3(0, topY, 0), 2.0f);
        LieFlat(top);
        Caption(top, 38f);
        Dice(top);
        top.GameObject.SetActive(false);
        return ct;
    }

    /// <summary>Turns a building so its door looks at the board square (x, z).</summary>
    public static void FaceToward(ClaimTarget building, int x, int z)
    {
        var d = new Vector3(x, 0, z) - building.Transform.Position;
        if (d.LengthSquared() > 1e-6f) building.Transform.Rotation = Angles.Yaw(MathF.Atan2(d.X, d.Z) * Angles.RAD2DEG);
    }

    private static ClaimTarget Root(string name, GameObject? parent, Mesh model, float shadow)
    {
        var root = new GameObject(name, parent) { Tag = TAG };
        var body = new GameObject("Model", root);
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = model;
        mr.Material = new Material(name + "_mat", Color.White);
        mr.ShadowBlob = true;
        mr.ShadowRadius = shadow;
        root.AddComponent<AudioSource>();
        var ct = root.AddComponent<ClaimTarget>();
        ct.acUnlock = PieceSounds.UnlockChime;
        return ct;
    }

    private static SpriteRenderer Sign(GameObject root, string name, Vector3 at, float width)
    {
        var go = new GameObject(name, root);
        go.Transform.LocalPosition = at;
        var spr = go.AddComponent<SpriteRenderer>();
        spr.Sprite = SignArt.PlaqueImage;
        spr.Size = new Vector2(width, width * 0.75f);
        var canvas = Canvas.CreateWorld(name + "Canvas", SIGN_CANVAS, SIGN_CANVAS.X / width, go);
        // Just in front of the plaque (sprites face −z).
        canvas.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        return spr;
    }

    private static void LieFlat(SpriteRenderer sign)
    {
        sign.Transform.Rotation = GameLogicCtrl.OVERVIEW_ROTATION;
        sign.GameObject.AddComponent<FlatToOverview>();
    }

    private static void Caption(SpriteRenderer sign, float y)
    {
        var canvas = sign.GameObject.Transform.GetChild(0).GameObject;
        var go = new GameObject("txtClaimedBy", canvas);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(0, y), new Vector2(176, y == 0 ? 110 : 56));
        var t = go.AddComponent<Text>();
        t.FontSize = 26;
        t.Bold = true;
        t.ShrinkToFit = true;
        t.OutlineColor = new Color(0, 0, 0, 0.8f);
    }

    private static void Dice(SpriteRenderer sign)
    {
        for (int i = 1; i <= 3; i++) UiImage(sign, "imgRollAmount" + i, new Vector2(ClaimTarget.DiceX(3, i - 1), ClaimTarget.DICE_Y), new Vector2(50, 50));
    }

    private static Image UiImage(SpriteRenderer sign, string name, Vector2 at, Vector2 size)
    {
        var canvas = sign.GameObject.Transform.GetChild(0).GameObject;
        var go = new GameObject(name, canvas);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f), at, size);
        var image = go.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}

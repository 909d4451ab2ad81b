using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes.Layouts;

namespace Thornvale.Game.Scenes;

public static partial class BoardScene
{
    const float SIGN_CANVAS_WIDTH = 240f;
    const float SIGN_CANVAS_HEIGHT = 160f;
    const float DICE_SIZE = 52f;

    static List<GameObject> BuildBuildings(GameObject board, BoardLayout layout, bool winter)
    {
        var root = new GameObject("Buildings", board);
        var material = new Material("buildings", Color.White);
        var list = new List<GameObject>();
        int variant = 0;
        foreach (var b in layout.Buildings)
        {
            var go = new GameObject(b.Name, root) { Tag = HOUSE_TAG };
            go.Transform.Position = new Vector3(b.X, 0, b.Z);
            go.Transform.Rotation = Angles.Yaw(b.Yaw);
            var model = new GameObject("Model", go).AddComponent<MeshRenderer>();
            model.Mesh = b.IsTower ? BuildingArt.Tower(winter) : BuildingArt.House(variant++, winter);
            model.Material = material;
            model.ShadowBlob = true;
            model.ShadowRadius = b.IsTower ? 0.95f : 0.7f;
            go.AddComponent<AudioSource>();
            var target = go.AddComponent<ClaimTarget>();
            target.finishClaim = b.IsTower;
            target.SpawnX = b.SpawnX;
            target.SpawnZ = b.SpawnZ;
            target.acUnlock = PieceSounds.UnlockChime;

            if (b.IsTower)
            {
                AddFrontSign(go, new Vector3(0, BuildingArt.TOWER_SIGN_Y, BuildingArt.TOWER_FRONT_Z + 0.05f), 1.05f, tower: true);
                AddTopSign(go, new Vector3(0, BuildingArt.TOWER_TOP_Y + 1f, -1.0f), 2.4f, tower: true);
            }
            else
            {
                AddFrontSign(go, new Vector3(0, BuildingArt.HOUSE_GABLE_Y - 0.04f, BuildingArt.HOUSE_FRONT_Z + 0.03f), 0.5f, tower: false);
                AddTopSign(go, new Vector3(0, 2.0f, -0.5f), 1.2f, tower: false);
            }

            list.Add(go);
        }

        return list;
    }

    /// <summary>The sign over the door, facing the claim tile, with the ownership caption (and the tower's dice).</summary>
    static void AddFrontSign(GameObject building, Vector3 at, float width, bool tower)
    {
        var sign = new GameObject("sprImageFront", building);
        sign.Transform.LocalPosition = at;
        sign.Transform.LocalRotation = Angles.Yaw(180);  // sprites show their −z side: turn it to the claim tile
        AddSignFace(sign, width, tower, top: false);
    }

    /// <summary>
    /// The sign floating above and behind the building (so it never hides the claim tile from
    /// the overview), turned like the overview camera so its text reads upright.
    /// </summary>
    static void AddTopSign(GameObject building, Vector3 at, float width, bool tower)
    {
        var sign = new GameObject("sprImageTop", building);
        sign.Transform.LocalPosition = at;
        sign.Transform.Rotation = Angles.Euler(90, 90, 0);
        AddSignFace(sign, width, tower, top: true);
    }

    static void AddSignFace(GameObject sign, float width, bool tower, bool top)
    {
        float height = width * SIGN_CANVAS_HEIGHT / SIGN_CANVAS_WIDTH;
        var sprite = sign.AddComponent<SpriteRenderer>();
        sprite.Sprite = BoardArtCache.SignBoard;
        sprite.Size = new Vector2(width, height);
        sprite.Color = new Color(0.34117648f, 0.34117648f, 0.34117648f);

        var canvas = Canvas.CreateWorld(top ? "cnvTop" : "cnvFront", new Vector2(SIGN_CANVAS_WIDTH, SIGN_CANVAS_HEIGHT), SIGN_CANVAS_WIDTH / width, sign);
        canvas.Transform.LocalPosition = new Vector3(0, 0, -0.01f);

        var caption = new GameObject("txtClaimedBy", canvas.GameObject).AddComponent<Text>();
        caption.Content = tower ? "Treasure tower" : "Unclaimed house";
        caption.FontSize = tower ? 30 : 34;
        caption.Bold = true;
        caption.ShrinkToFit = true;
        caption.OutlineColor = new Color(0, 0, 0, 0.6f);
        var captionRect = caption.RectTransform;
        if (tower)
            captionRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 34), new Vector2(210, 70));
        else if (top)
            captionRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -46), new Vector2(220, 56));
        else
            captionRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 130));

        if (top && !tower)
        {
            var land = new GameObject("imgLandTile", canvas.GameObject).AddComponent<Image>();
            land.Sprite = BoardArtCache.Land;
            land.PreserveAspect = true;
            land.RaycastTarget = false;
            land.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 18), new Vector2(92, 92));
        }

        if (tower)
        {
            // The tower lays its target dice out itself; they start at the three-dice places.
            for (int i = 1; i <= 3; i++)
            {
                var die = new GameObject($"imgRollAmount{i}", canvas.GameObject).AddComponent<Image>();
                die.RaycastTarget = false;
                die.CornerRadius = 8;
                die.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 60, -50), new Vector2(DICE_SIZE, DICE_SIZE));
            }
        }
    }
}

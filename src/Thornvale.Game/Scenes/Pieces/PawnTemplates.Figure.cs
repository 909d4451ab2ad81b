/*
 * Builds the visible tree of a pawn under a root that already carries its control and poser
 * components. Assemble calls BuildFigure first and BuildMarkers second, because the team badge
 * hangs on the model that BuildFigure stores in the poser. BuildFigure makes the jointed body,
 * head, limbs, weapon and shield, and ends with BuildEffects for the dizzy stars and sleep marks.
 * Both builders hand their results over through fields and lists of the two components, so a part
 * left unassigned there is out of their reach. Things shown only in some states are built here
 * too, but start inactive.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Pieces;

public static partial class PawnTemplates
{
    // Above the power-up icon (which reaches about 1.35) and small, so it hides no square behind the pawn.
    public const float TEAM_BADGE_Y = 1.5f;
    /// <summary>
    /// The badge spans 1.36 to 1.64 in height, just above the icon's top edge at 1.16 + 0.19 =
    /// 1.35.
    /// </summary>
    public const float TEAM_BADGE_SIZE = 0.28f;

    /// <summary>
    /// Each of these materials is created on first use and then shared by every pawn, so changing
    /// one in place would recolour them all.
    /// </summary>
    private static readonly Lazy<Material> skinMaterial = new(() => new Material("pawn_skin", Color.White));
    private static readonly Lazy<Material> hatMaterial = new(() => new Material("pawn_hat", Color.White));
    /// <summary>
    /// Worn by the body, cape, limbs, weapon and shield until SetMaterials is called with the
    /// team's materials.
    /// </summary>
    private static readonly Lazy<Material> unsetMaterial = new(() => new Material("pawn_unset", Color.White));

    private static void BuildFigure(GameObject root, int m, PlayerPawnCtrl pawn, PawnPoser poser)
    {
        var model = new GameObject("Model", root);
        poser.model = model.Transform;
        var body = Part("Body", model, PawnMeshes.Body, unsetMaterial.Value, Vector3.Zero);
        body.ShadowBlob = true;
        body.ShadowRadius = 0.32f;
        pawn.body = body;
        // Only models 3 and 4, King and Ranger in MODEL_NAMES, get a cape. It joins the limbs list
        // although it has no pivot.
        if (m is 3 or 4) poser.limbs.Add(Part("Cape", model, PawnMeshes.Cape, unsetMaterial.Value, Vector3.Zero));

        // The pivot sits at the hip and the mesh hangs from it at zero offset, so turning the
        // pivot swings the leg about its top end.
        poser.legL = Pivot("LegL", model, new Vector3(-0.085f, PawnMeshes.HIP_Y, 0));
        poser.legR = Pivot("LegR", model, new Vector3(0.085f, PawnMeshes.HIP_Y, 0));
        poser.limbs.Add(Part("LegLMesh", poser.legL.GameObject, PawnMeshes.Leg, unsetMaterial.Value, Vector3.Zero));
        poser.limbs.Add(Part("LegRMesh", poser.legR.GameObject, PawnMeshes.Leg, unsetMaterial.Value, Vector3.Zero));

        poser.head = Pivot("Head", model, new Vector3(0, PawnMeshes.NECK_Y, 0));
        // Head and hat stay out of poser.limbs, unlike the arms, legs and cape, and are built with
        // their own materials.
        Part("HeadMesh", poser.head.GameObject, PawnMeshes.Head, skinMaterial.Value, Vector3.Zero);
        Part("Hat", poser.head.GameObject, PawnMeshes.Hat(m), hatMaterial.Value, Vector3.Zero);

        poser.armR = Pivot("ArmR", model, new Vector3(PawnMeshes.SHOULDER_X, PawnMeshes.SHOULDER_Y, 0));
        poser.limbs.Add(Part("ArmRMesh", poser.armR.GameObject, PawnMeshes.Arm, unsetMaterial.Value, Vector3.Zero));
        // The grip is the hand; the poser turns it so the weapon is held upright, swung or raised.
        poser.weaponGrip = Pivot("Grip", poser.armR.GameObject, new Vector3(0, -PawnMeshes.ARM_LENGTH + 0.02f, 0.01f));
        poser.weaponGrip.LocalRotation = Angles.Euler(PawnPose.Rest.WeaponEuler);
        pawn.weapon = Part("Weapon", poser.weaponGrip.GameObject, PawnMeshes.Weapon(m), unsetMaterial.Value, Vector3.Zero);

        poser.armL = Pivot("ArmL", model, new Vector3(-PawnMeshes.SHOULDER_X, PawnMeshes.SHOULDER_Y, 0));
        poser.limbs.Add(Part("ArmLMesh", poser.armL.GameObject, PawnMeshes.Arm, unsetMaterial.Value, Vector3.Zero));
        // Parented to the arm's pivot, so the shield follows every swing of the left arm.
        var shield = Part("Shield", poser.armL.GameObject, PawnMeshes.Shield, unsetMaterial.Value, new Vector3(-0.04f, -PawnMeshes.ARM_LENGTH + 0.06f, 0.06f));
        shield.Transform.LocalRotation = Angles.Euler(40f, -25f, 0f);
        pawn.shield = shield;
        var emblem = new GameObject("sprShieldEmblem", shield.GameObject);
        emblem.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        // Sprites face −z, so the half turn makes the emblem look outward along the shield's +z,
        // 0.05 in front of it.
        emblem.Transform.LocalRotation = Angles.Yaw(180f);
        var es = emblem.AddComponent<SpriteRenderer>();
        es.Size = new Vector2(0.17f);
        es.SortingOrder = 2;
        // No sprite is set here. This is the first of four entries in the list; BuildMarkers adds
        // the three on the pointer.
        poser.emblems.Add(es);

        BuildEffects(model, poser);
    }

    private static void BuildEffects(GameObject model, PawnPoser poser)
    {
        var stars = new GameObject("Stars", model);
        stars.Transform.LocalPosition = new Vector3(0, PawnMeshes.NECK_Y + 0.46f, 0);
        for (int i = 0; i < 3; i++)
        {
            var s = new GameObject("Star" + i, stars);
            // Spaces the stars 120° apart on a circle of radius 0.22, each 0.02 higher than the
            // last: star 1 lands at about (0.19, 0.02, −0.11).
            float a = i * MathF.Tau / 3f;
            s.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 0.22f, 0.02f * i, MathF.Cos(a) * 0.22f);
            var spr = s.AddComponent<SpriteRenderer>();
            spr.Sprite = PawnArt.StarImage;
            spr.Size = new Vector2(0.14f);
            spr.Billboard = true;
            spr.SortingOrder = 3;
        }
        stars.SetActive(false);
        poser.stars = stars;

        var zs = new GameObject("SleepZ", model);
        zs.Transform.LocalPosition = new Vector3(0, PawnMeshes.NECK_Y + 0.25f, 0);
        // All three marks start at the same point, since none is given an offset here.
        for (int i = 0; i < 3; i++)
        {
            var z = new GameObject("Z" + i, zs);
            var spr = z.AddComponent<SpriteRenderer>();
            spr.Sprite = PawnArt.SleepImage;
            spr.Size = new Vector2(0.16f);
            spr.Billboard = true;
            spr.SortingOrder = 3;
        }
        zs.SetActive(false);
        poser.sleepZ = zs;
    }

    private static void BuildMarkers(GameObject root, PlayerPawnCtrl pawn, PawnPoser poser)
    {
        var pointer = new GameObject("sprPointer", root);
        pointer.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        // Lays the pointer flat on the ground, so its local x and y run along the board. The
        // emblem ring below is therefore laid out in x and y, and takes on the pointer's scale.
        pointer.Transform.LocalRotation = Angles.Euler(90f, 0f, 0f);
        pointer.Transform.LocalScale = new Vector3(PlayerPawnCtrl.POINTER_SCALE);
        var ps = pointer.AddComponent<SpriteRenderer>();
        ps.Sprite = PawnArt.PointerImage;
        ps.Size = new Vector2(2.6f);
        ps.SortingOrder = 1;
        pawn.sprPointer = ps;
        for (int i = 0; i < 3; i++)
        {
            var e = new GameObject("sprPointerEmblem" + i, pointer);
            float a = i * MathF.Tau / 3f;
            // An emblem reaches 1.02 + 0.25 = 1.27 from the centre along an axis, inside the
            // pointer's half width of 1.3.
            e.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 1.02f, MathF.Cos(a) * 1.02f, -0.01f);
            var es = e.AddComponent<SpriteRenderer>();
            es.Size = new Vector2(0.5f);
            es.SortingOrder = 2;
            poser.emblems.Add(es);
        }

        var target = new GameObject("sprTarget", root);
        target.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var ts = target.AddComponent<SpriteRenderer>();
        ts.Sprite = PawnArt.TargetImage;
        ts.Size = new Vector2(0.5f);
        ts.Billboard = true;
        // The target shares the badge's height of 1.5, so it takes a higher sorting order than the
        // badge's 3.
        ts.SortingOrder = 4;
        target.SetActive(false);
        pawn.sprTarget = ts;

        // A small badge of the team's mark above the head, clear of the power-up icon below it; it faces the
        // camera, so the team reads from every view. It rides on the model, so it jumps, topples and fades with it.
        var badge = new GameObject("sprTeamBadge", poser.model?.GameObject ?? root);
        badge.Transform.LocalPosition = new Vector3(0, TEAM_BADGE_Y, 0);
        var bs = badge.AddComponent<SpriteRenderer>();
        bs.Size = new Vector2(TEAM_BADGE_SIZE);
        bs.Billboard = true;
        bs.SortingOrder = 3;
        poser.teamBadge = bs;

        // The third argument is canvas units per world unit: 100 units at 100 / 0.38 give a panel
        // 0.38 wide.
        var canvas = Canvas.CreateWorld("powerupCanvas", new Vector2(100, 100), 100f / 0.38f, root);
        canvas.Billboard = true;
        canvas.Transform.LocalPosition = new Vector3(0, 1.16f, 0);
        var frame = new GameObject("imgPowerupFrame", canvas.GameObject);
        frame.AddComponent<RectTransform>().Fill();
        var fi = frame.AddComponent<Image>();
        fi.Color = new Color(0.08f, 0.07f, 0.1f, 0.75f);
        // Half the canvas's 100 units, which rounds the square frame into a disc.
        fi.CornerRadius = 50;
        fi.RaycastTarget = false;
        // The icon is not stored in any field here, so its name must stay the shared constant for
        // it to be found.
        var icon = new GameObject(PlayerPawnCtrl.POWERUP_ICON_NAME, frame);
        icon.AddComponent<RectTransform>().Fill(4);
        var ii = icon.AddComponent<Image>();
        ii.PreserveAspect = true;
        ii.RaycastTarget = false;
        canvas.GameObject.SetActive(false);
    }

    /// <summary>
    /// An empty joint: it has no mesh of its own, and whatever is parented to it turns about this
    /// point.
    /// </summary>
    private static Transform Pivot(string name, GameObject parent, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>
    /// Returns the renderer rather than the object, so callers can keep it for later material
    /// changes.
    /// </summary>
    private static MeshRenderer Part(string name, GameObject parent, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return mr;
    }
}

using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>
/// The shop's models: the board and the pawn on show in each picker, turning slowly in front of the menu camera just
/// behind the picker's window. Each frame they are placed on the camera ray through the window's centre and sized to
/// its height, so they sit in their window at any window size while the camera drifts. Built on first sight.
/// </summary>
public sealed class ShopStage : Component
{
    public const float DISTANCE = 3f;
    public const float TURN_SPEED = 30f;
    public const float FILL = 0.8f;
    public const float PAWN_HEIGHT = 1.15f;
    public const float BOARD_TILT = -50f;

    public SelectableBox? boards;
    public SelectableBox? pawns;

    private GameObject? root;
    private readonly Dictionary<int, GameObject> boardModels = [];
    private readonly Dictionary<int, GameObject> pawnModels = [];
    private float angle;

    /// <summary>The model now showing for the board picker (none while the picker is hidden).</summary>
    public GameObject? ShownBoard => Shown(boardModels);

    public GameObject? ShownPawn => Shown(pawnModels);

    public override void LateUpdate()
    {
        var camera = World.MainCamera;
        if (camera is null) return;
        angle = (angle + TURN_SPEED * Time.DeltaTime) % 360f;
        Place(camera, boards, boardModels, BoardModel, BoardSpan, BOARD_TILT);
        Place(camera, pawns, pawnModels, PawnModel, _ => PAWN_HEIGHT, 0f);
    }

    public override void OnDisable() => root?.SetActive(false);

    public override void OnDestroy()
    {
        if (root is not null && !root.IsDestroyed) GameObject.Destroy(root);
    }

    private void Place(Camera camera, SelectableBox? picker, Dictionary<int, GameObject> models, Func<int, GameObject> make, Func<int, float> span, float tilt)
    {
        bool showing = picker is not null && picker.GameObject.ActiveInHierarchy;
        int entry = showing ? picker!.GetSelectedIndex() : -1;
        foreach (var (id, model) in models) model.SetActive(showing && id == entry);
        if (!showing || picker!.GetComponent<RectTransform>() is not { } rt) return;

        root ??= new GameObject("ShopStage");
        root.SetActive(true);
        if (!models.TryGetValue(entry, out var shown)) models[entry] = shown = make(entry);
        shown.SetActive(true);

        var rect = rt.GetScreenRect();
        var ray = camera.ScreenPointToRay(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        float worldPerPixel = 2f * DISTANCE * MathF.Tan(camera.FieldOfView * Angles.DEG2RAD / 2f) / World.Screen.Height;
        float scale = rect.Height * worldPerPixel * FILL / span(entry);
        shown.Transform.Position = ray.Origin + ray.Direction * DISTANCE;
        shown.Transform.Rotation = camera.Transform.Rotation * Angles.Euler(tilt, 0, 0) * Angles.Yaw(180f + angle);
        shown.Transform.LocalScale = new Vector3(scale);
    }

    private GameObject BoardModel(int board)
    {
        var layout = BoardLayouts.ForBoard(board);
        var holder = new GameObject("ShopBoard" + board, root);
        var model = BoardScene.BuildMiniature(layout);
        model.Transform.SetParent(holder.Transform, false);
        var (minX, maxX, minZ, maxZ) = layout.Extent;
        model.Transform.LocalPosition = new Vector3(-(minX + maxX) / 2f, 0, -(minZ + maxZ) / 2f);
        return holder;
    }

    // Seen from above at a slant, the turning slab stays within its window at the size of its longer side.
    private static float BoardSpan(int board)
    {
        var (minX, maxX, minZ, maxZ) = BoardLayouts.ForBoard(board).Extent;
        return MathF.Max(maxX - minX, maxZ - minZ) + 3f;
    }

    private GameObject PawnModel(int model)
    {
        var holder = new GameObject("ShopPawn" + model, root);
        var pawn = PawnTemplates.CreateLive(model, holder);
        pawn.Transform.LocalPosition = new Vector3(0, -PAWN_HEIGHT / 2f, 0);
        pawn.SetMaterials(PawnTemplates.CreateBodyMaterials()[(int)Teams.Blue], PawnTemplates.CreateWeaponMaterials()[(int)Teams.Blue]);
        pawn.Team = Teams.Blue;
        pawn.SetOnTurn(false);
        return holder;
    }

    private static GameObject? Shown(Dictionary<int, GameObject> models) => models.Values.FirstOrDefault(m => m.ActiveSelf && m.ActiveInHierarchy);
}

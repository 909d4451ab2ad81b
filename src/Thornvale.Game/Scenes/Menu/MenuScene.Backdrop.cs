using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The world behind the menu: the forest board with its houses and tower, three pawns near the tower,
/// and the camera that drifts slowly over it with the menu's music.</summary>
public static partial class MenuScene
{
    /// <summary>Frames over which the window draws one picture of the backdrop.</summary>
    public const int BACKDROP_SPREAD = 6;

    private static readonly Lazy<AudioClip> music = new(BoardMusic.Menu);

    public static AudioClip Music => music.Value;

    /// <summary>Makes the menu's pictures ahead of the build, one job a picture (the board art warm-up runs them on
    /// other cores side by side).</summary>
    public static IEnumerable<Action> PictureJobs()
    {
        yield return () => _ = MenuArt.Digits;
        yield return () => { _ = MenuArt.ArrowUp; _ = MenuArt.ArrowDown; };
        for (int board = 0; board < 2; board++)
        {
            int b = board;
            yield return () => _ = MenuArt.BoardPreview(b);
        }
        for (int model = 0; model < PawnTemplates.MODEL_NAMES.Length; model++)
        {
            int m = model;
            yield return () => _ = MenuArt.PawnPortrait(m);
        }
    }

    private static void BuildBackdrop()
    {
        var layout = BoardLayouts.Forest;
        BoardScene.BuildWorld(layout);
        BuildPawns(layout);

        var (minX, maxX, minZ, maxZ) = layout.Extent;
        var go = new GameObject("Main Camera") { Tag = BoardScene.MAIN_CAMERA_TAG };

        // Low over the near edge, looking across the board toward the tower; the drift carries it forward.
        go.Transform.Position = new Vector3((minX + maxX) / 2f + 3f, 7.5f, minZ - 7f);
        go.Transform.Rotation = Angles.Euler(24, -8, 0);
        var camera = go.AddComponent<Camera>();
        camera.ClearColor = BoardPalette.Forest.Sky;
        camera.Far = 300f;
        // The camera hardly moves: a picture of the whole forest every few frames is as good as one every frame.
        camera.SpreadOverFrames = BACKDROP_SPREAD;
        go.AddComponent<MenuCameraZoomer>();
        var source = go.AddComponent<AudioSource>();
        source.Clip = Music;
        source.Loop = true;
        source.PlayOnAwake = true;
    }

    // One pawn of each team stands guard by the tower.
    private static void BuildPawns(BoardLayout layout)
    {
        var tower = layout.Buildings.FirstOrDefault(b => b.IsTower);
        if (tower is null) return;
        var bodies = PawnTemplates.CreateBodyMaterials();
        var weapons = PawnTemplates.CreateWeaponMaterials();
        var root = new GameObject("MenuPawns");
        (Teams Team, int Model, float Dx)[] guards = [(Teams.Blue, 0, -1.2f), (Teams.Red, 3, 0f), (Teams.Green, 1, 1.2f)];
        foreach (var (team, model, dx) in guards)
        {
            var pawn = PawnTemplates.CreateLive(model, root);
            pawn.Transform.Position = new Vector3(tower.ClaimX + dx, 0, tower.ClaimZ - 1.2f);
            pawn.Transform.Rotation = Angles.Yaw(180f);
            pawn.SetMaterials(bodies[(int)team], weapons[(int)team]);
            pawn.Team = team;
            pawn.SetOnTurn(false);
        }
    }
}

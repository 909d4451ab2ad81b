/*
 * Registers the gallery scenes and builds the overview, die and tower ones. Each scene function
 * creates its pieces in the current world and hooks them to demo components, whose routines then
 * run the show. The overview puts a die, tower, house, row of pawns and pickup on one set, while a
 * station frames one kind of piece. Participants are registered first because claimed buildings
 * take their captions from them.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Scenes.Gallery;

/// <summary>
/// The board pieces on their own. "PiecesGallery" shows them all at once; "PiecesGallery.Die", ".Tower",
/// ".TowerTop", ".House", ".HouseTop", ".Pawns", ".States", ".Pickup" and ".Card" show one each up close.
/// </summary>
public static partial class PiecesGallery
{
    public const string NAME = "PiecesGallery";
    /// <summary>
    /// These names repeat the suffixes used in RegisterAll by hand, so a new station has to be
    /// added in both places.
    /// </summary>
    public static readonly string[] STATIONS = ["Die", "Tower", "TowerTop", "House", "HouseTop", "Pawns", "States", "Pickup", "Card"];

    public static void RegisterAll(World world)
    {
        world.RegisterScene(NAME, Overview);
        world.RegisterScene(NAME + ".Die", DieStation);
        // The tower and house functions take a view flag instead of the world, so a lambda fits
        // them to the scene signature and each serves two scenes.
        world.RegisterScene(NAME + ".Tower", w => TowerStation(false));
        world.RegisterScene(NAME + ".TowerTop", w => TowerStation(true));
        world.RegisterScene(NAME + ".House", w => HouseStation(false));
        world.RegisterScene(NAME + ".HouseTop", w => HouseStation(true));
        world.RegisterScene(NAME + ".Pawns", PawnsStation);
        world.RegisterScene(NAME + ".States", StatesStation);
        world.RegisterScene(NAME + ".Pickup", PickupStation);
        world.RegisterScene(NAME + ".Card", CardStation);
    }

    private static void Overview(World world)
    {
        GalleryStage.Participants(World.Current!);
        GalleryStage.Camera(new Vector3(0.5f, 7.2f, -7.4f), new Vector3(0.5f, 0.6f, 1.2f), 46f);
        var squares = new List<Vector2>();
        // Nine squares in a row: the seven pawns below stand on x = -3 to 3 and the pickup lies on
        // 5, leaving 4 free. The two squares added next lie in front of the tower and the house.
        for (int x = -3; x <= 5; x++) squares.Add(new Vector2(x, 0));
        squares.Add(new Vector2(0, 1.6f));
        squares.Add(new Vector2(3, 2));
        GalleryStage.Ground(-8, -5, 9, 8, squares);
        var hud = GalleryStage.Hud();
        var dice = PieceUI.CreateDie(hud);
        PieceUI.CreatePowerupCard(hud);
        var director = new GameObject("Director");
        var dd = director.AddComponent<DieDemo>();
        dd.dice = dice;
        dd.caption = GalleryStage.Banner(hud, "");

        Building(BuildingFactory.CreateTower(), new Vector3(0, 0, 3.2f));
        // Only the house is claimed in the overview; the tower just stands there.
        director.AddComponent<ClaimDemo>().building = Building(BuildingFactory.CreateHouse("House_A"), new Vector3(3, 0, 3));
        for (int i = 0; i < StateDemo.STATES.Length; i++)
        {
            var pawn = Pawn(i, (Teams)(i % 3), new Vector3(i - 3, 0, 0));
            var sd = director.AddComponent<StateDemo>();
            sd.pawn = pawn;
            // hold is left at StateDemo's default of 2.2 seconds here.
            sd.state = StateDemo.STATES[i];
            GalleryStage.Label(StateDemo.STATES[i], new Vector3(i - 3, 1.75f, 0), 1.1f);
        }
        var pd = director.AddComponent<PickupDemo>();
        pd.template = PowerupFactory.CreateTemplate();
        pd.square = new Vector3(5, 0, 0);
    }

    private static void DieStation(World world)
    {
        GalleryStage.Participants(World.Current!);
        GalleryStage.Camera(new Vector3(0, 3.4f, -4.2f), new Vector3(0, 0.4f, 0));
        GalleryStage.Ground(-6, -4, 6, 6, [new Vector2(0, 0), new Vector2(1, 0), new Vector2(-1, 0)]);
        Pawn(0, Teams.Blue, Vector3.Zero).SetOnTurn(true);
        var hud = GalleryStage.Hud();
        var dice = PieceUI.CreateDie(hud, 300f);
        var dd = new GameObject("Director").AddComponent<DieDemo>();
        dd.dice = dice;
        dd.caption = GalleryStage.Banner(hud, "");
        // Takes its pictures from the die's own sprites, so the die has to be built first.
        FaceStrip(hud, dice);
    }

    private static void TowerStation(bool fromAbove)
    {
        GalleryStage.Participants(World.Current!);
        var cam = GalleryStage.Camera(new Vector3(2.2f, 3.6f, -5.2f), new Vector3(0, 1.9f, 0), 44f);
        if (fromAbove)
            LookDown(cam, new Vector3(0, 11f, 0));
        GalleryStage.Ground(-6, -6, 6, 6, [new Vector2(0, -1.5f)]);
        // The die is the tower's source of faces and target rolls.
        PieceUI.CreateDie(GalleryStage.Hud()).GameObject.SetActive(!fromAbove);
        var tower = Building(BuildingFactory.CreateTower(), Vector3.Zero);
        tower.GameObject.AddComponent<TopSignView>().overview = true;
        // The longer first delay leaves the unclaimed tower in view for 2.5 seconds.
        ClaimOverAndOver(tower, 2.5f);
        Pawn(3, Teams.Red, new Vector3(0, 0, -1.5f));
    }
}

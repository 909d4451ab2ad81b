using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Layouts;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Simulation;

/// <summary>A board scene without its looks: the tiles, houses and tower of a layout with the real match
/// controller, HUD, pawns and pickups, but no ground, scenery or signs. Simulations and rule tests play on it;
/// it builds in a few milliseconds and steps fast.</summary>
public static class SimulationBoard
{
    public const string SCENE_PREFIX = "Simulated";

    /// <summary>Registers "Simulated" + the layout's scene name.</summary>
    public static string Register(World world, BoardLayout layout, Func<World, MatchContext>? match = null)
    {
        string name = SCENE_PREFIX + layout.SceneName;
        world.RegisterScene(name, w => Build(w, layout.Squares, layout.Buildings, layout.BoardId, match?.Invoke(w)));
        return name;
    }

    /// <summary>Builds the board into the current world (inside a scene build) for <paramref name="match"/> (by default
    /// what the previous scene handed over); the controller starts with the next frame.</summary>
    public static GameLogicCtrl Build(World world, IEnumerable<BoardSquare> squares, IEnumerable<BoardBuilding> buildings, int boardId,
        MatchContext? match = null)
    {
        world.MakeCurrent();
        match = (match ?? MatchContext.FromHandOver(world)).Register(world);
        var targets = new Dictionary<string, ClaimTarget>();
        foreach (var b in buildings)
        {
            var go = new GameObject(b.Name) { Tag = BoardScene.HOUSE_TAG };
            go.Transform.Position = new Vector3(b.X, 0, b.Z);
            go.AddComponent<AudioSource>();
            var target = go.AddComponent<ClaimTarget>();
            target.finishClaim = b.IsTower;
            target.SpawnX = b.SpawnX;
            target.SpawnZ = b.SpawnZ;
            targets[b.Name] = target;
        }

        foreach (var s in squares)
        {
            var go = new GameObject($"Tile {s.X},{s.Z}") { Tag = BoardScene.TILE_TAG };
            go.Transform.Position = new Vector3(s.X, 0, s.Z);
            var tile = go.AddComponent<Tile>();
            tile.claimZone = s.ClaimZone;
            tile.proximityToFinish = s.ProximityToFinish;
            if (s.Building is { } name)
                tile.claimTarget = targets[name];
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
        }

        var cam = new GameObject("Main Camera") { Tag = BoardScene.MAIN_CAMERA_TAG };
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioSource>();
        var endCamera = new GameObject("End Camera").AddComponent<Camera>();

        var ui = MatchHudBuilder.Build(world);
        var logic = new GameObject("GameLogic").AddComponent<GameLogicCtrl>();
        logic.match = match;
        logic.ui = ui;
        logic.pawnModels = PawnTemplates.CreateAll();
        logic.board = boardId;
        logic.pawnBodyMaterials = PawnTemplates.CreateBodyMaterials();
        logic.pawnWeaponMaterials = PawnTemplates.CreateWeaponMaterials();
        logic.endCamera = endCamera;
        logic.powerupTemplate = PowerupFactory.CreateTemplate().GetComponent<Powerup>();
        logic.acPowerupPick = PieceSounds.PickupSparkle;
        logic.acWin = HudSounds.Victory;
        return logic;
    }
}

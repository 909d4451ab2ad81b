using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Networking;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Simulation;

/// <summary>A board without its looks: the tiles, houses and tower of a layout with the real match controller,
/// pawns and pickups, but no ground, scenery, signs, HUD or art; the match is shown on a headless view unless
/// another is given. Simulations and the game server play on it; it builds in a few milliseconds and steps fast.</summary>
public static class SimulationBoard
{
    public const string SCENE_PREFIX = "Simulated";

    /// <summary>Registers "Simulated" + the layout's scene name, building the match <paramref name="match"/> makes
    /// (by default what the previous scene handed over), shown on the view <paramref name="view"/> makes (by default
    /// a headless one).</summary>
    public static string Register(World world, BoardLayout layout, Func<World, MatchContext>? match = null, Func<World, IMatchView>? view = null)
    {
        string name = SCENE_PREFIX + layout.SceneName;
        world.RegisterScene(name, w => Build(w, layout, match?.Invoke(w), view?.Invoke(w)));
        return name;
    }

    /// <summary>Builds the board and its match into <paramref name="world"/> (inside a build); the controller starts
    /// with the next frame.</summary>
    public static GameLogicCtrl Build(World world, BoardLayout layout, MatchContext? match = null, IMatchView? view = null, IGameServerClient? link = null)
    {
        world.MakeCurrent();
        match ??= MatchContext.FromPlan(world, null);
        var targets = new Dictionary<string, ClaimTarget>();
        foreach (var b in layout.Buildings)
        {
            var go = new GameObject(b.Name) { Tag = BoardScene.HOUSE_TAG };
            go.Transform.Position = new Vector3(b.X, 0, b.Z);
            var target = go.AddComponent<ClaimTarget>();
            target.finishClaim = b.IsTower;
            target.SpawnX = b.SpawnX;
            target.SpawnZ = b.SpawnZ;
            targets[b.Name] = target;
        }

        foreach (var s in layout.Squares)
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

        return MatchBuilder.Build(world, match, view ?? HeadlessView.Create(), layout.BoardId, MatchPieces.Bare(PawnTemplates.AddStates), link);
    }
}

using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Networking;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Simulation;

namespace Thornvale.Game.Scenes;

/// <summary>The one place a match is wired: the board scene, the simulation board, the tests and the game server
/// all build their match controller here, from the match's context, its view, its board and its pieces.</summary>
public static class MatchBuilder
{
    /// <summary>Adds the match controller to a board already built in <paramref name="world"/> (inside a build):
    /// <paramref name="match"/> becomes the world's match, shown on <paramref name="view"/>, talking through
    /// <paramref name="link"/> when online. The controller starts with the next frame.</summary>
    public static GameLogicCtrl Build(World world, MatchContext match, IMatchView view, int board, MatchPieces pieces, IGameServerClient? link = null)
    {
        world.MakeCurrent();
        match.View = view;
        match.Link = link;
        match.Register(world);
        var logic = new GameObject("GameLogic").AddComponent<GameLogicCtrl>();
        logic.match = match;
        logic.ui = view;
        logic.network = link;
        logic.board = board;
        logic.pawnModels = pieces.PawnModels;
        logic.pawnBodyMaterials = pieces.BodyMaterials;
        logic.pawnWeaponMaterials = pieces.WeaponMaterials;
        logic.endCamera = pieces.EndCamera;
        logic.powerupTemplate = pieces.PowerupTemplate;
        logic.acPowerupPick = pieces.PickupSound;
        logic.acWin = pieces.VictorySound;
        if (match.Replay is { } script && link is not null)
        {
            // A replay's echoes come from the record, in-process, through the device's own message path.
            var player = logic.GameObject.AddComponent<Replays.ReplayPlayer>();
            player.Script = script;
            player.Messages = link.GameServer;
            player.WantsState = () => logic.RefreshPending;
            if (view is MatchUI.UIManager hud)
                ReplayBarBuilder.Build(hud, player);
        }
        return logic;
    }

    /// <summary>A match in a headless world of its own, as a game server hosts it: the board of
    /// <paramref name="layout"/> without looks, <paramref name="participants"/> (the offline set when none),
    /// every draw from the generator of <paramref name="seed"/>, a headless view unless <paramref name="view"/>
    /// makes another, and <paramref name="link"/> for the online messages. Step the returned host to play it.</summary>
    public static HeadlessMatch BuildHeadless(BoardLayout layout, int seed, IReadOnlyList<PlayerPawnTeam>? participants = null,
        bool autoPlay = true, Func<World, IMatchView>? view = null, IGameServerClient? link = null, float frameTime = MatchSimulation.FRAME_TIME)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime, Seed = seed, ThrowOnComponentErrors = false });
        host.World.Events.Enabled = false;
        GameLogicCtrl ctrl = null!;
        host.World.Build(() => ctrl = SimulationBoard.Build(host.World, layout, HeadlessContext(host.World, participants, autoPlay), view?.Invoke(host.World), link));
        return new HeadlessMatch(host, ctrl);
    }

    /// <summary>An offline-rules match for a headless world: its participants given or made by the controller.</summary>
    public static MatchContext HeadlessContext(World world, IReadOnlyList<PlayerPawnTeam>? participants = null, bool autoPlay = true,
        long? rulesSeed = null) => new()
    {
        Participants = participants is null ? [] : [.. participants],
        AutoPlay = autoPlay,
        Random = world.Random.Create(),
        RulesSeed = rulesSeed,
    };
}

using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Simulation;

namespace Thornvale.TestSupport;

/// <summary>One device's online match in a headless world: the board without its looks, the real HUD and match
/// controller, and the game's own connection manager signed in with a token to a game server on 127.0.0.1, or a link
/// to the tests' fake game server in this process.</summary>
public static class OnlineBoard
{
    /// <param name="watchTicket">The social server's ticket when the device only watches the match.</param>
    public static GameLogicCtrl Build(HeadlessHost host, BoardLayout layout, int gamePort, string key, string token, out MatchContext match, string? watchTicket = null)
    {
        host.World.Settings.SetString(NetworkSettings.CONNECTION_KEY_KEY, key);
        var context = match = new MatchContext { Online = true, GameServerIp = "127.0.0.1", GameServerPort = gamePort, WatchTicket = watchTicket, Random = host.World.Random.Create() };
        return Build(host, layout, token, context, () => new GameObject("NetworkLogic").AddComponent<NetworkLogic>());
    }

    /// <summary>The same device, its match speaking to <paramref name="server"/> in this process through its link.</summary>
    public static GameLogicCtrl Build(HeadlessHost host, BoardLayout layout, FakeGameServer server, string token, out MatchContext match)
    {
        var context = match = new MatchContext { Online = true, Random = host.World.Random.Create() };
        return Build(host, layout, token, context, () => server.Attach(host.World));
    }

    private static GameLogicCtrl Build(HeadlessHost host, BoardLayout layout, string token, MatchContext context, Func<IGameServerClient> link)
    {
        host.World.Credentials.Set(NetworkLogic.TOKEN_KEY, token);
        GameLogicCtrl ctrl = null!;
        host.World.Build(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = BoardScene.MAIN_CAMERA_TAG };
            camera.AddComponent<Camera>();
            camera.AddComponent<AudioSource>();
            ctrl = SimulationBoard.Build(host.World, layout, context, MatchHudBuilder.Build(host.World), link());
        });
        return ctrl;
    }
}

using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Simulation;

namespace Thornvale.TestSupport;

/// <summary>One device's online match in a headless world: the board without its looks, the real HUD and match
/// controller, and the game's own connection manager signed in with a token to a game server on 127.0.0.1.</summary>
public static class OnlineBoard
{
    public static GameLogicCtrl Build(HeadlessHost host, BoardLayout layout, int gamePort, string key, string token, out MatchContext match)
    {
        host.World.Settings.SetString(NetworkSettings.CONNECTION_KEY_KEY, key);
        host.World.Credentials.Set(NetworkLogic.TOKEN_KEY, token);
        var context = match = new MatchContext { Online = true, GameServerIp = "127.0.0.1", GameServerPort = gamePort, Random = host.World.Random.Create() };
        GameLogicCtrl ctrl = null!;
        host.World.Build(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = BoardScene.MAIN_CAMERA_TAG };
            camera.AddComponent<Camera>();
            camera.AddComponent<AudioSource>();
            var net = new GameObject("NetworkLogic").AddComponent<NetworkLogic>();
            ctrl = SimulationBoard.Build(host.World, layout, context, MatchHudBuilder.Build(host.World), net);
        });
        return ctrl;
    }
}

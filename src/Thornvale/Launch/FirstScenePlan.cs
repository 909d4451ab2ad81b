using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking;
using Thornvale.Rules.Layouts;

namespace Thornvale;

/// <summary>What the scene the command line opens is loaded with: the menu its own plan, a scene with a match (the
/// boards, the HUD's gallery) its match, online with --game-server; either carries --autoplay and the server this
/// process runs for itself.</summary>
public static class FirstScenePlan
{
    /// <param name="takes">The type of plan the scene takes (<see cref="Thornvale.Engine.World.PlanTypeOf"/>).</param>
    public static object? For(LaunchOptions options, Type? takes, ILocalServer? localServer)
    {
        var menu = new MenuScenePlan { AutoPlay = options.Autoplay, LocalServer = localServer };
        if (takes == typeof(MenuScenePlan)) return menu;
        if (takes != typeof(MatchScenePlan)) return null;
        if (options.ReplayScript is { } replay)
            return new MatchScenePlan { Board = replay.Record.Board, Online = true, Replay = replay, Menu = menu };
        return new MatchScenePlan
        {
            Board = options.Scene == BoardLayouts.WINTER_SCENE ? Boards.WINTER : Boards.FOREST,
            AutoPlay = options.Autoplay,
            Online = options.GameServer is not null,
            GameServerIp = options.GameServer?.Address,
            GameServerPort = options.GameServer?.Port ?? 0,
            Menu = menu,
        };
    }
}

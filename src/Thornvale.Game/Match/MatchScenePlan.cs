using Thornvale.Game.Data;
using Thornvale.Game.Menu;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Match;

/// <summary>What a board scene is loaded with: the board, who plays, whether it is the tutorial, whether it is
/// online and with which game server, and what the menu gets back when the match returns to it. Without a plan a
/// board scene plays an offline match against bots.</summary>
public sealed record MatchScenePlan
{
    public int Board { get; init; } = Boards.FOREST;

    /// <summary>The participants, entry i is team i; none lets the match make its own from the player's settings.</summary>
    public IReadOnlyList<PlayerPawnTeam> Participants { get; init; } = [];

    public bool TutorialMode { get; init; }

    /// <summary>Pass and play: the seats the people chose on the menu (an offline match only).</summary>
    public IReadOnlyList<PassAndPlaySeat>? PassAndPlay { get; init; }

    /// <summary>The step the tutorial starts at.</summary>
    public int TutorialStep { get; init; }

    /// <summary>The local participant is played by the bot logic as well (watching and simulating).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>An online match: its game server decides the rolls.</summary>
    public bool Online { get; init; }

    /// <summary>The online match's game server; unset (with <see cref="Online"/>) when the menu was given a port no
    /// UDP port can be, so the match says so rather than connect anywhere.</summary>
    public string? GameServerIp { get; init; }

    public int GameServerPort { get; init; }

    /// <summary>An online match the player returns to after leaving it.</summary>
    public bool Resumed { get; init; }

    /// <summary>A record to play (an online screen fed in-process, deciding nothing), or null.</summary>
    public Replays.ReplayScript? Replay { get; init; }

    /// <summary>The social server's ticket to watch a running match of the game server (the device decides
    /// nothing), or null. A secret while it lasts: never logged.</summary>
    public string? WatchTicket { get; init; }

    /// <summary>What the menu is loaded with when the match goes back to it.</summary>
    public MenuScenePlan Menu { get; init; } = new();

    /// <summary>The board scene that plays this plan.</summary>
    public string Scene => Board == Boards.WINTER ? BoardLayouts.WINTER_SCENE : BoardLayouts.FOREST_SCENE;
}

using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking;

namespace Thornvale.Game.Match;

/// <summary>Everything a running match reads about itself: its participants, whether it is the tutorial and at
/// which step, whether it is online and with which game server, and its one random generator (the die, the
/// tower's target rolls, the bots' names and the pickups all draw from it). Made when the match is built and kept
/// in the match's world, so many matches can run in one process each as it would alone.</summary>
public sealed class MatchContext
{
    /// <summary>The participants; entry i is team i. Filled by the controller at start unless the builder gave them.</summary>
    public List<PlayerPawnTeam> Participants { get; set; } = [];

    /// <summary>The local participant is played by the bot logic as well (watching and simulating).</summary>
    public bool AutoPlay { get; init; }

    public bool TutorialMode { get; set; }

    /// <summary>Two or three people share this computer: each person's turn is announced by name.</summary>
    public bool PassAndPlay { get; set; }

    /// <summary>An online match the player returned to after leaving it (no advert greets a return).</summary>
    public bool Resumed { get; init; }

    /// <summary>Current tutorial step; only ever increased.</summary>
    public int TutorialStep { get; set; }

    /// <summary>An online match: its game server decides the rolls.</summary>
    public bool Online { get; set; }

    public string? GameServerIp { get; set; }
    public int GameServerPort { get; set; }

    public required Random Random { get; init; }

    /// <summary>What the menu is loaded with when this match goes back to it.</summary>
    public MenuScenePlan Menu { get; init; } = new();

    /// <summary>The seed of the rules' generator of a match played on this device (every roll, the tower's numbers,
    /// the pickups); drawn from <see cref="Random"/> when not given.</summary>
    public long? RulesSeed { get; init; }

    /// <summary>The record this device plays to its screen in-process (a replay), or null.</summary>
    public Replays.ReplayScript? Replay { get; init; }

    /// <summary>This device decides nothing: it plays a record, or watches another's match.</summary>
    public bool Watching => Replay is not null || WatchTicket is not null;

    /// <summary>The ticket to watch a running match of the game server (the device has no seat in it), or null.</summary>
    public string? WatchTicket { get; init; }

    /// <summary>What the match shows on (the HUD, or a headless view). Set by the match builder.</summary>
    public IMatchView? View { get; set; }

    /// <summary>The match's connection to its game server when online. Set by the match builder.</summary>
    public IGameServerClient? Link { get; set; }

    /// <summary>The match of <paramref name="world"/>, if one was built there.</summary>
    public static MatchContext? Of(World world) => world.Instance<MatchContext>();

    /// <summary>What the menu is loaded with when the match of <paramref name="world"/> goes back to it.</summary>
    public static MenuScenePlan MenuOf(World world) => Of(world)?.Menu ?? new MenuScenePlan();

    /// <summary>The participant of team index <paramref name="index"/> in the match of <paramref name="world"/>, or null.</summary>
    public static PlayerPawnTeam? ParticipantOf(World world, int index) =>
        Of(world)?.Participants is { } list && index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>A context for a match about to be built in <paramref name="world"/> from its plan (an offline match
    /// against bots without one), registered as the world's match.</summary>
    public static MatchContext FromPlan(World world, MatchScenePlan? plan)
    {
        plan ??= new MatchScenePlan();
        var context = new MatchContext
        {
            Participants = [.. plan.Participants],
            AutoPlay = plan.AutoPlay,
            TutorialMode = plan.TutorialMode,
            TutorialStep = plan.TutorialStep,
            Online = plan.Online,
            Resumed = plan.Online && plan.Resumed,
            GameServerIp = plan.GameServerIp,
            GameServerPort = plan.GameServerPort,
            Menu = plan.Menu,
            Replay = plan.Replay,
            WatchTicket = plan.Online ? plan.WatchTicket : null,
            Random = world.Random.Create(),
        };
        // Pass and play is an offline match; its seats come from the menu, and seats that cannot be played are ignored.
        if (plan.PassAndPlay is { } seats && !context.Online && !context.TutorialMode && PassAndPlaySetup.Problem(seats) is null)
        {
            context.Participants = PassAndPlaySetup.Participants(seats, context.Random);
            context.PassAndPlay = true;
        }

        return context.Register(world);
    }

    /// <summary>Makes this the match of <paramref name="world"/>.</summary>
    public MatchContext Register(World world)
    {
        world.SetInstance(this);
        return this;
    }
}

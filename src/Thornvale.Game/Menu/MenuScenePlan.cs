using Thornvale.Game.Networking;

namespace Thornvale.Game.Menu;

/// <summary>What the menu scene is loaded with, by the executable and by every match that returns to it.</summary>
public sealed record MenuScenePlan
{
    /// <summary>The matches the menu starts are played by the bot logic as well (the command line's --autoplay).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>The server this process runs for itself, when the settings name no deployment of their own.</summary>
    public ILocalServer? LocalServer { get; init; }

    /// <summary>The match (32 hex digits) whose replay the menu opens once signed in: the end screen's "Watch replay".</summary>
    public string? ReplayMatchId { get; init; }
}

using Thornvale.Game.Networking.Models;

namespace Thornvale.Server.GameRole;

/// <summary>A connection that watches a match: it hears what every seat hears and decides nothing. Touched only on
/// the match's own thread.</summary>
internal sealed class ServerWatcher(object owner, long accountId, Action<ParsedMessage> link) : IMatchLink
{
    public object Owner { get; } = owner;

    public long AccountId { get; } = accountId;

    /// <summary>Stopped watching: what still waited for a write is not sent.</summary>
    public bool Gone { get; set; }

    public void Deliver(ParsedMessage msg)
    {
        if (!Gone)
            link(msg);
    }
}

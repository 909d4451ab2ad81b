using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Transport;

namespace Thornvale.Server.GameRole;

/// <summary>A seat of a running match: who sits there, the connection that speaks for it now, and its standing.
/// Touched only on the match's own thread.</summary>
public sealed class ServerSeat : IMatchLink
{
    internal ServerSeat(int index, long? accountId, PlayerPawnTeam participant, RateBucket chat)
    {
        Index = index;
        AccountId = accountId;
        Participant = participant;
        Chat = chat;
    }

    public int Index { get; }

    public long? AccountId { get; }

    public bool IsBotSeat => AccountId is null;

    internal PlayerPawnTeam Participant { get; }

    internal RateBucket Chat { get; }

    /// <summary>Where this seat's messages go: its peer's link (or a test's list); null while nobody is connected.</summary>
    internal Action<ParsedMessage>? Link { get; set; }

    internal object? LinkOwner { get; set; }

    /// <summary>Messages the match has sent on the seat's current connection.</summary>
    public int Sent { get; internal set; }

    void IMatchLink.Deliver(ParsedMessage msg) => Deliver(msg);

    internal void Deliver(ParsedMessage msg)
    {
        if (Link is { } link)
        {
            Sent++;
            link(msg);
        }
    }

    public bool Connected => Link is not null;

    /// <summary>Game time the player dropped (or the match began without them).</summary>
    internal double AwaySince { get; set; }

    /// <summary>A bot plays the seat of a player who is away.</summary>
    public bool BotPlaying { get; internal set; }

    internal int Gold { get; set; }
}

using Thornvale.Server.Transport;

namespace Thornvale.Server.Matchmaking.Shared;

/// <summary>A player whose connection is on this node and who waits in a shared lobby: the lobby's version they
/// were last sent, and a number that every request of theirs moves on, so that a publish read before the request
/// does not undo it.</summary>
internal sealed class LocalMember(long accountId, PeerSession peer)
{
    public long AccountId { get; } = accountId;

    public PeerSession Peer { get; set; } = peer;

    public long? LobbyId { get; set; }

    public long SentVersion { get; set; } = -1;

    public bool Dropped { get; set; }

    public long Generation { get; set; }
}

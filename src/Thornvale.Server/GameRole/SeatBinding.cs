using Thornvale.Game.Networking.Models;
using Thornvale.Server.Transport;

namespace Thornvale.Server.GameRole;

/// <summary>
/// A game connection's rights to a seat: granted by an accepted token, ended when a newer connection takes the seat,
/// when the token is revoked or expires, or when the peer leaves. <see cref="Match"/> is null for a connection that
/// came back after its match was gone: it may only ask for the seat's bonus. Changed only under the handlers' lock.
/// </summary>
internal sealed class SeatBinding(Guid matchId, ServerMatch? match, int seat, PeerSession peer, long accountId, byte[] tokenHash,
    DateTimeOffset expiresAt, Action<ParsedMessage> send)
{
    public Guid MatchId { get; } = matchId;

    public ServerMatch? Match { get; } = match;

    public int Seat { get; } = seat;

    public PeerSession Peer { get; } = peer;

    public long AccountId { get; } = accountId;

    public byte[] TokenHash { get; } = tokenHash;

    public string TokenKey { get; } = Convert.ToHexString(tokenHash);

    private long expiresAtMillis = expiresAt.ToUnixTimeMilliseconds();

    /// <summary>When the token expires; moved by the periodic check (read and written from any thread).</summary>
    public DateTimeOffset ExpiresAt
    {
        get => DateTimeOffset.FromUnixTimeMilliseconds(Interlocked.Read(ref expiresAtMillis));
        set => Interlocked.Exchange(ref expiresAtMillis, value.ToUnixTimeMilliseconds());
    }

    /// <summary>Still the connection that speaks for the seat.</summary>
    public bool Active { get; set; } = true;

    public Action<ParsedMessage> Send { get; } = send;
}

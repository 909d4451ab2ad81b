using Thornvale.Server.Transport;

namespace Thornvale.Server.Matchmaking;

/// <summary>A player waiting in a queue or room: their account, the pawn model they picked and the connection that speaks for them.</summary>
internal sealed class Member(long accountId, string name, int avaIdx, int pawns, PeerSession peer, DateTimeOffset joinedAt)
{
    public long AccountId { get; } = accountId;

    public string Name { get; set; } = name;

    public int AvaIdx { get; set; } = avaIdx;

    public int Pawns { get; set; } = pawns;

    public PeerSession Peer { get; set; } = peer;

    public DateTimeOffset JoinedAt { get; } = joinedAt;

    /// <summary>When the connection went; null while connected.</summary>
    public DateTimeOffset? DroppedAt { get; set; }

    public Lobby? Lobby { get; set; }
}

/// <summary>A bot's seat in a room or a queue that waited long enough.</summary>
internal sealed record BotSeat(string Name, int AvaIdx, int Pawns);

/// <summary>A quick-game queue of one board, or a friend room with its password and host; seats in seat order.</summary>
internal sealed class Lobby(int board, string? password, DateTimeOffset openedAt)
{
    public int Board { get; } = board;

    /// <summary>The room password; null for a quick game.</summary>
    public string? Password { get; } = password;

    public Member? Host { get; set; }

    public DateTimeOffset OpenedAt { get; } = openedAt;

    public bool IsRoom => Password is not null;

    /// <summary>Members (people) and bots in seat order.</summary>
    public List<object> Seats { get; } = [];

    public IEnumerable<Member> Members => Seats.OfType<Member>();

    /// <summary>The match is being made: nobody joins or leaves now.</summary>
    public bool Starting { get; set; }

    /// <summary>After a start that failed: a full lobby waits until then before it is tried again.</summary>
    public DateTimeOffset? RetryAt { get; set; }

    public bool IsFull => Seats.Count >= GameRole.MatchDirectory.SEATS;
}

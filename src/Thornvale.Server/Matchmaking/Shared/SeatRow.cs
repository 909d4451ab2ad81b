namespace Thornvale.Server.Matchmaking.Shared;

/// <summary>A seat of a shared lobby: a person (with the node that speaks for them) or a bot (no account).</summary>
internal sealed record SeatRow(long Position, long? AccountId, string Name, int AvaIdx, int Pawns, long JoinedAt, long? DroppedAt, string? Node);

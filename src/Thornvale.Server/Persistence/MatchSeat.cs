namespace Thornvale.Server.Persistence;

/// <summary>A seat of a match (its team number); <see cref="AccountId"/> is null for a bot.</summary>
public sealed record MatchSeat(int Seat, long? AccountId, int PawnModel)
{
    /// <summary>A bot seat's name as the players see it (null: none stored).</summary>
    public string? BotName { get; init; }

    /// <summary>A bot seat's picture.</summary>
    public int AvaIdx { get; init; }
}

namespace Thornvale.Server.GameRole;

/// <summary>One seat of a new match: an account's, or a bot's when <see cref="AccountId"/> is null.</summary>
/// <param name="PawnModel">The pawn model the seat plays with (an index of the game's pawn models).</param>
public sealed record SeatPlan(long? AccountId, int PawnModel, string? BotName = null, int AvaIdx = 0)
{
    public bool IsBot => AccountId is null;

    public static SeatPlan Bot(int pawnModel, string name, int avaIdx = 0) => new(null, pawnModel, name, avaIdx);

    public static SeatPlan Player(long accountId, int pawnModel) => new(accountId, pawnModel);
}

/// <summary>What a match is made of: its board and its three seats in seat order (blue, red, green).</summary>
public sealed record MatchPlan(int Board, IReadOnlyList<SeatPlan> Seats)
{
    /// <summary>The match's id when the caller chose it before (the fees it took name it); empty for a new one.</summary>
    public Guid Id { get; init; }

    /// <summary>A quick game (its people paid to play, and pay again for its rematch); false for a friend room.</summary>
    public bool QuickGame { get; init; }
}

using Orleans;
using Thornvale.Server.GameRole;

namespace Thornvale.Server.Cluster;

/// <summary>A match to make, as it travels to the node that will run it: the plan's seats side by side, and the seed.</summary>
[GenerateSerializer, Immutable]
public sealed record MatchOrder(
    [property: Id(0)] int Board,
    [property: Id(1)] long?[] Accounts,
    [property: Id(2)] int[] PawnModels,
    [property: Id(3)] string?[] BotNames,
    [property: Id(4)] int[] Avatars,
    [property: Id(5)] int Seed,
    [property: Id(6)] bool QuickGame = false)
{
    public static MatchOrder Of(MatchPlan plan, int seed) => new(plan.Board,
        [.. plan.Seats.Select(s => s.AccountId)], [.. plan.Seats.Select(s => s.PawnModel)],
        [.. plan.Seats.Select(s => s.BotName)], [.. plan.Seats.Select(s => s.AvaIdx)], seed, plan.QuickGame);

    /// <summary>The plan again; a seat list of mismatched lengths (a peer's fault) is cut to the shortest.</summary>
    public MatchPlan ToPlan(Guid id)
    {
        int seats = new[] { Accounts.Length, PawnModels.Length, BotNames.Length, Avatars.Length }.Min();
        return new MatchPlan(Board, [.. Enumerable.Range(0, seats).Select(i => new SeatPlan(Accounts[i], PawnModels[i], BotNames[i], Avatars[i]))]) { Id = id, QuickGame = QuickGame };
    }
}

namespace Thornvale.Server.Persistence;

/// <summary>One leaderboard position (1 = first).</summary>
public sealed record RankRow(int Rank, long AccountId, string Name, int AvaIdx, int Wins, int Games);

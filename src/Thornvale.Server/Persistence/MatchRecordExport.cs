using System.Globalization;
using Thornvale.Rules;
using Thornvale.Rules.Records;

namespace Thornvale.Server.Persistence;

/// <summary>A stored match as a record file (<see cref="MatchRecordFile"/>): its board, seed and rules version, the seats
/// with their players' names, the decisions in order, the final state's hash and the dice's commitment and salt. A match
/// still running is exported only when asked for explicitly (an operator's look into it): its record holds the seed,
/// which its players must not learn before the end, and the hash is that of the state its decisions reach so far.</summary>
public static class MatchRecordExport
{
    /// <summary>The record of the match, or why there is none.</summary>
    public static async Task<(Rules.Records.MatchRecord? Record, string? Error)> ReadAsync(IServerStore store, Guid matchId, CancellationToken ct = default,
        bool running = false)
    {
        if (await store.FindMatchAsync(matchId, ct).ConfigureAwait(false) is not { } match)
            return (null, $"no match {matchId} is stored");
        if (match.RulesVersion == 0)
            return (null, $"match {matchId} has no record: its decisions were not kept");
        if (match.Board is not (Rules.Layouts.BoardLayouts.FOREST_BOARD or Rules.Layouts.BoardLayouts.WINTER_BOARD) || match.Seats.Count is < 2 or > 3)
            return (null, $"match {matchId} is stored with a board or seats no record holds");
        if (!running && match.State is MatchState.Waiting or MatchState.Running)
            return (null, $"match {matchId} is still running: its record holds the seed of its dice, kept secret until it ends");

        var seats = new List<RecordedSeat>(match.Seats.Count);
        foreach (var seat in match.Seats.OrderBy(s => s.Seat))
        {
            string bot = "Bot " + (seat.Seat + 1).ToString(CultureInfo.InvariantCulture);
            var account = seat.AccountId is { } id ? await store.FindAccountByIdAsync(id, ct).ConfigureAwait(false) : null;
            seats.Add(new RecordedSeat(seat.AccountId is null, account?.Name ?? bot));
        }

        var decisions = await store.GetDecisionsAsync(matchId, ct).ConfigureAwait(false);
        var chat = await store.GetChatAsync(matchId, ct).ConfigureAwait(false);
        string salt = match.DiceSalt is { } stored && SeedCommitment.IsSalt(stored) ? stored : "";
        string commitment = salt.Length > 0 ? SeedCommitment.Text(match.Seed, Convert.FromHexString(salt)) : "";
        var record = new Rules.Records.MatchRecord(match.Board, false, match.Seed, match.RulesVersion, [.. seats], [.. decisions], "", matchId.ToString("D"),
            commitment, salt);
        string hash = match.FinalHash ?? StateHash.Text(MatchReplay.Play(record.Setup, record.Seed, decisions.Select(d => d.Decision with { Value = 0 })).Final);
        return (record with { FinalHash = hash, Chat = [.. chat] }, null);
    }
}

/*
 * Lists a player's recent matches and hands out the record of one of them in numbered parts. Both
 * requests need a signed-in account and get the record through RecordTextAsync, which reads it
 * from the store, replays it to find the winner and keeps the text in a shared cache. The list
 * uses that text only for the winner and to tell whether the match can be watched; the part
 * request sends slices of it. A listing therefore often warms the cache for the part requests that
 * follow.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using Thornvale.Rules.Records;
using Thornvale.Server.Persistence;
using Thornvale.Server.Transport;
using MatchState = Thornvale.Server.Persistence.MatchState;

namespace Thornvale.Server.Social;

/// <summary>The player's own last matches, and the record of one of them in parts. Only a match the player sat in is
/// listed or handed out; any other id, known or not, gets the same refusal, so ids cannot be probed.</summary>
public sealed partial class SocialHandlers
{
    public const string NOT_YOURS = "no match of yours has this id";
    /// <summary>
    /// Sent when the store yields no record, and also for a match whose RulesVersion is 0, which is
    /// never looked up.
    /// </summary>
    public const string NOT_KEPT = "the record of this match is no longer kept";
    public const string TOO_LARGE = "the record of this match is too large to send";
    public const string NOT_NOW = "the records cannot be read right now";

    /// <summary>
    /// Shared by both handlers. Two requests that miss at the same time may each build the text;
    /// the later Keep replaces the earlier one and corrects the character count.
    /// </summary>
    private readonly RecordTexts records = new();

    private async Task MatchHistoryAsync(RequestContext ctx)
    {
        if (ctx.Content.Length != 0)
        {
            Dropped(ctx, "a match history request carries no content");
            return;
        }

        if (await CurrentAccountAsync(ctx).ConfigureAwait(false) is not { } account)
            return;

        var matches = await store.GetRecentMatchesAsync(account.Id, IServerStore.MaxRecentMatches, ctx.Cancellation).ConfigureAwait(false);
        var rows = new List<MatchHistoryRowVM>(matches.Count);
        foreach (var match in matches)
            rows.Add(await RowOfAsync(match, account.Id, ctx.Cancellation).ConfigureAwait(false));
        ctx.Reply(new MatchHistoryVM { Matches = rows });
    }

    /// <summary>
    /// Builds one list row as seen by accountId. The seat numbers are those stored with the match,
    /// and -1 stands for no winner or no seat of the player's.
    /// </summary>
    private async Task<MatchHistoryRowVM> RowOfAsync(Persistence.MatchRecord match, long accountId, CancellationToken ct)
    {
        var seats = new List<MatchHistorySeatVM>(match.Seats.Count);
        int yours = -1;
        foreach (var seat in match.Seats.OrderBy(s => s.Seat))
        {
            // A seat without an account is a bot, named from its number: seat 2 becomes "Bot 3". A
            // seat whose account is no longer found gets the same kind of name, but its Bot flag
            // stays false.
            var account = seat.AccountId is { } id ? await store.FindAccountByIdAsync(id, ct).ConfigureAwait(false) : null;
            seats.Add(new MatchHistorySeatVM { Name = account?.Name ?? "Bot " + (seat.Seat + 1).ToString(CultureInfo.InvariantCulture), Bot = seat.AccountId is null });
            if (seat.AccountId == accountId)
                yours = seat.Seat;
        }

        // Null here makes the row unwatchable and leaves the winner at -1. A match that is not
        // Ended shows -1 too, even if its replay has a winner.
        var text = match.RulesVersion == 0 ? null : await RecordTextAsync(match.Id, ct).ConfigureAwait(false);
        return new MatchHistoryRowVM
        {
            Id = match.Id.ToString("N"),
            Board = match.Board,
            At = match.CreatedAt.ToUnixTimeMilliseconds(),
            Seats = seats,
            Winner = match.State == MatchState.Ended ? text?.Winner ?? -1 : -1,
            YourSeat = yours,
            Watchable = text is { TooLarge: false },
        };
    }

    /// <summary>The record file's text of a match and its winner, built once and kept for a while (a watched record is
    /// asked for part by part).</summary>
    private async Task<RecordText?> RecordTextAsync(Guid matchId, CancellationToken ct)
    {
        if (records.Find(matchId) is { } known)
            return known;
        var (record, _) = await MatchRecordExport.ReadAsync(store, matchId, ct).ConfigureAwait(false);
        // A missing record is not cached, so the next request asks the store again.
        if (record is null)
            return null;
        // The replay runs on copies of the decisions with Value set to 0, while the file below is
        // written from the untouched record.
        var replay = MatchReplay.Play(record.Setup, record.Seed, record.Decisions.Select(d => d.Decision with { Value = 0 }));
        string file = Encoding.UTF8.GetString(MatchRecordFile.ToBytes(record));
        int winner = replay.Final.IsOver ? (int)replay.Final.Winner : -1;
        // The limit counts characters of the decoded string, not bytes. Past it only the winner is
        // kept, so the list can still show who won a match that cannot be sent.
        var text = file.Length > RecordParts.MAX_RECORD_CHARS ? new RecordText("", winner, TooLarge: true) : new RecordText(file, winner);
        records.Keep(matchId, text);
        return text;
    }

    private async Task MatchRecordPartAsync(RequestContext ctx)
    {
        if (!RecordParts.TryReadRequest(ctx.Content, out var matchId, out int part))
        {
            Dropped(ctx, "not a match id and a part number");
            return;
        }

        if (await CurrentAccountAsync(ctx).ConfigureAwait(false) is not { } account)
            return;

        // Formed outside the try because the refusal in the catch needs it too.
        string id = matchId.ToString("N");
        try
        {
            var match = await store.FindMatchAsync(matchId, ctx.Cancellation).ConfigureAwait(false);
            // Unknown, unfinished and other players' matches share one answer. Ended and Dead are
            // the two states whose records are handed out.
            if (match is null || match.State is not (MatchState.Ended or MatchState.Dead) || !match.Seats.Any(s => s.AccountId == account.Id))
            {
                ctx.Reply(RecordParts.Refusal(id, NOT_YOURS));
                return;
            }

            var text = match.RulesVersion == 0 ? null : await RecordTextAsync(matchId, ctx.Cancellation).ConfigureAwait(false);
            // TooLarge has to be tested before the part number, since such a record holds an empty
            // text. Parts count from 0: of three parts, 2 is the last and 3 is dropped without a
            // reply.
            if (text is null)
                ctx.Reply(RecordParts.Refusal(id, NOT_KEPT));
            else if (text.TooLarge)
                ctx.Reply(RecordParts.Refusal(id, TOO_LARGE));
            else if (part >= RecordParts.PartsOf(text.Text))
                Dropped(ctx, "a part past the record's end");
            else
                ctx.Reply(RecordParts.Answer(id, text.Text, part));
        }
        catch (StoreException e)
        {
            // Only store failures become a refusal the player can see; other exceptions leave the
            // handler.
            logger.LogWarning("social: the record part of {Peer} was not read: {Why}", ctx.Peer, e.Message);
            ctx.Reply(RecordParts.Refusal(id, NOT_NOW));
        }
    }
}

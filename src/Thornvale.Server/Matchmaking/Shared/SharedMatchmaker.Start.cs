using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Matchmaking.Shared;

// Turning a full shared lobby into a match. The node that filled it holds a lease on the start; should it stop before
// the lobby says "started", another node takes the start over under the same start id, so every fee row names one
// operation and is charged once whichever node charges it.
public sealed partial class SharedMatchmaker
{
    private long LeaseMillis => Math.Max(30, settings.Matchmaking.StartRetrySeconds * 3) * 1000L;

    private async Task StartAsync((long Lobby, Guid Start, long Lease) start)
    {
        try
        {
            await StartOrRetryAsync(start).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of ours or of the database: the lobby opens again to be tried later, never stays "starting".
            logger.LogError("matchmaking: a match start failed: {Failure}", Log.Describe(e));
            await Logged(PutBackAsync(start, Now + settings.Matchmaking.StartRetrySeconds * 1000L), "a start to try again").ConfigureAwait(false);
        }
    }

    private async Task StartOrRetryAsync((long Lobby, Guid Start, long Lease) start)
    {
        var lobby = await rows.InTransactionAsync((c, tx) => LobbyRows.LoadAsync(c, tx, start.Lobby, forUpdate: false)).ConfigureAwait(false);
        string startId = start.Start.ToString("N");
        if (lobby is null || lobby.State != LobbyRow.STARTING || lobby.StartId != startId || lobby.StartLease != start.Lease)
            return;
        var people = lobby.Members.ToList();
        var charged = new List<long>();
        if (!lobby.IsRoom && Price > 0)
        {
            var poor = new List<long>();
            foreach (var seat in people)
            {
                long account = seat.AccountId!.Value;
                GoldChangeResult result;
                try
                {
                    result = await store.ChangeGoldAsync(account, new GoldChange(LedgerReason.MatchFee, -Price, FeesOwed.FeeOperation(startId, account), start.Start)).ConfigureAwait(false);
                }
                catch (StoreException e)
                {
                    await RetryLaterAsync(start, lobby, charged, account, e).ConfigureAwait(false);
                    return;
                }

                (result.Outcome is GoldChangeOutcome.Applied or GoldChangeOutcome.AlreadyApplied ? charged : poor).Add(account);
            }

            if (poor.Count > 0)
            {
                await GiveBackAsync(startId, charged, uncertain: null).ConfigureAwait(false);
                await ReopenAsync(start, lobby, poor).ConfigureAwait(false);
                return;
            }
        }

        // A start taken over from a node that stopped: that node may have made the match already.
        if (await store.FindMatchAsync(start.Start).ConfigureAwait(false) is not null)
        {
            logger.LogWarning("matchmaking: match {Match} was made by a node that stopped before its lobby heard; its people are let go to find it", start.Start);
            await EndLobbyAsync(start, null).ConfigureAwait(false);
            return;
        }

        ActiveMatchVM match;
        try
        {
            if (creator is null)
                throw new ArgumentException("no game role runs beside this social role");
            var spec = new MatchPlan(lobby.Board, [.. lobby.Seats.Select(s => s.AccountId is { } id ? SeatPlan.Player(id, s.Pawns) : SeatPlan.Bot(s.Pawns, s.Name, s.AvaIdx))]) { Id = start.Start, QuickGame = !lobby.IsRoom };
            match = await creator.CreateAsync(spec, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is StoreException or InvalidOperationException)
        {
            await RetryLaterAsync(start, lobby, charged, null, e).ConfigureAwait(false);
            return;
        }
        catch (ArgumentException e)
        {
            logger.LogWarning("matchmaking: a match on board {Board} could not be made: {Failure}", lobby.Board, Log.Describe(e));
            await GiveBackAsync(startId, charged, uncertain: null).ConfigureAwait(false);
            await EndLobbyAsync(start, null).ConfigureAwait(false);
            return;
        }

        if (!await EndLobbyAsync(start, match).ConfigureAwait(false))
            logger.LogWarning("matchmaking: match {Match} started after its lobby's lease ran out", match.PlayerId);
        logger.LogInformation("matchmaking: match {Match} started on board {Board} with {People} people", match.PlayerId, lobby.Board, people.Count);
    }

    /// <summary>The lobby says "started" with the match (its people hear the start), or is gone with its people let go
    /// (no match); false when the start was no longer this node's.</summary>
    private async Task<bool> EndLobbyAsync((long Lobby, Guid Start, long Lease) start, ActiveMatchVM? match)
    {
        long now = Now;
        bool mine = await rows.InTransactionAsync(async (c, tx) =>
        {
            int changed = match is null
                ? await LobbyRows.ExecAsync(c, tx, "DELETE FROM lobbies WHERE id = @id AND start_id = @s AND start_lease = @lease",
                    ("id", start.Lobby), ("s", start.Start.ToString("N")), ("lease", start.Lease)).ConfigureAwait(false)
                : await LobbyRows.ExecAsync(c, tx, "UPDATE lobbies SET state = 'Started', started = @m, started_at = @t WHERE id = @id AND start_id = @s AND start_lease = @lease",
                    ("m", WireJson.Write(match)), ("t", now), ("id", start.Lobby), ("s", start.Start.ToString("N")), ("lease", start.Lease)).ConfigureAwait(false);
            if (changed > 0)
                await LobbyRows.NotifyAsync(c, tx, start.Lobby).ConfigureAwait(false);
            return changed > 0;
        }).ConfigureAwait(false);
        await PublishAsync([start.Lobby]).ConfigureAwait(false);
        return mine;
    }

    private async Task RetryLaterAsync((long Lobby, Guid Start, long Lease) start, LobbyRow lobby, List<long> charged, long? uncertain, Exception e)
    {
        string why = e is StoreException ? e.Message : e.GetType().Name;
        logger.LogWarning("matchmaking: a match on board {Board} could not start ({Why}); its lobby waits {Seconds} s and tries again",
            lobby.Board, why, settings.Matchmaking.StartRetrySeconds);
        await Logged(PutBackAsync(start, Now + settings.Matchmaking.StartRetrySeconds * 1000L), "a start to try again").ConfigureAwait(false);
        await GiveBackAsync(start.Start.ToString("N"), charged, uncertain).ConfigureAwait(false);
    }

    /// <summary>A starting lobby opens again, to be tried once the delay is over (a quick one waits beside its board's open queue).</summary>
    private Task PutBackAsync((long Lobby, Guid Start, long Lease) start, long retryAt) => rows.InTransactionAsync(async (c, tx) =>
    {
        int changed = await LobbyRows.ExecAsync(c, tx,
            "UPDATE lobbies SET state = 'Open', retry_at = @r, start_id = NULL, start_lease = NULL WHERE id = @id AND start_id = @s AND start_lease = @lease",
            ("r", retryAt), ("id", start.Lobby), ("s", start.Start.ToString("N")), ("lease", start.Lease)).ConfigureAwait(false);
        if (changed > 0)
            await LobbyRows.TouchAsync(c, tx, start.Lobby).ConfigureAwait(false);
        return changed;
    });

    /// <summary>Those who could not pay are out; the rest wait on, in the open queue of their board.</summary>
    private async Task ReopenAsync((long Lobby, Guid Start, long Lease) start, LobbyRow lobby, List<long> poor)
    {
        foreach (long account in poor)
            logger.LogInformation("matchmaking: account {Id} could not pay for its quick game; out of the queue", account);
        long now = Now;
        var due = await rows.InTransactionAsync(async (c, tx) =>
        {
            var full = new List<(long, Guid, long)>();
            var held = await LobbyRows.LoadAsync(c, tx, start.Lobby, forUpdate: true).ConfigureAwait(false);
            if (held is null || held.StartId != start.Start.ToString("N") || held.StartLease != start.Lease)
                return full;
            await LobbyRows.ExecAsync(c, tx, "DELETE FROM lobbies WHERE id = @id", ("id", held.Id)).ConfigureAwait(false);
            await LobbyRows.NotifyAsync(c, tx, held.Id).ConfigureAwait(false);
            foreach (var seat in held.Members.Where(m => !poor.Contains(m.AccountId!.Value)))
            {
                var queue = await LobbyRows.OpenQueueAsync(c, tx, held.Board, now).ConfigureAwait(false);
                await LobbyRows.AddSeatAsync(c, tx, queue.Id, seat.AccountId, seat.Name, seat.AvaIdx, seat.Pawns, seat.JoinedAt, seat.Node).ConfigureAwait(false);
                if (await LobbyRows.TakeIfFullAsync(c, tx, queue.Id, now, LeaseMillis).ConfigureAwait(false) is { } started)
                    full.Add(started);
            }

            return full;
        }).ConfigureAwait(false);
        await PublishAsync(null).ConfigureAwait(false);
        foreach (var started in due)
            await StartAsync(started).ConfigureAwait(false);
    }

    /// <summary>Gives back the fees of a start that failed; what the store cannot do now is kept and tried again on later ticks.</summary>
    private async Task GiveBackAsync(string startId, List<long> charged, long? uncertain)
    {
        fees.Add(startId, charged, uncertain);
        await fees.SettleAsync().ConfigureAwait(false);
    }
}

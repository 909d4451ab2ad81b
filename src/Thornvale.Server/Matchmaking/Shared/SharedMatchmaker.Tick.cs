using Microsoft.Extensions.Logging;

namespace Thornvale.Server.Matchmaking.Shared;

// Time moving on, for every node alike: each lobby that is due is claimed by one node (FOR UPDATE SKIP LOCKED), and
// a node that finds it claimed goes on to the next.
public sealed partial class SharedMatchmaker
{
    // A node that has not said it lives for this long is taken as gone: its people count as dropped since its last sign.
    private const long NODE_DEAD_MILLISECONDS = 10_000;
    private const long BEAT_MILLISECONDS = 1_000;
    private const long STARTED_KEPT_MILLISECONDS = 120_000;

    private long lastBeat = long.MinValue;

    public async Task TickAsync()
    {
        long now = Now;
        if (now - lastBeat >= BEAT_MILLISECONDS)
        {
            await rows.BeatAsync(Node, now).ConfigureAwait(false);
            await rows.SweepAsync(now - STARTED_KEPT_MILLISECONDS, now - settings.Security.LockoutWindowMinutes * 60_000L).ConfigureAwait(false);
            lastBeat = now;
        }

        long deadBefore = now - NODE_DEAD_MILLISECONDS;
        long cutoff = now - settings.Matchmaking.DropGraceSeconds * 1000L;
        var due = new List<(long, Guid, long)>();
        foreach (long id in await rows.WithExpiredDropsAsync(cutoff, deadBefore).ConfigureAwait(false))
            await ClaimedAsync(id, async (c, tx, lobby) =>
            {
                if (lobby.State != LobbyRow.OPEN)
                    return;
                foreach (long gone in await LobbyRows.ExpiredInAsync(c, tx, lobby.Id, cutoff, deadBefore).ConfigureAwait(false))
                {
                    logger.LogInformation("matchmaking: account {Id} dropped and did not return; out of its lobby", gone);
                    // Each removal reads the lobby again: the host's leaving closes a room.
                    if (await LobbyRows.LoadAsync(c, tx, lobby.Id, forUpdate: true).ConfigureAwait(false) is { } still)
                        await LobbyRows.RemoveAsync(c, tx, still, gone).ConfigureAwait(false);
                }
            }).ConfigureAwait(false);

        long waitedSince = now - settings.Matchmaking.QuickWaitSeconds * 1000L;
        foreach (long id in await rows.QueuesDueAsync(waitedSince, deadBefore).ConfigureAwait(false))
            await ClaimedAsync(id, (c, tx, lobby) => FillWithBotsAsync(c, tx, lobby, now, due)).ConfigureAwait(false);

        foreach (long id in await rows.RetriesDueAsync(now).ConfigureAwait(false))
            await ClaimedAsync(id, async (c, tx, lobby) =>
            {
                if (lobby.State != LobbyRow.OPEN || lobby.RetryAt > now || !lobby.Members.Any())
                    return;
                // A quick game whose people have all dropped waits on until one is back or their grace is over.
                if (!lobby.IsRoom && lobby.Members.All(m => m.DroppedAt is not null))
                    return;
                if (lobby.IsRoom && !lobby.IsFull)
                {
                    await LobbyRows.ExecAsync(c, tx, "UPDATE lobbies SET retry_at = NULL WHERE id = @id", ("id", lobby.Id)).ConfigureAwait(false);
                    await LobbyRows.TouchAsync(c, tx, lobby.Id).ConfigureAwait(false);
                    return;
                }

                await FillWithBotsAsync(c, tx, lobby, now, due).ConfigureAwait(false);
            }).ConfigureAwait(false);

        // Starts whose node stopped before it finished: the same start id again, so nobody pays twice.
        foreach (long id in await rows.StartsAbandonedAsync(now).ConfigureAwait(false))
            await ClaimedAsync(id, async (c, tx, lobby) =>
            {
                if (lobby.State != LobbyRow.STARTING || lobby.StartLease >= now || lobby.StartId is null)
                    return;
                long lease = now + LeaseMillis;
                due.RemoveAll(d => d.Item1 == lobby.Id);
                await LobbyRows.ExecAsync(c, tx, "UPDATE lobbies SET start_lease = @l WHERE id = @id", ("l", lease), ("id", lobby.Id)).ConfigureAwait(false);
                logger.LogWarning("matchmaking: the start of a lobby on board {Board} was left by its node; this node finishes it", lobby.Board);
                due.Add((lobby.Id, Guid.ParseExact(lobby.StartId, "N"), lease));
            }).ConfigureAwait(false);

        await fees.SettleAsync().ConfigureAwait(false);
        foreach (var start in due)
            await StartAsync(start).ConfigureAwait(false);
    }

    /// <summary>Empty seats of a quick game go to bots and it starts (a room only starts when full).</summary>
    private async Task FillWithBotsAsync(Npgsql.NpgsqlConnection c, Npgsql.NpgsqlTransaction tx, LobbyRow lobby, long now, List<(long, Guid, long)> due)
    {
        // A transaction that runs again must not leave a start of its first run behind.
        due.RemoveAll(d => d.Item1 == lobby.Id);
        if (lobby.State != LobbyRow.OPEN)
            return;
        var bots = lobby.Seats.Where(s => s.AccountId is null).Select(s => s.Name).ToList();
        for (int seats = lobby.Seats.Count; !lobby.IsRoom && seats < GameRole.MatchDirectory.SEATS; seats++)
        {
            var bot = Matchmaker.NewBot(bots);
            bots.Add(bot.Name);
            await LobbyRows.AddSeatAsync(c, tx, lobby.Id, null, bot.Name, bot.AvaIdx, bot.Pawns, now, null).ConfigureAwait(false);
        }

        if (await LobbyRows.TakeIfFullAsync(c, tx, lobby.Id, now, LeaseMillis).ConfigureAwait(false) is { } full)
            due.Add(full);
    }

    /// <summary>Runs <paramref name="work"/> on the lobby if no other node holds it now; skipped when one does.</summary>
    private Task ClaimedAsync(long id, Func<Npgsql.NpgsqlConnection, Npgsql.NpgsqlTransaction, LobbyRow, Task> work) => rows.InTransactionAsync(async (c, tx) =>
    {
        if (await LobbyRows.ClaimAsync(c, tx, id).ConfigureAwait(false) is { } lobby)
            await work(c, tx, lobby).ConfigureAwait(false);
        return 0;
    });
}

/*
 * Runs one background loop that listens for database notifications, gathers the lobby ids they
 * name and passes them to PublishAsync, which sends local members what has changed for them.
 * PublishAsync picks members under gate, reads their lobbies with gate released, then takes gate
 * again to decide what to send and to update or drop members. The publishing semaphore spans all
 * of that, so two publishes cannot interleave. StartAsync creates the loop and its token;
 * StopAsync cancels the token and waits for the loop to end.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Npgsql;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Matchmaking.Shared;

// Telling this node's people what their lobbies look like, whichever node changed them.
public sealed partial class SharedMatchmaker
{
    /// <summary>
    /// Serves twice: as the longest wait for a notification before a full look, and as the pause
    /// before connecting again after a failure.
    /// </summary>
    private const int FULL_LOOK_MILLISECONDS = 1000;

    /// <summary>
    /// A semaphore rather than a lock, because it is held across awaits; it is taken before gate.
    /// </summary>
    private readonly SemaphoreSlim publishing = new(1, 1);
    private CancellationTokenSource? running;
    private Task? listening;

    public Task StartAsync(CancellationToken ct)
    {
        running = new CancellationTokenSource();
        listening = ListenAsync(running.Token);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The token source is disposed only after the loop has ended, since the loop uses its token
    /// until then. With nothing running this returns at once, so a second call after a finished
    /// stop does nothing.
    /// </summary>
    public async Task StopAsync()
    {
        if (running is null)
            return;
        await running.CancelAsync().ConfigureAwait(false);
        if (listening is not null)
            await listening.ConfigureAwait(false);
        running.Dispose();
        running = null;
    }

    // The database's notifications wake the publisher at once; without one for a second it looks at all its people.
    private async Task ListenAsync(CancellationToken ct)
    {
        // Filled by the notification handler and emptied by the loop, each under its lock; being a
        // set, it turns several changes of one lobby into one look.
        var woken = new HashSet<long>();
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await using var connection = await rows.Source.OpenConnectionAsync(ct).ConfigureAwait(false);
                connection.Notification += (_, e) =>
                {
                    // Digits only: "42" is noted, while "-1", " 42" or an empty payload is
                    // ignored.
                    if (long.TryParse(e.Payload, NumberStyles.None, CultureInfo.InvariantCulture, out long id))
                    {
                        lock (woken)
                            woken.Add(id);
                    }
                };
                // LISTEN comes before the full look below: a change committed in between is then
                // either read by that look or announced afterwards. In the other order it could be
                // missed until the next full look.
                await using (var listen = new NpgsqlCommand("LISTEN " + LobbyRows.CHANNEL, connection))
                    await listen.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
                // What changed while nobody listened.
                await PublishAsync(null).ConfigureAwait(false);
                while (!ct.IsCancellationRequested)
                {
                    bool any = await connection.WaitAsync(FULL_LOOK_MILLISECONDS, ct).ConfigureAwait(false);
                    long[] ids;
                    lock (woken)
                    {
                        // Copy and clear share one lock, so an id that arrives between them is not
                        // lost.
                        ids = [.. woken];
                        woken.Clear();
                    }

                    // A timeout gives null, which covers everyone, so ids taken just above lose
                    // nothing. A wake whose payload did not parse gives an empty array, and
                    // PublishAsync returns without reading.
                    await PublishAsync(any ? ids : null).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                logger.LogWarning("matchmaking: the shared lobbies' notifications stopped ({Why}); listening again in a second", e is PostgresException p ? p.SqlState : e.GetType().Name);
                try
                {
                    await Task.Delay(FULL_LOOK_MILLISECONDS, ct).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Sends this node's people in the given lobbies (all of them when null) each newer state of their lobby: the
    /// start once it started, "out" once their seat is gone. One publish at a time, so states never overtake.
    /// </summary>
    private async Task PublishAsync(long[]? lobbies)
    {
        await publishing.WaitAsync().ConfigureAwait(false);
        try
        {
            List<(LocalMember Member, long Generation)> looked;
            lock (gate)
            {
                // The generation is noted with each member so that the second pass can tell
                // whether a request came in during the read. A member without a lobby id is picked
                // only by a full look.
                looked = [.. members.Values.Where(m => lobbies is null || m.LobbyId is { } id && lobbies.Contains(id)).Select(m => (m, m.Generation))];
            }

            if (looked.Count == 0 && (lobbies is null || lobbies.Length == 0))
                return;
            // The read happens outside gate, because a lock cannot be held across an await.
            var found = await rows.InTransactionAsync((c, tx) =>
                LobbyRows.OfAccountsAsync(c, tx, [.. looked.Select(l => l.Member.AccountId)], lobbies ?? [])).ConfigureAwait(false);
            var sends = new List<(PeerSession, ParsedMessage)>();
            lock (gate)
            {
                foreach (var (member, generation) in looked)
                {
                    // A request of theirs since the read decides what they see.
                    if (member.Generation != generation)
                        continue;
                    var lobby = found.FirstOrDefault(l => l.Seats.Any(s => s.AccountId == member.AccountId));
                    if (lobby is null)
                    {
                        // Someone with no lobby noted yet is forgotten without a message, as there
                        // is nothing for them to leave.
                        if (member.LobbyId is not null)
                            sends.Add((member.Peer, new ParsedMessage(MessageType.LeaveGame, "")));
                        members.Remove(member.AccountId);
                    }
                    else if (lobby.State == LobbyRow.STARTED)
                    {
                        sends.Add((member.Peer, StateMessage(lobby, WireJson.TryRead<ActiveMatchVM>(lobby.Started, out var match) ? match : null)));
                        // Forgetting the member here keeps the next look from sending the start
                        // again.
                        members.Remove(member.AccountId);
                    }
                    else if (lobby.State == LobbyRow.OPEN && (lobby.Version != member.SentVersion || lobby.Id != member.LobbyId))
                    {
                        // Both id and version are compared: after version 5 of lobby 7, version 6
                        // of lobby 7 is sent, and so is version 5 of lobby 9. A lobby that is
                        // still starting matches no branch, so its members stay noted as they
                        // were.
                        member.LobbyId = lobby.Id;
                        member.SentVersion = lobby.Version;
                        sends.Add((member.Peer, StateMessage(lobby, null)));
                    }
                }
            }

            // Sent after gate is released but before publishing is, which keeps the order of
            // states between publishes.
            foreach (var (peer, msg) in sends)
                send(peer, msg);
        }
        catch (Persistence.StoreException e)
        {
            // A failed read leaves every SentVersion as it was, so a later look finds the same
            // difference and sends it.
            logger.LogWarning("matchmaking: lobby states not sent now: {Why}", e.Message);
        }
        finally
        {
            publishing.Release();
        }
    }

    /// <summary>
    /// Reads the lobby afresh for one peer and leaves the member's SentVersion alone; a lobby that
    /// is gone sends nothing.
    /// </summary>
    private async Task SendStateAsync(PeerSession peer, long lobbyId)
    {
        var lobby = await rows.InTransactionAsync((c, tx) => LobbyRows.LoadAsync(c, tx, lobbyId, forUpdate: false)).ConfigureAwait(false);
        if (lobby is not null)
            send(peer, StateMessage(lobby, null));
    }

    private ParsedMessage StateMessage(LobbyRow lobby, ActiveMatchVM? start) => Matchmaker.LobbyState(lobby.Board, lobby.Password,
        [.. lobby.Seats.Select(s => new PlayerShortInfoVM { Name = s.Name, AvaIdx = s.AvaIdx, Pawns = s.Pawns, IsDC = s.DroppedAt is not null })],
        start is null ? BotsIn(lobby) : null, start);

    // Whole seconds (rounded up) until bots fill a quick queue's empty seats; a room waits for its host instead.
    private int? BotsIn(LobbyRow lobby)
    {
        // Min would throw on an empty sequence, so a lobby without people leaves here.
        if (lobby.IsRoom || !lobby.Members.Any())
            return null;
        // Counted from whoever has waited longest. With a 20 s wait, a first join at 100000 and
        // now at 107500, 12.5 s remain and 13 is shown; once overdue it stays at 0.
        long due = lobby.Members.Min(m => m.JoinedAt) + settings.Matchmaking.QuickWaitSeconds * 1000L;
        return (int)Math.Max(0, Math.Ceiling((due - Now) / 1000.0));
    }
}

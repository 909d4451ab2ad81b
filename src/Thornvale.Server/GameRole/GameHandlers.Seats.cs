using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Persistence;
using Thornvale.Server.Transport;

namespace Thornvale.Server.GameRole;

/// <summary>
/// Who speaks for a seat: only the newest connection whose token was accepted. A newer one takes the seat's echoes
/// and decisions from the one before; a token revoked (a new colour code) or expired ends its connection's rights at
/// once. Revocations on this node are announced; those made elsewhere are found by a periodic check of every bound
/// token against the database.
/// </summary>
public sealed partial class GameHandlers
{
    private static readonly TimeSpan EXPIRY_CHECK = TimeSpan.FromSeconds(1);

    private readonly object gate = new();
    private readonly ConcurrentDictionary<PeerSession, SeatBinding> seats = new();
    private readonly Dictionary<(Guid Match, int Seat), SeatBinding> holders = [];

    /// <summary>Connections that speak for a seat now (for tests and measurements).</summary>
    internal int SpeakingConnections
    {
        get
        {
            lock (gate)
                return seats.Values.Count(b => b.Active);
        }
    }

    private void Bind(SeatBinding binding)
    {
        SeatBinding? before;
        lock (gate)
        {
            var key = (binding.MatchId, binding.Seat);
            holders.TryGetValue(key, out before);
            if (before is not null)
                before.Active = false;
            holders[key] = binding;
            seats[binding.Peer] = binding;
            // Inside the lock, so the match hears of its connections in the order they took the seat.
            binding.Match?.Post(m => m.Connect(binding.Seat, binding.Peer, binding.Send));
        }

        if (before is not null && before.Peer != binding.Peer)
            logger.LogInformation("game: {Peer} no longer speaks for seat {Seat} of match {Match}: {Newer} does", before.Peer, before.Seat, before.MatchId, binding.Peer);
    }

    /// <summary>The match's copy here was taken over by another node: its connections are closed, and each device looks
    /// the match up again through a social node.</summary>
    internal void LetGo(ServerMatch match)
    {
        List<SeatBinding> bound;
        lock (gate)
            bound = [.. seats.Values.Where(b => b.Match == match)];
        foreach (var b in bound)
            b.Peer.Link.Disconnect();
    }

    /// <summary>The peer left, or authenticated anew: its seat's connection is gone.</summary>
    internal void Leave(PeerSession peer)
    {
        StopWatching(peer);
        lock (gate)
        {
            if (!seats.TryRemove(peer, out var bound))
                return;
            End(bound);
        }
    }

    // Under the lock.
    private void End(SeatBinding bound)
    {
        bound.Active = false;
        var key = (bound.MatchId, bound.Seat);
        if (holders.TryGetValue(key, out var holder) && holder == bound)
            holders.Remove(key);
        bound.Match?.Post(m => m.Disconnect(bound.Seat, bound.Peer));
    }

    /// <summary>Whether the binding still speaks for its seat: the newest connection, with a token still valid.</summary>
    private bool Speaks(SeatBinding bound)
    {
        lock (gate)
        {
            if (!bound.Active)
                return false;
        }

        if (clock.GetUtcNow() < bound.ExpiresAt)
            return true;
        Revoke(bound, "its token expired");
        return false;
    }

    /// <summary>Ends a connection's rights: it gets no echo and no decision of it counts; the device hears that its
    /// token is no longer accepted.</summary>
    private void Revoke(SeatBinding bound, string why)
    {
        lock (gate)
        {
            if (!bound.Active)
                return;
            End(bound);
        }

        logger.LogInformation("game: {Peer} no longer speaks for seat {Seat} of match {Match}: {Why}", bound.Peer, bound.Seat, bound.MatchId, why);
        bound.Send(new ParsedMessage(MessageType.TokenAuth, WireJson.Write(Refusal())));
    }

    /// <summary>A new colour code of <paramref name="accountId"/> revoked every token but <paramref name="kept"/>.</summary>
    internal void OnRevoked(long accountId, byte[]? kept)
    {
        string? keptKey = kept is null ? null : Convert.ToHexString(kept);
        foreach (var bound in seats.Values)
            if (bound.AccountId == accountId && bound.TokenKey != keptKey)
                Revoke(bound, "its token was revoked");
    }

    /// <summary>Ends expired tokens' rights every second and checks every bound token against the database every
    /// <c>TokenCheckSeconds</c>, until <paramref name="stop"/>.</summary>
    internal async Task CheckTokensAsync(CancellationToken stop)
    {
        var every = TimeSpan.FromSeconds(settings.Security.TokenCheckSeconds);
        var lastCheck = System.Diagnostics.Stopwatch.GetTimestamp();
        long? lastPrune = null;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(EXPIRY_CHECK, stop).ConfigureAwait(false);
                var now = clock.GetUtcNow();
                foreach (var bound in seats.Values)
                    if (bound.Active && now >= bound.ExpiresAt)
                        Revoke(bound, "its token expired");
                if (System.Diagnostics.Stopwatch.GetElapsedTime(lastCheck) < every)
                    continue;
                lastCheck = System.Diagnostics.Stopwatch.GetTimestamp();
                await CheckAgainstStoreAsync(stop).ConfigureAwait(false);
                matches.ForgetOldSeats();
                await RefundOrphanFeesAsync(stop).ConfigureAwait(false);
                if (lastPrune is null || System.Diagnostics.Stopwatch.GetElapsedTime(lastPrune.Value) >= RECORD_PRUNE)
                {
                    lastPrune = System.Diagnostics.Stopwatch.GetTimestamp();
                    await PruneRecordsAsync(stop).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    /// <summary>How often the records past <c>Match:RecordKeepDays</c> are dropped.</summary>
    private static readonly TimeSpan RECORD_PRUNE = TimeSpan.FromHours(1);

    private async Task PruneRecordsAsync(CancellationToken stop)
    {
        if (settings.Match.RecordKeepDays == 0)
            return;
        try
        {
            int pruned = await store.PruneRecordsAsync(clock.GetUtcNow().AddDays(-settings.Match.RecordKeepDays), stop).ConfigureAwait(false);
            if (pruned > 0)
                logger.LogInformation("game: the records of {Count} matches older than {Days} days dropped", pruned, settings.Match.RecordKeepDays);
        }
        catch (Exception e) when (e is StoreException or TimeoutException)
        {
            logger.LogWarning("game: old match records not dropped yet: {Failure}", Log.Describe(e));
        }
    }

    private async Task RefundOrphanFeesAsync(CancellationToken stop)
    {
        try
        {
            await matches.RefundOrphanFeesAsync(stop).ConfigureAwait(false);
        }
        catch (Exception e) when (e is StoreException or TimeoutException)
        {
            logger.LogWarning("game: fees of match starts that never stored their match not looked at yet: {Failure}", Log.Describe(e));
        }
    }

    private async Task CheckAgainstStoreAsync(CancellationToken stop)
    {
        var bound = seats.Values.Where(b => b.Active).ToList();
        if (bound.Count == 0)
            return;
        try
        {
            var live = await store.LiveTokensAsync([.. bound.Select(b => b.TokenHash)], stop).ConfigureAwait(false);
            foreach (var b in bound)
            {
                if (live.TryGetValue(b.TokenKey, out var until))
                    b.ExpiresAt = until;
                else
                    Revoke(b, "its token is no longer valid");
            }
        }
        catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
        {
            // The next check tries again; a connection keeps its rights meanwhile.
            logger.LogWarning("game: the tokens of the game connections could not be checked: {Failure}", Log.Describe(e));
        }
    }
}

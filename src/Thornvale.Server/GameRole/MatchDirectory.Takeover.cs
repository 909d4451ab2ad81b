using Microsoft.Extensions.Logging;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.GameRole;

// Matches taken over from a node of the cluster that is gone: claimed by the next epoch, rebuilt from their records.
public sealed partial class MatchDirectory
{
    /// <summary>Told when a copy of a match here was taken over by another node (its devices are to look it up again).</summary>
    internal event Action<ServerMatch>? WentStale;

    /// <summary>Whether the stored match names <paramref name="copy"/> of this node as the one that runs it.</summary>
    internal bool Names(MatchRecord? stored, ServerMatch copy) =>
        stored is { State: MatchState.Running } && stored.Id == copy.Id && stored.Epoch == copy.Epoch && (stored.Host ?? "") == (Host ?? "");

    /// <summary>
    /// Runs the stored match <paramref name="matchId"/> here, rebuilt from its record: this node claims it (the next
    /// epoch, so the copy that ran it before can write nothing more), replays its decisions and runs it on. The copy
    /// already running here is returned as it is while the stored match names it; one the store no longer names is
    /// claimed back. Null when the match is not running any more (it ended, died, or is unknown). A match whose record
    /// does not replay under these rules ends as dead with its fees given back.
    /// </summary>
    public async Task<ServerMatch?> TakeOverAsync(Guid matchId, CancellationToken ct = default)
    {
        // A copy here that another node claimed since (two grains of one match may briefly live while the members
        // change) does not know it until it writes: the stored epoch says which copy is current.
        if (Find(matchId) is { Stale: false, Finished: false } here
            && Names(await store.FindMatchAsync(matchId, ct).ConfigureAwait(false), here))
            return here;
        if (ending)
            throw new InvalidOperationException("the game role stops");
        await recovery.ConfigureAwait(false);
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        // The claim waits for any write the old copy has under way, so the record read after it is whole.
        if (await store.ClaimMatchAsync(matchId, Host ?? "", ct).ConfigureAwait(false) is not { } epoch)
            return null;
        var row = await store.FindMatchAsync(matchId, ct).ConfigureAwait(false);
        var decisions = await store.GetDecisionsAsync(matchId, ct).ConfigureAwait(false);
        // Its chat goes on after the lines the old copy kept.
        int chatKept = (await store.GetChatAsync(matchId, ct).ConfigureAwait(false)).Count;
        if (row is null || row.Seats.Count != SEATS)
            return null;
        var spec = new MatchPlan(row.Board, [.. row.Seats.OrderBy(s => s.Seat).Select(s => new SeatPlan(s.AccountId, s.PawnModel, s.BotName, s.AvaIdx))])
        {
            Id = matchId,
            QuickGame = row.QuickGame,
        };
        // A stale copy of this very match may still hold its seats here until its lane lets it go.
        foreach (var s in spec.Seats)
            if (s.AccountId is { } account && byAccount.TryGetValue(account, out var held) && held.Match.Id == matchId)
                byAccount.TryRemove(new KeyValuePair<long, Running>(account, held));

        ServerMatch match;
        try
        {
            if (row.RulesVersion != Rules.MatchRules.VERSION)
                throw new InvalidDataException("its record was played under rules version " + row.RulesVersion);
            var (names, avatars) = await SeatNamesAsync(spec, ct).ConfigureAwait(false);
            // The salt its devices were promised; a match stored before the dice were committed gets a new one (its
            // devices then see the commitment change, and say they could not verify the dice).
            byte[] salt = Rules.Records.SeedCommitment.TryParse(row.DiceSalt, Rules.Records.SeedCommitment.MIN_SALT_BYTES, Rules.Records.SeedCommitment.MAX_SALT_BYTES, out var kept)
                ? kept : System.Security.Cryptography.RandomNumberGenerator.GetBytes(Rules.Records.SeedCommitment.SALT_BYTES);
            match = new ServerMatch(matchId, (int)row.Seed, salt, spec, names, avatars, settings.Match, settings.Gold, logger)
            {
                Epoch = epoch,
                ChatLinesKept = chatKept,
                QuickGame = spec.QuickGame,
                RematchFee = spec.QuickGame ? settings.Gold.QuickGamePrice : 0,
            };
            match.Rebuild(decisions);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            logger.LogError("match {Match}: cannot be taken over ({Why}); it ends as dead and its fees are given back", matchId, e.Message);
            await store.EndUnfinishedMatchAsync(matchId, ct).ConfigureAwait(false);
            return null;
        }

        Run(match, spec, clock.GetUtcNow() - TimeSpan.FromSeconds(match.GameTime));
        logger.LogInformation("match {Match}: taken over (epoch {Epoch}), rebuilt from {Decisions} recorded decisions in {Ms} ms", matchId, epoch, decisions.Count,
            (long)System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds);
        return match;
    }
}

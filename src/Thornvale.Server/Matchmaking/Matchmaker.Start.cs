using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Matchmaking;

/// <summary>
/// Turning a full lobby into a match: the quick game's price, the match on the game role, the last state.
/// A start that fails on the database or the game role gives back every fee it took (or may have taken)
/// and puts the lobby back, open, to be tried again a little later; nothing is left "starting".
/// </summary>
public sealed partial class Matchmaker
{
    private TimeSpan RetryDelay => TimeSpan.FromSeconds(settings.Matchmaking.StartRetrySeconds);

    private async Task StartAsync(Lobby lobby)
    {
        try
        {
            await StartOrRetryAsync(lobby).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of ours: the lobby must still not stay "starting" for ever.
            logger.LogError("matchmaking: a match start failed: {Failure}", Log.Describe(e));
            lock (gate)
            {
                if (lobby.Starting && lobby.Members.Any(m => ReferenceEquals(m.Lobby, lobby)))
                {
                    PutBack(lobby, clock.GetUtcNow() + RetryDelay);
                }
            }
        }
    }

    private async Task StartOrRetryAsync(Lobby lobby)
    {
        var people = lobby.Members.ToList();
        var charged = new List<Member>();
        // The match's id is the start's: every fee row of the start names the match it pays for, so a restart that
        // finds the match unfinished, or never stored, gives the fees back.
        var matchId = Guid.NewGuid();
        string startId = matchId.ToString("N");
        if (!lobby.IsRoom && Price > 0)
        {
            var poor = new List<Member>();
            foreach (var member in people)
            {
                GoldChangeResult result;
                try
                {
                    result = await store.ChangeGoldAsync(member.AccountId, new GoldChange(LedgerReason.MatchFee, -Price, FeeOperation(startId, member.AccountId), matchId)).ConfigureAwait(false);
                }
                catch (StoreException e)
                {
                    await RetryLaterAsync(lobby, startId, charged, member, e).ConfigureAwait(false);
                    return;
                }

                (result.Outcome is GoldChangeOutcome.Applied or GoldChangeOutcome.AlreadyApplied ? charged : poor).Add(member);
            }

            if (poor.Count > 0)
            {
                await GiveBackAsync(startId, charged, uncertain: null).ConfigureAwait(false);
                await ReopenAsync(lobby, poor).ConfigureAwait(false);
                return;
            }
        }

        ActiveMatchVM match;
        try
        {
            if (creator is null)
            {
                throw new ArgumentException("no game role runs beside this social role");
            }

            var spec = new MatchPlan(lobby.Board, [.. lobby.Seats.Select(s => s switch
            {
                Member m => SeatPlan.Player(m.AccountId, m.Pawns),
                BotSeat b => SeatPlan.Bot(b.Pawns, b.Name, b.AvaIdx),
                _ => throw new InvalidOperationException("a seat is a member or a bot"),
            })]) { Id = matchId, QuickGame = !lobby.IsRoom };
            match = await creator.CreateAsync(spec, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is StoreException or InvalidOperationException)
        {
            // The database or a full game role: worth another try once it may be back.
            await RetryLaterAsync(lobby, startId, charged, null, e).ConfigureAwait(false);
            return;
        }
        catch (ArgumentException e)
        {
            // A match that can never be played as planned: everybody is out, with their fee back.
            logger.LogWarning("matchmaking: a match on board {Board} could not be made: {Failure}", lobby.Board, Log.Describe(e));
            await GiveBackAsync(startId, charged, uncertain: null).ConfigureAwait(false);
            lock (gate)
            {
                foreach (var member in people)
                {
                    Forget(member);
                    send(member.Peer, new ParsedMessage(MessageType.LeaveGame, ""));
                }
            }

            return;
        }

        lock (gate)
        {
            if (lobby.IsRoom)
                KeepRunningRoom(lobby.Password!, match.PlayerId);
            var msg = StateMessage(lobby, match);
            foreach (var member in people)
            {
                Forget(member);
                send(member.Peer, msg);
            }
        }

        logger.LogInformation("matchmaking: match {Match} started on board {Board} with {People} people", match.PlayerId, lobby.Board, people.Count);
    }

    private static string FeeOperation(string startId, long accountId) => FeesOwed.FeeOperation(startId, accountId);

    private void Forget(Member member)
    {
        // A different Member stored under the same account stays.
        if (members.TryGetValue(member.AccountId, out var kept) && ReferenceEquals(kept, member))
        {
            members.Remove(member.AccountId);
        }

        member.Lobby = null;
    }

    /// <summary>The start failed: fees go back, and the lobby opens again with its people, to be tried once the delay is over.</summary>
    private async Task RetryLaterAsync(Lobby lobby, string startId, List<Member> charged, Member? uncertain, Exception e)
    {
        string why = e is StoreException ? e.Message : e.GetType().Name;
        logger.LogWarning("matchmaking: a match on board {Board} could not start ({Why}); its lobby waits {Seconds} s and tries again",
            lobby.Board, why, settings.Matchmaking.StartRetrySeconds);
        lock (gate)
        {
            PutBack(lobby, clock.GetUtcNow() + RetryDelay);
        }

        await GiveBackAsync(startId, charged, uncertain).ConfigureAwait(false);
    }

    /// <summary>
    /// A lobby that was starting is open again: its people may leave, and it starts once the delay is
    /// over. A quick game waits beside the open queue of its board (a full lobby never takes joiners); a
    /// room keeps its password unless another room took it meanwhile.
    /// </summary>
    private void PutBack(Lobby lobby, DateTimeOffset retryAt)
    {
        lobby.Starting = false;
        lobby.RetryAt = retryAt;
        if (lobby.IsRoom && !rooms.TryAdd(lobby.Password!, lobby))
        {
            foreach (var member in lobby.Members.ToList())
            {
                Forget(member);
                send(member.Peer, new ParsedMessage(MessageType.LeaveGame, ""));
            }

            return;
        }

        retrying.Add(lobby);
        Publish(lobby);
    }

    /// <summary>Lobbies whose start failed and whose delay is over, with a quick game's empty seats given to bots (inside the lock).</summary>
    private void TakeRetries(DateTimeOffset now, List<Lobby> due)
    {
        foreach (var lobby in retrying.ToList())
        {
            if (lobby.Starting || !lobby.Members.Any())
            {
                retrying.Remove(lobby);
                continue;
            }

            if (lobby.RetryAt > now || (!lobby.IsRoom && lobby.Members.All(m => m.DroppedAt is not null)))
            {
                continue;
            }

            retrying.Remove(lobby);
            lobby.RetryAt = null;
            while (!lobby.IsRoom && !lobby.IsFull)
            {
                lobby.Seats.Add(NewBot(lobby));
            }

            if (TakeIfFull(lobby) is { } full)
            {
                due.Add(full);
            }
        }
    }

    /// <summary>Gives back the fees of a start that failed; what the store cannot do now is kept and tried again on later ticks.</summary>
    private async Task GiveBackAsync(string startId, List<Member> charged, Member? uncertain)
    {
        fees.Add(startId, charged.Select(m => m.AccountId), uncertain?.AccountId);
        await fees.SettleAsync().ConfigureAwait(false);
    }

    /// <summary>Those who could not pay are out; the rest wait on, in the open queue of their board.</summary>
    private async Task ReopenAsync(Lobby lobby, List<Member> poor)
    {
        var full = new List<Lobby>();
        lock (gate)
        {
            foreach (var member in poor)
            {
                logger.LogInformation("matchmaking: account {Id} could not pay for its quick game; out of the queue", member.AccountId);
                Forget(member);
                send(member.Peer, new ParsedMessage(MessageType.LeaveGame, ""));
            }

            // TakeIfFull took this lobby out of queues, so the seats go to another lobby and this
            // enumeration stays valid. Bots are not carried over.
            foreach (var member in lobby.Members.Where(m => !poor.Contains(m)))
            {
                if (!queues.TryGetValue(lobby.Board, out var open))
                {
                    queues[lobby.Board] = open = new Lobby(lobby.Board, null, lobby.OpenedAt);
                }

                member.Lobby = open;
                open.Seats.Add(member);
                Publish(open);
                // A full queue leaves queues here, so the next member opens a new one.
                if (TakeIfFull(open) is { } started)
                {
                    full.Add(started);
                }
            }
        }

        // Started after the gate is released, since a lock cannot hold an await.
        foreach (var started in full)
        {
            await StartAsync(started).ConfigureAwait(false);
        }
    }
}

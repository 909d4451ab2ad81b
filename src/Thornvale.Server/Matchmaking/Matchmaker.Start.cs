/*
 * Turns a lobby already marked Starting into a match: a quick game charges its people, then the
 * creator makes the match and the last state goes out. If someone cannot pay, the others get their
 * gold back and move to the board's open queue, which may itself fill and start. If creation
 * fails, the gold goes back and the people are sent out. The store and creator are awaited outside
 * the gate; members and queues change inside it.
 */
using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Matchmaking;

/// <summary>Turning a full lobby into a match: the quick game's price, the match on the game role, the last state.</summary>
public sealed partial class Matchmaker
{
    private async Task StartAsync(Lobby lobby)
    {
        var people = lobby.Members.ToList();
        var charged = new List<Member>();
        // A new id for each start keeps operation ids apart, so an account that queues again is
        // charged again.
        string startId = Guid.NewGuid().ToString("N");
        if (!lobby.IsRoom && Price > 0)
        {
            // Any outcome but Applied counts as unable to pay: two Applied and one NotEnoughGold
            // put two members in charged and one here.
            var poor = new List<Member>();
            foreach (var member in people)
            {
                var result = await store.ChangeGoldAsync(member.AccountId, new GoldChange(LedgerReason.MatchFee, -Price, "quick:" + startId + ":" + member.AccountId)).ConfigureAwait(false);
                (result.Outcome == GoldChangeOutcome.Applied ? charged : poor).Add(member);
            }

            if (poor.Count > 0)
            {
                await RefundAsync(charged, startId).ConfigureAwait(false);
                await ReopenAsync(lobby, poor).ConfigureAwait(false);
                return;
            }
        }

        ActiveMatchVM match;
        try
        {
            if (creator is null)
            {
                // Thrown inside the try, so a missing creator takes the same refund path as a
                // failed creation.
                throw new InvalidOperationException("no game role runs beside this social role");
            }

            var spec = new MatchPlan(lobby.Board, [.. lobby.Seats.Select(s => s switch
            {
                Member m => SeatPlan.Player(m.AccountId, m.Pawns),
                BotSeat b => SeatPlan.Bot(b.Pawns, b.Name, b.AvaIdx),
                _ => throw new InvalidOperationException("a seat is a member or a bot"),
            })]);
            match = await creator.CreateAsync(spec, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or StoreException)
        {
            logger.LogWarning("matchmaking: a match on board {Board} could not be made: {Failure}", lobby.Board, Log.Describe(e));
            await RefundAsync(charged, startId).ConfigureAwait(false);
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
            // Peer is read under the gate, so a player who reconnected while the match was being
            // made gets the start on the new connection.
            var msg = StateMessage(lobby, match);
            foreach (var member in people)
            {
                Forget(member);
                send(member.Peer, msg);
            }
        }

        logger.LogInformation("matchmaking: match {Match} started on board {Board} with {People} people", match.PlayerId, lobby.Board, people.Count);
    }

    private void Forget(Member member)
    {
        // A different Member stored under the same account stays.
        if (members.TryGetValue(member.AccountId, out var kept) && ReferenceEquals(kept, member))
        {
            members.Remove(member.AccountId);
        }

        member.Lobby = null;
    }

    private async Task RefundAsync(List<Member> charged, string startId)
    {
        foreach (var member in charged)
        {
            // The prefix differs from the charge's, so the refund does not count as a repeat of
            // it.
            await store.ChangeGoldAsync(member.AccountId, new GoldChange(LedgerReason.MatchFee, Price, "quick-back:" + startId + ":" + member.AccountId)).ConfigureAwait(false);
        }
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

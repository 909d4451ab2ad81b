using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.GameRole;

// Rematches: a match whose people all accepted becomes a new match of the same board and seats. A quick game's
// rematch takes the fee again, once per person by an operation id of the new match, and gives it back when the
// new match does not start; a fee whose give-back fails names a match that was never stored, so the sweep of
// orphan fees returns it.
public sealed partial class MatchDirectory
{
    /// <summary>The game port players are sent to (set when the role listens).</summary>
    public int PublicPort { get; set; }

    /// <summary>An account is held by a match until that match ended: then its rematch may take it.</summary>
    private bool InRunningMatch(long accountId) => byAccount.TryGetValue(accountId, out var r) && !r.Match.Ended;

    private bool TakeAccount(long accountId, Running running)
    {
        while (true)
        {
            if (byAccount.TryAdd(accountId, running))
                return true;
            if (!byAccount.TryGetValue(accountId, out var before))
                continue;
            if (!before.Match.Ended)
                return false;
            if (byAccount.TryUpdate(accountId, running, before))
                return true;
        }
    }

    internal static string RematchFeeOperation(Guid match, long accountId) => "rematch:" + match.ToString("N") + ":" + accountId;

    private void StartRematch(ServerMatch ended) => Track(StartRematchAsync(ended));

    private async Task StartRematchAsync(ServerMatch ended)
    {
        var plan = new MatchPlan(ended.Board, [.. ended.Seats.Select(s => s.AccountId is { } id
            ? SeatPlan.Player(id, s.Participant.ModelIndex)
            : SeatPlan.Bot(s.Participant.ModelIndex, s.Participant.Name ?? "Bot", s.Participant.AvaIdx))])
        {
            Id = Guid.NewGuid(),
            QuickGame = ended.QuickGame,
        };
        var people = ended.Seats.Where(s => s.AccountId is not null).Select(s => s.AccountId!.Value).ToList();
        var charged = new List<long>();
        string outcome = RematchVM.FAILED;
        try
        {
            if (ended.RematchFee > 0)
            {
                foreach (long id in people)
                {
                    var paid = await store.ChangeGoldAsync(id, new GoldChange(LedgerReason.MatchFee, -ended.RematchFee, RematchFeeOperation(plan.Id, id), plan.Id), stop.Token).ConfigureAwait(false);
                    if (paid.Outcome is not (GoldChangeOutcome.Applied or GoldChangeOutcome.AlreadyApplied))
                    {
                        logger.LogInformation("match {Match}: account {Id} cannot pay for the rematch", ended.Id, id);
                        outcome = RematchVM.NO_GOLD;
                        throw new InvalidOperationException("a person cannot pay");
                    }

                    charged.Add(id);
                }
            }

            var match = await CreateMatchAsync(plan, stop.Token).ConfigureAwait(false);
            NoteRematch(ended.Id, match.Id);
            var where = new ActiveMatchVM
            {
                PlayerId = match.Id,
                GSAddress = settings.Matchmaking.GameAddress.Length > 0 ? settings.Matchmaking.GameAddress : settings.BindAddress,
                GSPort = settings.Matchmaking.GamePort > 0 ? settings.Matchmaking.GamePort : PublicPort,
                Board = match.Board,
            };
            ended.Post(m => m.RematchStarted(where));
        }
        catch (Exception e) when (e is StoreException or ArgumentException or InvalidOperationException or OperationCanceledException)
        {
            if (outcome != RematchVM.NO_GOLD)
                logger.LogWarning("match {Match}: its rematch could not start: {Failure}", ended.Id, Log.Describe(e));
            await GiveBackRematchFeesAsync(plan.Id, ended.RematchFee, charged).ConfigureAwait(false);
            ended.Post(m => m.RematchFailed(outcome));
        }
    }

    private async Task GiveBackRematchFeesAsync(Guid match, int fee, List<long> charged)
    {
        foreach (long id in charged)
        {
            try
            {
                await store.ChangeGoldAsync(id, new GoldChange(LedgerReason.MatchFee, fee, "rematch-back:" + match.ToString("N") + ":" + id, match)).ConfigureAwait(false);
            }
            catch (StoreException e)
            {
                // The fee names a match that was never stored: the orphan-fee sweep gives it back.
                logger.LogWarning("match {Match}: the rematch fee of account {Id} is given back later ({Why})", match, id, e.Message);
            }
        }
    }
}

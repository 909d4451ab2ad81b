/*
 * Stores matches with their seats, moves them from state to state and credits their rewards at
 * most once. A match is created together with its seats in one transaction, and LoadMatchAsync
 * puts the two back together for lookups here, for the match history and for the crediting itself.
 * CreditMatchRewardsAsync first claims the match through its rewarded flag, then updates the
 * seated accounts and their gold in the same transaction. The state and reward updates can also be
 * tied to an epoch.
 */
using System.Data.Common;

namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    /// <summary>
    /// Returns false, with nothing written, when a match with this id already exists; the stored
    /// match and its seats stay as they were.
    /// </summary>
    public Task<bool> CreateMatchAsync(NewMatch match, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(match);
        ArgumentNullException.ThrowIfNull(match.Seats);
        // Seats numbered 0, 1, 1 have 2 distinct numbers for 3 seats and are refused before a
        // transaction is opened.
        if (match.Seats.Select(s => s.Seat).Distinct().Count() != match.Seats.Count)
        {
            throw new ArgumentException("two seats of a match share a number", nameof(match));
        }
        return WriteAsync(durable: true, async scope =>
        {
            // Read once, so a new match has equal created_at and updated_at.
            var now = Now;
            var created = await scope.Command(
                "INSERT INTO matches (id, seed, board, state, rewarded, created_at, updated_at, host, rules_version, dice_salt, quick_game) " +
                "VALUES (@id, @seed, @board, @state, 0, @now, @now, @host, @rules, @salt, @quick) " +
                "ON CONFLICT (id) DO NOTHING",
                ("id", match.Id.Text()), ("seed", match.Seed), ("board", match.Board), ("state", match.State.ToString()), ("now", now), ("host", match.Host),
                ("rules", match.RulesVersion), ("salt", match.DiceSalt), ("quick", match.QuickGame ? 1 : 0)).ExecAsync(ct);
            if (created == 0)
            {
                return false;
            }
            foreach (var seat in match.Seats)
            {
                await scope.Command(
                    "INSERT INTO match_seats (match_id, seat, account_id, pawn_model, bot_name, ava_idx) VALUES (@m, @s, @a, @p, @n, @v)",
                    ("m", match.Id.Text()), ("s", seat.Seat), ("a", seat.AccountId), ("p", seat.PawnModel), ("n", seat.BotName), ("v", seat.AvaIdx)).ExecAsync(ct);
            }
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    public Task<MatchRecord?> FindMatchAsync(Guid matchId, CancellationToken ct = default) =>
        ReadAsync(c => LoadMatchAsync(c, null, matchId.Text(), ct), ct);

    /// <summary>
    /// Active means Waiting or Running. If the account sits in several such matches, the one
    /// created last is taken, with the id settling a tie.
    /// </summary>
    public Task<MatchRecord?> FindActiveMatchAsync(long accountId, CancellationToken ct = default) =>
        ReadAsync(async c =>
        {
            string? id;
            await using (var command = c.Command(null,
                "SELECT m.id FROM matches m JOIN match_seats s ON s.match_id = m.id " +
                "WHERE s.account_id = @a AND m.state IN (@w, @r) ORDER BY m.created_at DESC, m.id LIMIT 1",
                ("a", accountId), ("w", nameof(MatchState.Waiting)), ("r", nameof(MatchState.Running))))
            {
                // No row gives null here, which becomes the null result below.
                id = await command.ExecuteScalarAsync(ct) as string;
            }
            return id is null ? null : await LoadMatchAsync(c, null, id, ct);
        }, ct);

    public Task<bool> SetMatchStateAsync(Guid matchId, MatchState state, CancellationToken ct = default) => SetMatchStateAsync(matchId, state, null, ct);

    /// <summary>
    /// Returns false when no row matched the id and the epoch condition. The present state is not
    /// compared, so a caller must itself keep to a sensible order of states.
    /// </summary>
    public Task<bool> SetMatchStateAsync(Guid matchId, MatchState state, int? epoch, CancellationToken ct = default)
    {
        if (!Enum.IsDefined(state))
        {
            throw new ArgumentOutOfRangeException(nameof(state));
        }
        return WriteAsync(durable: true, async scope =>
        {
            var changed = await scope.Command("UPDATE matches SET state = @st, updated_at = @now WHERE id = @id" + OfEpoch(epoch),
                ("st", state.ToString()), ("now", Now), ("id", matchId.Text()), ("e", epoch ?? 0)).ExecAsync(ct);
            return await CommitAsync(scope, changed > 0, ct);
        }, ct);
    }

    public Task<bool> CreditMatchRewardsAsync(Guid matchId, IReadOnlyList<MatchReward> rewards, CancellationToken ct = default) =>
        CreditMatchRewardsAsync(matchId, rewards, null, ct);

    /// <summary>
    /// Ends the match and pays it in one step. The epoch overload above passes null for the epoch.
    /// </summary>
    public Task<bool> CreditMatchRewardsAsync(Guid matchId, IReadOnlyList<MatchReward> rewards, int? epoch, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        if (rewards.Any(r => r.Gold < 0))
        {
            throw new ArgumentOutOfRangeException(nameof(rewards), "a match reward cannot take gold");
        }
        return WriteAsync(durable: true, async scope =>
        {
            // The flag flips in the same transaction as the credits: either all happened or none.
            var claimed = await scope.Command(
                "UPDATE matches SET rewarded = 1, state = @st, updated_at = @now WHERE id = @id AND rewarded = 0" + OfEpoch(epoch),
                ("st", nameof(MatchState.Ended)), ("now", Now), ("id", matchId.Text()), ("e", epoch ?? 0)).ExecAsync(ct);
            // No row claimed means an unknown match, one already rewarded or an epoch condition
            // that did not hold; the caller gets false for all three. Claiming before paying is
            // what stops a second call from crediting again.
            if (claimed == 0)
            {
                return false;
            }
            // Loaded inside the transaction; it cannot be null, as the update above has just
            // matched this row.
            var match = (await LoadMatchAsync(scope.Connection, scope.Transaction, matchId.Text(), ct))!;
            // Bots have no account id and drop out. Rewards for accounts not seated are skipped,
            // and of two rewards for one account the first counts: for 7, 3, 7 with both seated, 3
            // is credited, then 7 once.
            var seated = match.Seats.Where(s => s.AccountId is not null).Select(s => s.AccountId!.Value).ToHashSet();
            // Accounts in one order for every match, so two matches credited at once never wait on each other in a circle.
            foreach (var reward in rewards.DistinctBy(r => r.AccountId).Where(r => seated.Contains(r.AccountId)).OrderBy(r => r.AccountId))
            {
                // An account whose games count has reached int.MaxValue keeps both counters as
                // they are, so wins do not run ahead of games; its gold is still credited below.
                await scope.Command(
                    "UPDATE accounts SET games = games + 1, wins = wins + @w WHERE id = @a AND games < @max",
                    ("w", reward.Won ? 1 : 0), ("a", reward.AccountId), ("max", int.MaxValue)).ExecAsync(ct);
                await CreditRewardGoldAsync(scope, reward, matchId, ct);
            }
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    // Gold that would pass the largest balance is capped there; the ledger row says what was credited.
    private async Task CreditRewardGoldAsync(WriteScope scope, MatchReward reward, Guid matchId, CancellationToken ct)
    {
        if (reward.Gold == 0)
        {
            return;
        }
        // A missing account reads as 0 here, but AddGoldAsync then finds no row and returns null,
        // so no ledger row is written.
        var gold = await scope.Command("SELECT gold FROM accounts WHERE id = @a", ("a", reward.AccountId)).ScalarLongAsync(ct) ?? 0;
        // With 2147483600 gold and a reward of 100 there is room for 47, so 47 is credited and
        // recorded. A full balance leaves 0, and then neither the account nor the ledger is
        // touched.
        var amount = (int)Math.Min(reward.Gold, int.MaxValue - gold);
        var balance = amount > 0 ? await AddGoldAsync(scope, reward.AccountId, amount, ct) : null;
        if (balance is not null)
        {
            // The operation id marks a winner's reward from a player's, so the gold history can tell them apart.
            var mark = (reward.Won ? LedgerLine.WON_PREFIX : LedgerLine.PLAYED_PREFIX) + matchId.Text();
            await InsertLedgerAsync(scope, reward.AccountId, LedgerReason.MatchReward, amount, balance.Value, matchId, null, mark, ct);
        }
    }

    /// <summary>
    /// Returns null when the id is unknown. Inside a write, pass the scope's transaction so that
    /// the read belongs to it; plain reads pass null.
    /// </summary>
    private static async Task<MatchRecord?> LoadMatchAsync(DbConnection connection, DbTransaction? transaction, string id, CancellationToken ct)
    {
        MatchRecord match;
        await using (var command = connection.Command(transaction,
            "SELECT id, seed, board, state, rewarded, created_at, updated_at, rules_version, final_hash, host, epoch, dice_salt, quick_game FROM matches WHERE id = @id", ("id", id)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
            {
                return null;
            }
            // Columns are read by position, so the SELECT list and these numbers must change
            // together. Seats start empty and are filled in at the end.
            match = new MatchRecord(Guid.Parse(reader.GetString(0)), reader.ReadLong(1), reader.ReadInt(2),
                [], Enum.Parse<MatchState>(reader.GetString(3)), reader.ReadInt(4) != 0,
                DbCommands.FromMillis(reader.ReadLong(5)), DbCommands.FromMillis(reader.ReadLong(6)))
            {
                RulesVersion = reader.ReadInt(7),
                FinalHash = reader.ReadText(8),
                Host = reader.ReadText(9),
                Epoch = reader.ReadInt(10),
                DiceSalt = reader.ReadText(11),
                QuickGame = reader.ReadInt(12) != 0,
            };
        }
        // The first reader is closed by now, which frees the connection for this second query.
        var seats = new List<MatchSeat>();
        await using (var command = connection.Command(transaction,
            "SELECT seat, account_id, pawn_model, bot_name, ava_idx FROM match_seats WHERE match_id = @id ORDER BY seat", ("id", id)))
        await using (var reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                // A seat with a null account id belongs to no account.
                seats.Add(new MatchSeat(reader.ReadInt(0), reader.IsDBNull(1) ? null : reader.ReadLong(1), reader.ReadInt(2))
                {
                    BotName = reader.ReadText(3),
                    AvaIdx = reader.ReadInt(4),
                });
            }
        }
        return match with { Seats = seats };
    }
}

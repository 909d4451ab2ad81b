/*
 * Account operations of the store: sign-up, lookups, tokens, colour code and avatar. Arguments are
 * checked before a transaction starts; the work then runs as a delegate given to WriteAsync or
 * ReadAsync. A write takes effect only through CommitAsync, so a delegate that returns early
 * leaves the database as it was. Lookups by name and by token hand a subquery for the account id
 * to the same loader.
 */
namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    public Task<Account?> CreateAccountAsync(NewAccount account, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(account);
        // A malformed or unstorable name is a caller's error and throws, whereas a taken name is
        // an ordinary result and returns null.
        var key = (AccountNames.IsWellFormed(account.Name) ? StorableKey(account.Name) : null)
            ?? throw new ArgumentException("the name has no storable form", nameof(account));
        ArgumentOutOfRangeException.ThrowIfNegative(account.StartingGold);
        CheckHash(account.TokenHash);
        return WriteAsync(durable: true, async scope =>
        {
            var now = Now;
            // The unique name_key decides who gets a name, so two simultaneous sign-ups need no
            // check beforehand. On a conflict nothing is inserted and RETURNING gives no row,
            // which ScalarLongAsync reports as null.
            var id = await scope.Command(
                "INSERT INTO accounts (name, name_key, code_salt, code_hash, code_iterations, gold, ava_idx, created_at, last_seen_at) " +
                "VALUES (@name, @key, @salt, @hash, @it, @gold, 0, @now, @now) ON CONFLICT (name_key) DO NOTHING RETURNING id",
                ("name", account.Name.Trim()), ("key", key), ("salt", account.ColourCode.Salt), ("hash", account.ColourCode.Hash),
                ("it", account.ColourCode.Iterations), ("gold", account.StartingGold), ("now", now)).ScalarLongAsync(ct);
            if (id is null)
            {
                return null;
            }
            // Item 0 of both kinds belongs to the account from the start, without a purchase id or
            // a ledger row.
            foreach (var kind in new[] { ShopItemKind.Board, ShopItemKind.Pawn })
            {
                await scope.Command(
                    "INSERT INTO owned_items (account_id, kind, item_index, acquired_at) VALUES (@a, @k, 0, @now)",
                    ("a", id.Value), ("k", (int)kind), ("now", now)).ExecAsync(ct);
            }
            // The opening balance was set by the INSERT above, so this row only records it: 500
            // starting gold gives amount 500 and balance 500. Zero gold leaves no row.
            if (account.StartingGold > 0)
            {
                await InsertLedgerAsync(scope, id.Value, LedgerReason.SignUp, account.StartingGold, account.StartingGold, null, null, null, ct);
            }
            await InsertTokenAsync(scope, id.Value, account.TokenHash, account.TokenExpiresAt, ct);
            // The account is loaded inside the transaction, so the returned record already
            // includes the rows written above.
            return await CommitAsync(scope, await LoadAccountAsync(scope, id.Value, ct), ct);
        }, ct);
    }

    public Task<Account?> FindAccountByIdAsync(long accountId, CancellationToken ct = default) =>
        ReadAsync(c => LoadAccountAsync(c, null, accountId, ct), ct);

    /// <summary>
    /// A name that cannot be stored is answered with null before any query, so text with a NUL
    /// never reaches the database.
    /// </summary>
    public async Task<Account?> FindAccountByNameAsync(string name, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        var key = StorableKey(name);
        if (key is null)
        {
            return null;
        }
        return await ReadAsync(c => LoadAccountWhereAsync(c, null, "(SELECT id FROM accounts WHERE name_key = @key)", ct, ("key", key)), ct);
    }

    /// <summary>
    /// The expiry test is strict: a token whose expires_at equals the current millisecond no longer
    /// counts. AddTokenAsync deletes by the opposite test, so it removes no token that would still
    /// be accepted here.
    /// </summary>
    public Task<Account?> FindAccountByTokenAsync(byte[] tokenHash, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(tokenHash);
        return ReadAsync(c => LoadAccountWhereAsync(c, null,
            "(SELECT account_id FROM tokens WHERE token_hash = @h AND expires_at > @now)", ct, ("h", tokenHash), ("now", Now)), ct);
    }

    /// <summary>
    /// An unknown id updates no row and passes silently.
    /// </summary>
    public Task MarkSeenAsync(long accountId, CancellationToken ct = default) =>
        WriteAsync(durable: false, async scope =>
        {
            await scope.Command("UPDATE accounts SET last_seen_at = @now WHERE id = @id", ("now", Now), ("id", accountId)).ExecAsync(ct);
            return await CommitAsync(scope, true, ct);
        }, ct);

    public Task<bool> AddTokenAsync(long accountId, byte[] tokenHash, DateTimeOffset expiresAt, CancellationToken ct = default)
    {
        CheckHash(tokenHash);
        return WriteAsync(durable: true, async scope =>
        {
            // Checked first so that an unknown account gives false, with nothing to undo.
            if (await scope.Command("SELECT 1 FROM accounts WHERE id = @id", ("id", accountId)).ScalarLongAsync(ct) is null)
            {
                return false;
            }
            await scope.Command("DELETE FROM tokens WHERE account_id = @a AND expires_at <= @now", ("a", accountId), ("now", Now)).ExecAsync(ct);
            await InsertTokenAsync(scope, accountId, tokenHash, expiresAt, ct);
            // Runs after the insert, so the new token counts towards the limit. The newest are
            // those with the highest id, whatever their expiry: with 20 live tokens the insert
            // makes 21, and the one with the lowest id is deleted.
            await scope.Command(
                "DELETE FROM tokens WHERE account_id = @a AND id NOT IN " +
                "(SELECT id FROM tokens WHERE account_id = @a ORDER BY id DESC LIMIT @keep)",
                ("a", accountId), ("keep", IServerStore.MaxTokensPerAccount)).ExecAsync(ct);
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    public Task<bool> ReplaceColourCodeAsync(long accountId, ColourCodeHash code, byte[]? keepTokenHash, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(code);
        return WriteAsync(durable: true, async scope =>
        {
            var changed = await scope.Command(
                "UPDATE accounts SET code_salt = @salt, code_hash = @hash, code_iterations = @it WHERE id = @id",
                ("salt", code.Salt), ("hash", code.Hash), ("it", code.Iterations), ("id", accountId)).ExecAsync(ct);
            // No row changed means no such account, and the method leaves before touching tokens.
            if (changed == 0)
            {
                return false;
            }
            // Revoking in the same transaction as the new code means that no old session outlives
            // the change. A keep hash that matches none of the account's tokens spares nothing.
            var revoke = keepTokenHash is null
                ? scope.Command("DELETE FROM tokens WHERE account_id = @a", ("a", accountId))
                : scope.Command("DELETE FROM tokens WHERE account_id = @a AND token_hash <> @keep", ("a", accountId), ("keep", keepTokenHash));
            await revoke.ExecAsync(ct);
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    /// <summary>
    /// For an unknown id the update touches no row and the reload gives null, which is the caller's
    /// sign that the account is missing.
    /// </summary>
    public Task<Account?> SetAvatarAsync(long accountId, int avaIdx, CancellationToken ct = default) =>
        WriteAsync(durable: true, async scope =>
        {
            await scope.Command("UPDATE accounts SET ava_idx = @ava WHERE id = @id", ("ava", avaIdx), ("id", accountId)).ExecAsync(ct);
            return await CommitAsync(scope, await LoadAccountAsync(scope, accountId, ct), ct);
        }, ct);

    private Task InsertTokenAsync(WriteScope scope, long accountId, byte[] tokenHash, DateTimeOffset expiresAt, CancellationToken ct) =>
        scope.Command(
            "INSERT INTO tokens (token_hash, account_id, created_at, expires_at) VALUES (@h, @a, @now, @exp)",
            ("h", tokenHash), ("a", accountId), ("now", Now), ("exp", expiresAt.Millis())).ExecAsync(ct);

    /// <summary>
    /// Called before the transaction opens, so a missing or empty hash throws without touching the
    /// database.
    /// </summary>
    private static void CheckHash(byte[] hash)
    {
        ArgumentNullException.ThrowIfNull(hash);
        if (hash.Length == 0)
        {
            throw new ArgumentException("a token hash cannot be empty", nameof(hash));
        }
    }

    /// <summary>
    /// The name's key, or null when it cannot be an account name at all: empty, or holding a NUL,
    /// which PostgreSQL cannot store in text (such a name is simply never found).
    /// </summary>
    private static string? StorableKey(string name)
    {
        var key = AccountNames.Key(name);
        return key.Length == 0 || key.Contains('\0', StringComparison.Ordinal) ? null : key;
    }
}

namespace Thornvale.Server.Persistence;

/// <summary>
/// Everything the server keeps across restarts: accounts, their tokens and colour codes, the gold
/// ledger, owned items, failed log-ins and matches. Every operation is one transaction; callers
/// never see a half-applied change. Times are stamped by the store's <see cref="TimeProvider"/>.
/// Names are always compared through <see cref="AccountNames.Key"/>. Thread-safe. Every failure of
/// the database (gone, locked, refusing) surfaces as a <see cref="StoreException"/>.
/// </summary>
public interface IServerStore : IAsyncDisposable
{
    /// <summary>Which database this is, for the start-up log line (never the connection string).</summary>
    string Description { get; }

    // ---- accounts ----

    /// <summary>
    /// Creates an account owning board 0 and pawn 0 with avatar 0, credits
    /// <see cref="NewAccount.StartingGold"/> through the ledger and stores the first token.
    /// Returns null when the name (compared by key) is taken.
    /// </summary>
    Task<Account?> CreateAccountAsync(NewAccount account, CancellationToken ct = default);

    Task<Account?> FindAccountByIdAsync(long accountId, CancellationToken ct = default);

    /// <summary>Finds by name, compared case-insensitively after Unicode normalisation.</summary>
    Task<Account?> FindAccountByNameAsync(string name, CancellationToken ct = default);

    /// <summary>The account a token hash belongs to, when that token exists and has not expired.</summary>
    Task<Account?> FindAccountByTokenAsync(byte[] tokenHash, CancellationToken ct = default);

    /// <summary>
    /// Of <paramref name="tokenHashes"/>, those that exist and have not expired, keyed by the hash in hexadecimal,
    /// each with its expiry. Any number of hashes; duplicates count once.
    /// </summary>
    Task<IReadOnlyDictionary<string, DateTimeOffset>> LiveTokensAsync(IReadOnlyCollection<byte[]> tokenHashes, CancellationToken ct = default);

    /// <summary>Sets "last seen" to now. Not durable against power loss (a lost stamp harms nobody).</summary>
    Task MarkSeenAsync(long accountId, CancellationToken ct = default);

    /// <summary>
    /// Adds a token (older ones stay valid until they expire). Expired tokens of the account are
    /// dropped, and only the newest <see cref="MaxTokensPerAccount"/> are kept. False when no such account.
    /// </summary>
    Task<bool> AddTokenAsync(long accountId, byte[] tokenHash, DateTimeOffset expiresAt, CancellationToken ct = default);

    /// <summary>
    /// Replaces the colour code and revokes every token of the account except
    /// <paramref name="keepTokenHash"/> (the session that asked, when given). False when no such account.
    /// </summary>
    Task<bool> ReplaceColourCodeAsync(long accountId, ColourCodeHash code, byte[]? keepTokenHash, CancellationToken ct = default);

    /// <summary>Stores the avatar index (the caller checks its range) and returns the updated record.</summary>
    Task<Account?> SetAvatarAsync(long accountId, int avaIdx, CancellationToken ct = default);

    // ---- gold ----

    /// <summary>
    /// Adds <see cref="GoldChange.Amount"/> (negative to debit) and writes its ledger row, refusing
    /// a change that would make the balance negative or overflow. A change with an
    /// <see cref="GoldChange.OperationId"/> already applied to the account is not applied again.
    /// </summary>
    Task<GoldChangeResult> ChangeGoldAsync(long accountId, GoldChange change, CancellationToken ct = default);

    /// <summary>
    /// Debits the price and unlocks the item in one transaction. Refuses an index outside
    /// <paramref name="prices"/>, an owned item, or too little gold, with the unchanged record.
    /// Idempotent by <paramref name="purchaseId"/>: a repeat reports <see cref="PurchaseOutcome.AlreadyDone"/>.
    /// </summary>
    Task<PurchaseResult> PurchaseAsync(long accountId, Guid purchaseId, ShopItemKind kind, int index, IReadOnlyList<int> prices, CancellationToken ct = default);

    /// <summary>The account's ledger, oldest first.</summary>
    Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(long accountId, CancellationToken ct = default);

    /// <summary>
    /// The account's newest <paramref name="count"/> ledger rows (cut to <see cref="MaxLedgerRows"/>), newest first,
    /// each with the kind of item a purchase bought. One statement, so the rows come from one snapshot.
    /// </summary>
    Task<IReadOnlyList<LedgerLine>> GetRecentLedgerAsync(long accountId, int count, CancellationToken ct = default);

    // ---- leaderboard ----

    /// <summary>Top <paramref name="count"/> accounts by wins, ties by fewer games, then by name key.</summary>
    Task<IReadOnlyList<RankRow>> GetLeaderboardAsync(int count, CancellationToken ct = default);

    /// <summary>The account's true position in the same order, even far outside the top.</summary>
    Task<RankRow?> GetRankAsync(long accountId, CancellationToken ct = default);

    // ---- failed log-ins (lockout) ----

    /// <summary>Records a failed log-in for a name (stored by key) from an address.</summary>
    Task RecordFailedLoginAsync(string name, string address, CancellationToken ct = default);

    /// <summary>Failed log-ins at or after <paramref name="since"/> for the name and for the address.</summary>
    Task<FailedLoginCounts> CountFailedLoginsAsync(string name, string address, DateTimeOffset since, CancellationToken ct = default);

    /// <summary>
    /// One atomic step on the database: when neither the name nor the address is locked by
    /// <paramref name="rule"/>, records the attempt as a failed log-in and returns its id; otherwise
    /// records nothing and returns when the lock ends. Attempts at once from any number of nodes
    /// sharing the database get no more than the limit through.
    /// </summary>
    Task<LoginAttempt> BeginLoginAttemptAsync(string name, string address, LockoutRule rule, CancellationToken ct = default);

    /// <summary>The attempt was right after all: it is no failure, and the name's failures are forgotten.</summary>
    Task LoginSucceededAsync(long attemptId, string name, CancellationToken ct = default);

    /// <summary>Forgets the failed log-ins of a name (after a successful log-in). The address keeps its count.</summary>
    Task ClearFailedLoginsAsync(string name, CancellationToken ct = default);

    /// <summary>Drops failed log-ins older than <paramref name="before"/>, so the table cannot grow without end.</summary>
    Task PruneFailedLoginsAsync(DateTimeOffset before, CancellationToken ct = default);

    // ---- matches ----

    /// <summary>Stores a new match. False when the id exists already.</summary>
    Task<bool> CreateMatchAsync(NewMatch match, CancellationToken ct = default);

    Task<MatchRecord?> FindMatchAsync(Guid matchId, CancellationToken ct = default);

    /// <summary>The newest match in <see cref="MatchState.Waiting"/> or <see cref="MatchState.Running"/> with the account in a seat.</summary>
    Task<MatchRecord?> FindActiveMatchAsync(long accountId, CancellationToken ct = default);

    /// <summary>The newest matches (at most <paramref name="count"/>, capped at <see cref="MaxRecentMatches"/>) that are
    /// over (ended or dead) with the account in a seat, newest first, each with its seats.</summary>
    Task<IReadOnlyList<MatchRecord>> GetRecentMatchesAsync(long accountId, int count, CancellationToken ct = default);

    /// <summary>Moves a match to a new state. False when there is no such match.</summary>
    Task<bool> SetMatchStateAsync(Guid matchId, MatchState state, CancellationToken ct = default);

    /// <summary>As <see cref="SetMatchStateAsync(Guid, MatchState, CancellationToken)"/>, only while the match's epoch is
    /// <paramref name="epoch"/> (null: whatever it is); false otherwise.</summary>
    Task<bool> SetMatchStateAsync(Guid matchId, MatchState state, int? epoch, CancellationToken ct = default);

    /// <summary>
    /// Credits the rewards of a finished match exactly once: gold through the ledger, games + 1
    /// for each rewarded seat and wins + 1 for the winners, marks the match rewarded and
    /// <see cref="MatchState.Ended"/>, all in one transaction. False (and nothing changes) when
    /// the match was rewarded before or does not exist. Only accounts seated in the match are credited.
    /// </summary>
    Task<bool> CreditMatchRewardsAsync(Guid matchId, IReadOnlyList<MatchReward> rewards, CancellationToken ct = default);

    /// <summary>As <see cref="CreditMatchRewardsAsync(Guid, IReadOnlyList{MatchReward}, CancellationToken)"/>, only while the
    /// match's epoch is <paramref name="epoch"/> (null: whatever it is): a stale copy of a match credits nothing.</summary>
    Task<bool> CreditMatchRewardsAsync(Guid matchId, IReadOnlyList<MatchReward> rewards, int? epoch, CancellationToken ct = default);

    /// <summary>
    /// Makes the caller's copy of a running match the one that may write it: the epoch moves on by one and the match is
    /// hosted by <paramref name="host"/>. Every write of an older copy is refused from then on. Returns the new epoch, or
    /// null when the match is not running (ended, dead, or unknown).
    /// </summary>
    Task<int?> ClaimMatchAsync(Guid matchId, string host, CancellationToken ct = default);

    /// <summary>Stores where node <paramref name="node"/> takes social connections (replacing what it said before).</summary>
    Task PublishSocialAddressAsync(string node, string address, int port, CancellationToken ct = default);

    /// <summary>Where each node said it takes social connections, by node id.</summary>
    Task<IReadOnlyDictionary<string, string>> GetSocialAddressesAsync(CancellationToken ct = default);

    /// <summary>The running matches each node hosts, by node id (for placing a new match on the least busy node).</summary>
    Task<IReadOnlyDictionary<string, int>> CountRunningMatchesAsync(CancellationToken ct = default);

    /// <summary>The running matches whose host is none of <paramref name="liveHosts"/> (their node is gone).</summary>
    Task<IReadOnlyList<Guid>> FindOrphanedMatchesAsync(IReadOnlyCollection<string> liveHosts, CancellationToken ct = default);

    /// <summary>Every match in <see cref="MatchState.Waiting"/> or <see cref="MatchState.Running"/> that
    /// <paramref name="host"/> runs (or that names no host), oldest first.</summary>
    Task<IReadOnlyList<Guid>> FindUnfinishedMatchesAsync(string host, CancellationToken ct = default);

    /// <summary>
    /// Ends a match that can no longer be played (its server stopped under it): marks it <see cref="MatchState.Dead"/>
    /// and gives every seated account back the fees it paid for the match (its <see cref="LedgerReason.MatchFee"/>
    /// rows tied to the match, less what was given back before), all in one transaction. Returns the refunds made;
    /// -1 (and nothing changes) when the match is not waiting or running.
    /// </summary>
    Task<int> EndUnfinishedMatchAsync(Guid matchId, CancellationToken ct = default);

    /// <summary>
    /// Gives back the fees tied to a match id that no stored match has (the server stopped between taking the fees and
    /// storing the match), taken at or after <paramref name="since"/> and before <paramref name="before"/> and not given
    /// back yet. Returns the refunds made.
    /// </summary>
    Task<int> RefundOrphanFeesAsync(DateTimeOffset since, DateTimeOffset before, CancellationToken ct = default);

    // ---- match records ----

    /// <summary>
    /// Appends the decisions (of any number of matches) in one transaction. A decision whose match and sequence number
    /// are stored already is kept as it was, so a batch whose commit went unanswered can be sent again. A decision whose
    /// <see cref="StoredDecision.Epoch"/> is no longer its match's epoch is not stored: the matches of those are returned
    /// (their copy is stale), and the rest of the batch is committed.
    /// </summary>
    Task<IReadOnlySet<Guid>> AppendDecisionsAsync(IReadOnlyList<StoredDecision> decisions, CancellationToken ct = default);

    /// <summary>The match's decisions in their order.</summary>
    Task<IReadOnlyList<Rules.Records.RecordedDecision>> GetDecisionsAsync(Guid matchId, CancellationToken ct = default);

    /// <summary>Keeps chat line <paramref name="sequence"/> (0, 1, 2, …) of the match; one kept already stays as it was.</summary>
    Task AppendChatAsync(Guid matchId, int sequence, Rules.Records.RecordedChat line, CancellationToken ct = default);

    /// <summary>The match's chat lines in the order they were said.</summary>
    Task<IReadOnlyList<Rules.Records.RecordedChat>> GetChatAsync(Guid matchId, CancellationToken ct = default);

    /// <summary>Stores the hash of the match's final state (<see cref="Rules.StateHash.Text"/>). False when there is no such match.</summary>
    Task<bool> SetFinalHashAsync(Guid matchId, string finalHash, CancellationToken ct = default);

    /// <summary>Drops the records (decisions, rules version, final hash) of the matches that ended (or died) and last
    /// changed before <paramref name="before"/>; the matches themselves stay. Returns the matches whose record went.</summary>
    Task<int> PruneRecordsAsync(DateTimeOffset before, CancellationToken ct = default);

    /// <summary>Most tokens one account keeps; the oldest go first.</summary>
    const int MaxTokensPerAccount = 20;

    /// <summary>Most matches one read of a player's recent matches returns.</summary>
    const int MaxRecentMatches = 20;

    /// <summary>Most ledger rows one read of the recent ledger returns.</summary>
    const int MaxLedgerRows = 100;
}

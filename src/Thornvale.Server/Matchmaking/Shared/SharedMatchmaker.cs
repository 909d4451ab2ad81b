/*
 * Keeps queues, rooms and bot seats as database rows, while the connections of this node's own
 * people sit in a dictionary guarded by one lock. A request enters through a thin public method
 * that passes its core method to GuardedAsync; the core decides and changes rows inside one
 * rows.InTransactionAsync call. Only after that call returns does it send answers, call
 * PublishAsync for the changed lobby and, when a seat filled it, call StartAsync. Track binds an
 * account to its connection before the rows change, and Place records the lobby reached
 * afterwards, so that order matters. Dropped connections keep their seat but are marked, and a
 * later sign-in on whichever node clears the mark.
 */
using Microsoft.Extensions.Logging;
using Npgsql;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Matchmaking.Shared;

/// <summary>
/// Quick-game queues and friend rooms shared by every node on one PostgreSQL database, so players signed in on
/// different nodes meet in one queue or room. The lobbies are rows (see <see cref="LobbyRows"/>); this node keeps only
/// the connections of its own people and sends them each lobby state the rows reach, woken by the database's
/// notifications and, should one be lost, by a look every second. The same rules as in memory: one open queue per
/// board, the price taken when the match starts (charged once by its operation id, whichever node starts it), the
/// drop grace and the room-password guess limit counted over all nodes. Room passwords are secrets: never logged.
/// </summary>
public sealed partial class SharedMatchmaker : IMatchmaking, IAsyncDisposable
{
    private readonly IServerStore store;
    private readonly ServerSettings settings;
    private readonly TimeProvider clock;
    private readonly ILogger logger;
    private readonly IMatchCreator? creator;
    private readonly Action<PeerSession, ParsedMessage> send;
    private readonly LobbyRows rows;
    private readonly SharedGuessLimit guesses;
    /// <summary>
    /// Guards members and the changeable fields of each LocalMember. No await can stand inside the
    /// lock, so methods copy what they need under it and do their database work afterwards.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Keyed by account id. An entry whose LobbyId is null is a person known here who waits in no
    /// lobby: Track adds the entry before the transaction has given them a place.
    /// </summary>
    private readonly Dictionary<long, LocalMember> members = [];
    private readonly FeesOwed fees;

    public SharedMatchmaker(string connectionString, string node, IServerStore store, ServerSettings settings, TimeProvider clock, ILogger logger, IMatchCreator? creator,
        Action<PeerSession, ParsedMessage> send)
    {
        Node = node;
        this.store = store;
        this.settings = settings;
        this.clock = clock;
        this.logger = logger;
        this.creator = creator;
        this.send = send;
        rows = new LobbyRows(connectionString);
        guesses = new SharedGuessLimit(rows, settings.Security, clock);
        // Price and retry delay go in as functions, so they are read from the settings at each
        // call and not fixed here.
        fees = new FeesOwed(store, () => Price, clock, () => settings.Matchmaking.StartRetrySeconds, logger);
    }

    /// <summary>This node's name in the seats of its people.</summary>
    public string Node { get; }

    private int Price => settings.Gold.QuickGamePrice;

    /// <summary>
    /// Unix milliseconds from this node's injected clock, not from the database; they are what goes
    /// into opened_at and dropped_at.
    /// </summary>
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Counts only this node's people with a place. Someone whose connection dropped still counts
    /// while LobbyId is set.
    /// </summary>
    public int Waiting
    {
        get
        {
            lock (gate)
                return members.Values.Count(m => m.LobbyId is not null);
        }
    }

    /// <summary>
    /// Counts distinct lobbies, quick-game queues included, in which this node's people wait:
    /// members in lobbies 7, 7 and 9 give 2.
    /// </summary>
    public int OpenRooms
    {
        get
        {
            lock (gate)
                return members.Values.Where(m => m.LobbyId is not null).Select(m => m.LobbyId).Distinct().Count();
        }
    }

    /// <summary>
    /// Without a match creator no account has an active match here, so this lookup and the
    /// asynchronous one below both answer null.
    /// </summary>
    public ActiveMatchVM? ActiveMatchOf(long accountId) => creator?.ActiveMatchOf(accountId);

    public Task<ActiveMatchVM?> FindActiveMatchAsync(long accountId, CancellationToken ct = default) =>
        creator?.FindActiveMatchAsync(accountId, ct) ?? Task.FromResult<ActiveMatchVM?>(null);

    // ---- requests ----

    public Task FindGameAsync(PeerSession peer, Account account, MatchRequest request) => GuardedAsync(() => FindGameCoreAsync(peer, account, request), "a match search", () => send(peer, new ParsedMessage(MessageType.LeaveGame, "")));

    /// <summary>
    /// Runs in three stages: checks that need no lobby, one transaction that picks the lobby and
    /// takes the seat, then messages according to the outcome. A refusal in the first stage returns
    /// before Track, so it leaves the account's member as it was.
    /// </summary>
    private async Task FindGameCoreAsync(PeerSession peer, Account account, MatchRequest request)
    {
        if (Matchmaker.Refusal(account, request, Price, await FindActiveMatchAsync(account.Id).ConfigureAwait(false) is not null) is { } why)
        {
            Refuse(peer, account.Id, why);
            return;
        }

        // Applies only to joining a room by password, not to hosting or queueing. The player gets
        // the same message as for a wrong password; only the log tells the two apart.
        if (!request.Host && request.Password is not null && await guesses.LockedByAsync(account.Id, peer.Address).ConfigureAwait(false) is { } by)
        {
            logger.LogInformation("matchmaking: room join of account {Id} refused: too many wrong room passwords from {By}", account.Id, by);
            send(peer, new ParsedMessage(MessageType.RoomPasswordNotMatch, ""));
            return;
        }

        // Read once, so a new lobby's opening time, the seat and the full check all use the same
        // instant.
        long now = Now;
        var member = Track(account.Id, peer);
        // The callback touches rows only. Should it throw a StoreException, nothing below runs and
        // GuardedAsync answers the player with LeaveGame.
        var (outcome, lobbyId, start) = await rows.InTransactionAsync(async (c, tx) =>
        {
            var current = await LobbyRows.LobbyOfAsync(c, tx, account.Id).ConfigureAwait(false);
            // A seat in a starting lobby is not given up, whatever the new request asks for; the
            // player is sent the state of that lobby instead.
            if (current is { State: LobbyRow.STARTING })
                return (Outcome.Starting, current.Id, null);
            long target;
            if (request.Host)
            {
                // Counts open rooms of all nodes, since the rows are shared; queues have no
                // password and stay out. The check precedes leaving the current lobby, so a
                // refused host keeps the old seat.
                long? open = await LobbyRows.ScalarAsync(c, tx, "SELECT COUNT(*) FROM lobbies WHERE password IS NOT NULL AND state = 'Open'").ConfigureAwait(false);
                if (open >= Matchmaker.MAX_OPEN_ROOMS)
                    return (Outcome.TooManyRooms, 0L, null);
                if (current is not null)
                    await LobbyRows.RemoveAsync(c, tx, current, account.Id).ConfigureAwait(false);
                target = await NewRoomAsync(c, tx, request.Board, account.Id, now).ConfigureAwait(false);
            }
            else if (request.Password is not null)
            {
                long? id = await LobbyRows.ScalarAsync(c, tx, "SELECT id FROM lobbies WHERE password = @p", ("p", request.Password)).ConfigureAwait(false);
                // The row is loaded for update, so its fullness and state cannot change under the
                // checks below before this transaction ends. No id, or no row for it, both count
                // as no such room.
                var room = id is null ? null : await LobbyRows.LoadAsync(c, tx, id.Value, forUpdate: true).ConfigureAwait(false);
                if (room is null)
                    return (Outcome.NoRoom, 0L, null);
                // This refusal and the one above return before RemoveAsync, so a mistyped password
                // or a full room does not cost the account the seat it already holds.
                if (room.IsFull || room.State != LobbyRow.OPEN)
                    return (Outcome.Full, 0L, null);
                // Joining the room one already sits in changes nothing: the seat stays with its
                // earlier pawns. Without this check the account would be removed and seated again.
                if (current?.Id == room.Id)
                    return (Outcome.Same, room.Id, null);
                if (current is not null)
                    await LobbyRows.RemoveAsync(c, tx, current, account.Id).ConfigureAwait(false);
                target = room.Id;
            }
            else
            {
                // Asking again for a quick game gives up the old seat first, even on the same
                // board, and takes a new one with the pawns of this request.
                if (current is not null)
                    await LobbyRows.RemoveAsync(c, tx, current, account.Id).ConfigureAwait(false);
                target = (await LobbyRows.OpenQueueAsync(c, tx, request.Board, now).ConfigureAwait(false)).Id;
            }

            await LobbyRows.AddSeatAsync(c, tx, target, account.Id, account.Name, account.AvaIdx, request.Pawns, now, Node).ConfigureAwait(false);
            // Checked in the transaction that added the seat, so the request that completes the
            // lobby is the one that receives the start to carry out; otherwise the result is null.
            var full = await LobbyRows.TakeIfFullAsync(c, tx, target, now, LeaseMillis).ConfigureAwait(false);
            return (Outcome.Joined, target, full);
        }).ConfigureAwait(false);

        // Joined has no case here and goes on to the code below the switch; the other outcomes
        // return.
        switch (outcome)
        {
            case Outcome.Starting:
                logger.LogInformation("matchmaking: account {Id} asked again while its match starts", account.Id);
                await SendStateAsync(peer, lobbyId).ConfigureAwait(false);
                return;
            case Outcome.TooManyRooms:
                Refuse(peer, account.Id, "as many rooms are open as there may be");
                return;
            case Outcome.NoRoom or Outcome.Full:
                // Only a password that matches no room counts as a wrong guess. One that finds a
                // full or no longer open room was right, though the player gets the same message.
                if (outcome == Outcome.NoRoom)
                    await guesses.RecordFailureAsync(account.Id, peer.Address).ConfigureAwait(false);
                logger.LogInformation("matchmaking: room join of account {Id} refused: {Why}", account.Id, outcome == Outcome.NoRoom ? "no such room" : "the room is full");
                send(peer, new ParsedMessage(MessageType.RoomPasswordNotMatch, ""));
                return;
            case Outcome.Same:
                await SendStateAsync(peer, lobbyId).ConfigureAwait(false);
                return;
        }

        logger.LogInformation("matchmaking: account {Id} {What} on board {Board}", account.Id,
            request.Host ? "opened a room" : request.Password is not null ? "joined a room" : "queued for a quick game", request.Board);
        // Place comes first so that the publish finds the member in its lobby; the start comes
        // last, after the full lobby has been published.
        Place(member, lobbyId);
        await PublishAsync([lobbyId]).ConfigureAwait(false);
        if (start is { } full)
            await StartAsync(full).ConfigureAwait(false);
    }

    /// <summary>
    /// Decided inside the transaction and acted on after it. Joined carries the id of the new
    /// lobby, Starting and Same that of the lobby already held; the refusals carry 0, which is not
    /// used as an id.
    /// </summary>
    private enum Outcome
    {
        Joined,
        Starting,
        TooManyRooms,
        NoRoom,
        Full,
        Same,
    }

    /// <summary>A room under a fresh colour code that no open room has, with its host's seat to come.</summary>
    private static async Task<long> NewRoomAsync(NpgsqlConnection c, NpgsqlTransaction tx, int board, long host, long now)
    {
        while (true)
        {
            // The insert itself claims the code, so two nodes drawing the same one cannot both get
            // it. On a clash nothing is inserted, no id comes back and the loop draws another
            // code; it ends only when a code is free.
            long? id = await LobbyRows.ScalarAsync(c, tx,
                "INSERT INTO lobbies (board, password, host_account, opened_at, state) VALUES (@b, @p, @h, @t, 'Open') " +
                "ON CONFLICT (password) WHERE password IS NOT NULL DO NOTHING RETURNING id",
                ("b", board), ("p", ColourCodes.NewCode()), ("h", host), ("t", now)).ConfigureAwait(false);
            if (id is not null)
                return id.Value;
        }
    }

    public Task LeaveAsync(PeerSession peer, long accountId) => GuardedAsync(() => LeaveCoreAsync(peer, accountId), "a leave", null);

    private async Task LeaveCoreAsync(PeerSession peer, long accountId)
    {
        Track(accountId, peer);
        bool starting = await rows.InTransactionAsync(async (c, tx) =>
        {
            var current = await LobbyRows.LobbyOfAsync(c, tx, accountId).ConfigureAwait(false);
            // Once the match is starting the seat stays, the member is kept and no LeaveGame is
            // sent.
            if (current is { State: LobbyRow.STARTING })
                return true;
            if (current is not null)
                await LobbyRows.RemoveAsync(c, tx, current, accountId).ConfigureAwait(false);
            return false;
        }).ConfigureAwait(false);
        if (starting)
        {
            logger.LogInformation("matchmaking: account {Id} cannot leave: its match starts", accountId);
            return;
        }

        long? left;
        lock (gate)
        {
            // The lobby to publish is the one this node remembers for the account. With none
            // remembered nothing is published, yet LeaveGame still goes to the device.
            left = members.Remove(accountId, out var gone) ? gone.LobbyId : null;
        }

        send(peer, new ParsedMessage(MessageType.LeaveGame, ""));
        if (left is { } id)
            await PublishAsync([id]).ConfigureAwait(false);
    }

    public Task AddBotAsync(PeerSession peer, long accountId, string content) => GuardedAsync(() => AddBotCoreAsync(peer, accountId, content), "a bot change", null);

    private async Task AddBotCoreAsync(PeerSession peer, long accountId, string content)
    {
        // Null means the content was neither True nor False; true adds one bot, false clears them.
        bool? add = Matchmaker.BotChange(content);
        if (add is null)
        {
            logger.LogInformation("matchmaking: bot change of account {Id} dropped: {Why}", accountId, "not True or False");
            return;
        }

        long now = Now;
        var (changed, start) = await rows.InTransactionAsync<(long?, (long, Guid, long)?)>(async (c, tx) =>
        {
            var room = await LobbyRows.LobbyOfAsync(c, tx, accountId).ConfigureAwait(false);
            // Bots belong to the host of an open room. Anyone else, a queue or a starting room
            // yields a null id, which is logged below and otherwise ignored.
            if (room is not { IsRoom: true, State: LobbyRow.OPEN } || room.HostAccount != accountId)
                return (null, null);
            // Adding to a full room changes no seat, but the room's id is still returned, so its
            // state is published.
            if (add == true && !room.IsFull)
            {
                var bot = Matchmaker.NewBot(room.Seats.Where(s => s.AccountId is null).Select(s => s.Name));
                // A bot's seat has neither account nor node. The null account marks it as a bot
                // for the delete below, and with no node it belongs to nobody's connection.
                await LobbyRows.AddSeatAsync(c, tx, room.Id, null, bot.Name, bot.AvaIdx, bot.Pawns, now, null).ConfigureAwait(false);
            }
            else if (add == false)
            {
                // Removes all bots at once: a host with two bots is left alone in the room. Raw
                // changes to lobby_seats in this class are followed by TouchAsync on the lobby; a
                // new one should do the same.
                await LobbyRows.ExecAsync(c, tx, "DELETE FROM lobby_seats WHERE lobby_id = @l AND account_id IS NULL", ("l", room.Id)).ConfigureAwait(false);
                await LobbyRows.TouchAsync(c, tx, room.Id).ConfigureAwait(false);
            }

            // A bot can take the last free seat, so adding one may start the match just as a
            // player's join does.
            return (room.Id, await LobbyRows.TakeIfFullAsync(c, tx, room.Id, now, LeaseMillis).ConfigureAwait(false));
        }).ConfigureAwait(false);
        if (changed is null)
        {
            logger.LogInformation("matchmaking: bot change of account {Id} dropped: {Why}", accountId, "not the host of an open room");
            return;
        }

        await PublishAsync([changed.Value]).ConfigureAwait(false);
        if (start is { } full)
            await StartAsync(full).ConfigureAwait(false);
    }

    public Task CheckExistingAsync(PeerSession peer, long accountId) => GuardedAsync(() => CheckExistingCoreAsync(peer, accountId), "a look for a running match", null);

    private async Task CheckExistingCoreAsync(PeerSession peer, long accountId)
    {
        // A match already active takes precedence over a lobby. This look calls neither Track nor
        // Place, so it leaves the member unchanged.
        if (await FindActiveMatchAsync(accountId).ConfigureAwait(false) is { } active)
        {
            send(peer, new ParsedMessage(MessageType.CheckExistingGame, WireJson.Write(active)));
            return;
        }

        // Open and starting lobbies are both reported; only a started one is passed over.
        var lobby = await rows.InTransactionAsync(async (c, tx) =>
            (await LobbyRows.OfAccountsAsync(c, tx, [accountId], []).ConfigureAwait(false)).FirstOrDefault(l => l.State != LobbyRow.STARTED)).ConfigureAwait(false);
        // The content for nothing found is the JSON text null, not an empty message.
        send(peer, lobby is null ? new ParsedMessage(MessageType.CheckExistingGame, "null") : StateMessage(lobby, null));
    }

    public Task SignedInAsync(PeerSession peer, long accountId) => GuardedAsync(() => SignedInCoreAsync(peer, accountId), "a sign-in", null);

    private async Task SignedInCoreAsync(PeerSession peer, long accountId)
    {
        List<LocalMember> others;
        // Copied to a list because RemoveAsync takes entries out of members, which would break an
        // enumeration still running.
        lock (gate)
            others = [.. members.Values.Where(m => ReferenceEquals(m.Peer, peer) && m.AccountId != accountId)];
        // The connection spoke for another account until now: that account's place, and its room, go with it.
        foreach (var other in others)
        {
            logger.LogInformation("matchmaking: the connection of account {Id} signed in as another account; out of its lobby", other.AccountId);
            await RemoveAsync(other.AccountId).ConfigureAwait(false);
        }

        var member = Track(accountId, peer);
        // The lobby's state is not checked, so a player returning while the match starts is bound
        // to this node too. Clearing dropped_at takes back the mark DroppedAsync set.
        long? lobby = await rows.InTransactionAsync(async (c, tx) =>
        {
            var current = await LobbyRows.LobbyOfAsync(c, tx, accountId).ConfigureAwait(false);
            if (current is null)
                return (long?)null;
            // Whichever node they came back through now speaks for them.
            await LobbyRows.ExecAsync(c, tx, "UPDATE lobby_seats SET node = @n, dropped_at = NULL WHERE account_id = @a", ("n", Node), ("a", accountId)).ConfigureAwait(false);
            await LobbyRows.TouchAsync(c, tx, current.Id).ConfigureAwait(false);
            return current.Id;
        }).ConfigureAwait(false);
        // With no lobby found the member is still kept, connected but without a place.
        Place(member, lobby);

        if (lobby is { } id)
            await PublishAsync([id]).ConfigureAwait(false);
    }

    public Task SignedOutAsync(PeerSession peer) => GuardedAsync(() => DroppedAsync(peer), "a sign-out", null);

    /// <summary>
    /// Nobody awaits this task, so Logged observes its failures. DroppedAsync runs up to its first
    /// await before this returns, so the members are already flagged as dropped by then.
    /// </summary>
    public void PeerLeft(PeerSession peer) => _ = Logged(DroppedAsync(peer), "a dropped connection");

    // Every place the connection speaks for is marked dropped (on this node only: a newer connection elsewhere wins).
    private async Task DroppedAsync(PeerSession peer)
    {
        List<LocalMember> spoken;
        lock (gate)
        {
            // Skipping flagged members makes a sign-out followed by the connection closing count
            // once. The flags are set under the same lock, so two calls cannot both pick up one
            // member.
            spoken = [.. members.Values.Where(m => ReferenceEquals(m.Peer, peer) && !m.Dropped)];
            foreach (var m in spoken)
                m.Dropped = true;
        }

        foreach (var m in spoken)
        {
            long now = Now;
            long? lobby = await rows.InTransactionAsync(async (c, tx) =>
            {
                var current = await LobbyRows.LobbyOfAsync(c, tx, m.AccountId).ConfigureAwait(false);
                // Seats are marked only while the lobby is open; a drop during the start leaves
                // the rows alone.
                if (current is not { State: LobbyRow.OPEN })
                    return (long?)null;
                // The node condition settles late drops: a player seated through node A returns
                // through B, the seat now names B, and A's update matches no row. The null check
                // keeps the time of the first drop.
                int marked = await LobbyRows.ExecAsync(c, tx, "UPDATE lobby_seats SET dropped_at = @t WHERE account_id = @a AND node = @n AND dropped_at IS NULL",
                    ("t", now), ("a", m.AccountId), ("n", Node)).ConfigureAwait(false);
                // No row marked means no change, so the lobby is neither touched nor published.
                if (marked == 0)
                    return null;
                await LobbyRows.TouchAsync(c, tx, current.Id).ConfigureAwait(false);
                return current.Id;
            }).ConfigureAwait(false);
            if (lobby is { } id)
                await PublishAsync([id]).ConfigureAwait(false);
        }
    }

    /// <summary>Takes the account out of its lobby (not while it starts) and forgets it here.</summary>
    private async Task RemoveAsync(long accountId)
    {
        long? changed = await rows.InTransactionAsync(async (c, tx) =>
        {
            var current = await LobbyRows.LobbyOfAsync(c, tx, accountId).ConfigureAwait(false);
            return current is null or { State: LobbyRow.STARTING } ? null : await LobbyRows.RemoveAsync(c, tx, current, accountId).ConfigureAwait(false);
        }).ConfigureAwait(false);
        // The member is forgotten even when a starting lobby kept its seat; in that case changed
        // is null and nothing is published.
        lock (gate)
            members.Remove(accountId);
        if (changed is { } id)
            await PublishAsync([id]).ConfigureAwait(false);
    }

    /// <summary>The member this node keeps for the account, now spoken for by <paramref name="peer"/>; each call
    /// moves its generation on.</summary>
    private LocalMember Track(long accountId, PeerSession peer)
    {
        lock (gate)
        {
            // An existing entry is reused, so code already holding the LocalMember sees the new
            // connection as well.
            if (!members.TryGetValue(accountId, out var member))
                members[accountId] = member = new LocalMember(accountId, peer);
            member.Peer = peer;
            member.Generation++;
            return member;
        }
    }

    /// <summary>The member waits in <paramref name="lobbyId"/> now, connected, and hears its state afresh (kept here
    /// again should a publish that read before the change have let it go).</summary>
    private void Place(LocalMember member, long? lobbyId)
    {
        lock (gate)
        {
            members[member.AccountId] = member;
            member.LobbyId = lobbyId;
            member.Dropped = false;
            member.SentVersion = -1;
            member.Generation++;
        }
    }

    /// <summary>
    /// LeaveGame doubles as the refusal; the reason goes to the log only.
    /// </summary>
    private void Refuse(PeerSession peer, long accountId, string why)
    {
        logger.LogInformation("matchmaking: request of account {Id} refused: {Why}", accountId, why);
        send(peer, new ParsedMessage(MessageType.LeaveGame, ""));
    }

    /// <summary>A request the shared lobbies cannot serve now (their database is away) is logged and, where the
    /// device waits for an answer, refused; it never fails the peer's worker.</summary>
    private async Task GuardedAsync(Func<Task> work, string what, Action? refuse)
    {
        // Only StoreException is handled; other exceptions pass to the caller. Of the requests
        // here just the match search supplies a refusal, the rest are only logged.
        try
        {
            await work().ConfigureAwait(false);
        }
        catch (StoreException e)
        {
            logger.LogWarning("matchmaking: {What} not served: {Why}", what, e.Message);
            refuse?.Invoke();
        }
    }

    private async Task Logged(Task work, string what)
    {
        try
        {
            // Unlike GuardedAsync this catches nearly everything, since the task it wraps is
            // discarded and a failure would otherwise go unnoticed.
            await work.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            logger.LogWarning("matchmaking: {What} was not recorded in the shared lobbies: {Failure}", what, Engine.Log.Describe(e));
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The rows are disposed only once StopAsync has finished, because this class does its
        // database work through them.
        await StopAsync().ConfigureAwait(false);
        await rows.DisposeAsync().ConfigureAwait(false);
    }
}

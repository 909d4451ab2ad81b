using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Matchmaking;

/// <summary>
/// Quick-game queues (one per board) and friend rooms. Every member gets the lobby's state at every
/// change; a lobby with three seats becomes a match on the game role and its last state says so. A
/// quick game's price is taken when its match starts, never for queueing. All state is under one lock;
/// the store and the game role are reached outside it. Room passwords are secrets: never logged.
/// </summary>
public sealed partial class Matchmaker : IMatchmaking
{
    /// <summary>Open rooms at most: half the colour codes, so a fresh password is always found in a few draws.</summary>
    public const int MAX_OPEN_ROOMS = 10_000;

    private static readonly string[] BOT_NAMES = ["Bot Alder", "Bot Bramble", "Bot Cedar", "Bot Dusk", "Bot Ember", "Bot Fern", "Bot Hazel", "Bot Rowan"];

    private readonly IServerStore store;
    private readonly ServerSettings settings;
    private readonly TimeProvider clock;
    private readonly ILogger logger;
    private readonly IMatchCreator? creator;
    private readonly Action<PeerSession, ParsedMessage> send;
    private readonly RoomGuessLimit guesses;

    private readonly object gate = new();
    private readonly Dictionary<long, Member> members = [];
    private readonly Dictionary<int, Lobby> queues = [];
    private readonly Dictionary<string, Lobby> rooms = new(StringComparer.Ordinal);
    private readonly HashSet<Lobby> retrying = [];
    private readonly FeesOwed fees;

    public Matchmaker(IServerStore store, ServerSettings settings, TimeProvider clock, ILogger logger, IMatchCreator? creator, Action<PeerSession, ParsedMessage> send)
    {
        this.store = store;
        this.settings = settings;
        this.clock = clock;
        this.logger = logger;
        this.creator = creator;
        this.send = send;
        guesses = new RoomGuessLimit(settings.Security, clock);
        fees = new FeesOwed(store, () => Price, clock, () => settings.Matchmaking.StartRetrySeconds, logger);
    }

    private int Price => settings.Gold.QuickGamePrice;

    /// <summary>Accounts waiting in a queue or room.</summary>
    public int Waiting
    {
        get
        {
            lock (gate)
            {
                return members.Count;
            }
        }
    }

    /// <summary>Open friend rooms.</summary>
    public int OpenRooms
    {
        get
        {
            lock (gate)
            {
                return rooms.Count;
            }
        }
    }

    public ActiveMatchVM? ActiveMatchOf(long accountId) => creator?.ActiveMatchOf(accountId);

    /// <summary>The account's running match wherever in the cluster it runs now, or null.</summary>
    public Task<ActiveMatchVM?> FindActiveMatchAsync(long accountId, CancellationToken ct = default) =>
        creator?.FindActiveMatchAsync(accountId, ct) ?? Task.FromResult<ActiveMatchVM?>(null);

    // ---- requests ----

    /// <summary>A quick game, a new room (<see cref="MatchRequest.Host"/>) or a join by password.</summary>
    internal async Task FindGameAsync(PeerSession peer, Account account, MatchRequest request)
    {
        var now = clock.GetUtcNow();
        if (Refusal(account, request, Price, await FindActiveMatchAsync(account.Id).ConfigureAwait(false) is not null) is { } why)
        {
            Refuse(peer, account, why);
            return;
        }

        Lobby? full = null;
        lock (gate)
        {
            if (members.TryGetValue(account.Id, out var old) && old.Lobby is { Starting: true } starting)
            {
                logger.LogInformation("matchmaking: account {Id} asked again while its match starts", account.Id);
                send(peer, StateMessage(starting, null));
                return;
            }

            Lobby? lobby;
            if (request.Host)
            {
                if (rooms.Count >= MAX_OPEN_ROOMS)
                {
                    Refuse(peer, account, "as many rooms are open as there may be");
                    return;
                }

                Remove(account.Id);
                lobby = new Lobby(request.Board, FreshPassword(), now);
                rooms[lobby.Password!] = lobby;
                lobby.Host = Join(lobby, account, request, peer, now);
                logger.LogInformation("matchmaking: account {Id} opened a room on board {Board}", account.Id, request.Board);
            }
            else if (request.Password is not null)
            {
                if (guesses.LockedBy(account.Id, peer.Address, rooms.Count) is { } by)
                {
                    logger.LogInformation("matchmaking: room join of account {Id} refused: too many wrong room passwords from {By}", account.Id, by);
                    send(peer, new ParsedMessage(MessageType.RoomPasswordNotMatch, ""));
                    return;
                }

                if (!rooms.TryGetValue(request.Password, out lobby) || lobby.IsFull)
                {
                    if (lobby is null)
                    {
                        guesses.RecordFailure(account.Id, peer.Address);
                    }

                    logger.LogInformation("matchmaking: room join of account {Id} refused: {Why}", account.Id, lobby is null ? "no such room" : "the room is full");
                    send(peer, new ParsedMessage(MessageType.RoomPasswordNotMatch, ""));
                    return;
                }

                if (ReferenceEquals(lobby, old?.Lobby))
                {
                    send(peer, StateMessage(lobby, null));
                    return;
                }

                Remove(account.Id);
                Join(lobby, account, request, peer, now);
                logger.LogInformation("matchmaking: account {Id} joined a room", account.Id);
            }
            else
            {
                Remove(account.Id);
                if (!queues.TryGetValue(request.Board, out lobby))
                {
                    queues[request.Board] = lobby = new Lobby(request.Board, null, now);
                }

                Join(lobby, account, request, peer, now);
                logger.LogInformation("matchmaking: account {Id} queued for a quick game on board {Board}", account.Id, request.Board);
            }

            full = TakeIfFull(lobby);
        }

        if (full is not null)
        {
            await StartAsync(full).ConfigureAwait(false);
        }
    }

    /// <summary>Out of the queue or room; answered once the player is out. Nothing was taken, so nothing is given back.</summary>
    internal void Leave(PeerSession peer, long accountId)
    {
        lock (gate)
        {
            if (members.TryGetValue(accountId, out var member) && member.Lobby is { Starting: true })
            {
                logger.LogInformation("matchmaking: account {Id} cannot leave: its match starts", accountId);
                return;
            }

            Remove(accountId);
        }

        send(peer, new ParsedMessage(MessageType.LeaveGame, ""));
    }

    /// <summary>The host adds a bot ("True") or takes every bot out ("False"); nobody else may.</summary>
    internal async Task AddBotAsync(PeerSession peer, long accountId, string content)
    {
        bool? add = BotChange(content);
        Lobby? full = null;
        lock (gate)
        {
            if (add is null || !members.TryGetValue(accountId, out var member) || member.Lobby is not { IsRoom: true, Starting: false } room
                || !ReferenceEquals(room.Host, member))
            {
                logger.LogInformation("matchmaking: bot change of account {Id} dropped: {Why}", accountId, add is null ? "not True or False" : "not the host of an open room");
                return;
            }

            if (add == true && !room.IsFull)
            {
                room.Seats.Add(NewBot(room));
            }
            else if (add == false)
            {
                room.Seats.RemoveAll(s => s is BotSeat);
            }

            Publish(room);
            full = TakeIfFull(room);
        }

        if (full is not null)
        {
            await StartAsync(full).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The running match, or null. A player still waiting gets the lobby's state instead of null, so a
    /// client that lost its connection keeps its lobby; one whose match is being made gets the start.
    /// </summary>
    internal async Task CheckExistingAsync(PeerSession peer, long accountId)
    {
        if (await FindActiveMatchAsync(accountId).ConfigureAwait(false) is { } active)
        {
            send(peer, new ParsedMessage(MessageType.CheckExistingGame, WireJson.Write(active)));
            return;
        }

        lock (gate)
        {
            if (members.TryGetValue(accountId, out var member) && member.Lobby is { } lobby)
            {
                send(peer, StateMessage(lobby, null));
                return;
            }
        }

        send(peer, new ParsedMessage(MessageType.CheckExistingGame, "null"));
    }

    /// <summary>A peer authenticated: if the account waits somewhere, this connection now speaks for it.</summary>
    internal void SignedIn(PeerSession peer, long accountId)
    {
        lock (gate)
        {
            // The connection spoke for another account until now: that account's place, and its room, go with it.
            foreach (var other in SpokenForBy(peer).Where(m => m.AccountId != accountId))
            {
                logger.LogInformation("matchmaking: the connection of account {Id} signed in as another account; out of its lobby", other.AccountId);
                Remove(other.AccountId);
            }

            if (members.TryGetValue(accountId, out var member))
            {
                member.Peer = peer;
                member.DroppedAt = null;
                if (member.Lobby is { Starting: false } lobby)
                {
                    Publish(lobby);
                }
            }
        }
    }

    /// <summary>A connection ended: its player leaves their queue or room after the grace time unless they return.</summary>
    public void PeerLeft(PeerSession peer) => Dropped(peer);

    /// <summary>The connection's token is no longer valid: whoever it spoke for is dropped, as if it had left.</summary>
    internal void SignedOut(PeerSession peer) => Dropped(peer);

    // Every place the connection speaks for, whatever account it is signed in as now, so none outlives it.
    private void Dropped(PeerSession peer)
    {
        lock (gate)
        {
            foreach (var member in SpokenForBy(peer).Where(m => m.DroppedAt is null))
            {
                member.DroppedAt = clock.GetUtcNow();
                if (member.Lobby is { Starting: false } lobby)
                {
                    Publish(lobby);
                }
            }
        }
    }

    private List<Member> SpokenForBy(PeerSession peer) => [.. members.Values.Where(m => ReferenceEquals(m.Peer, peer))];

    Task IMatchmaking.FindGameAsync(PeerSession peer, Account account, MatchRequest request) => FindGameAsync(peer, account, request);

    Task IMatchmaking.LeaveAsync(PeerSession peer, long accountId)
    {
        Leave(peer, accountId);
        return Task.CompletedTask;
    }

    Task IMatchmaking.AddBotAsync(PeerSession peer, long accountId, string content) => AddBotAsync(peer, accountId, content);

    Task IMatchmaking.CheckExistingAsync(PeerSession peer, long accountId) => CheckExistingAsync(peer, accountId);

    Task IMatchmaking.WatchAsync(PeerSession peer, Account account, WatchRequestVM request)
    {
        Watch(peer, account, request);
        return Task.CompletedTask;
    }

    Task IMatchmaking.SignedInAsync(PeerSession peer, long accountId)
    {
        SignedIn(peer, accountId);
        return Task.CompletedTask;
    }

    Task IMatchmaking.SignedOutAsync(PeerSession peer)
    {
        SignedOut(peer);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Moves time on: players whose grace ran out leave, and quick queues that waited long enough start
    /// with bots in their empty seats (when a person in them is still connected).
    /// </summary>
    public async Task TickAsync()
    {
        var now = clock.GetUtcNow();
        var due = new List<Lobby>();
        lock (gate)
        {
            var grace = TimeSpan.FromSeconds(settings.Matchmaking.DropGraceSeconds);
            foreach (var member in members.Values.ToList())
            {
                if (member.DroppedAt is { } at && at + grace <= now && member.Lobby is not { Starting: true })
                {
                    logger.LogInformation("matchmaking: account {Id} dropped and did not return; out of its lobby", member.AccountId);
                    Remove(member.AccountId);
                }
            }

            var wait = TimeSpan.FromSeconds(settings.Matchmaking.QuickWaitSeconds);
            foreach (var queue in queues.Values.ToList())
            {
                var oldest = queue.Members.Min(m => m.JoinedAt);
                if (oldest + wait <= now && queue.Members.Any(m => m.DroppedAt is null))
                {
                    while (!queue.IsFull)
                    {
                        queue.Seats.Add(NewBot(queue));
                    }

                    if (TakeIfFull(queue) is { } full)
                    {
                        due.Add(full);
                    }
                }
            }

            TakeRetries(now, due);
        }

        await fees.SettleAsync().ConfigureAwait(false);
        foreach (var lobby in due)
        {
            await StartAsync(lobby).ConfigureAwait(false);
        }
    }

    // ---- inside the lock ----

    private Member Join(Lobby lobby, Account account, MatchRequest request, PeerSession peer, DateTimeOffset now)
    {
        var member = new Member(account.Id, account.Name, account.AvaIdx, request.Pawns, peer, now) { Lobby = lobby };
        members[account.Id] = member;
        lobby.Seats.Add(member);
        Publish(lobby);
        return member;
    }

    /// <summary>Takes the account out of its lobby; a room whose host left closes and its people are out too.</summary>
    private void Remove(long accountId)
    {
        if (!members.Remove(accountId, out var member) || member.Lobby is not { } lobby)
        {
            return;
        }

        member.Lobby = null;
        lobby.Seats.Remove(member);
        if (lobby.IsRoom && ReferenceEquals(lobby.Host, member))
        {
            rooms.Remove(lobby.Password!);
            retrying.Remove(lobby);
            foreach (var other in lobby.Members.ToList())
            {
                members.Remove(other.AccountId);
                other.Lobby = null;
                send(other.Peer, new ParsedMessage(MessageType.LeaveGame, ""));
            }

            return;
        }

        if (!lobby.Members.Any())
        {
            if (lobby.IsRoom)
            {
                rooms.Remove(lobby.Password!);
            }
            else if (queues.TryGetValue(lobby.Board, out var open) && ReferenceEquals(open, lobby))
            {
                queues.Remove(lobby.Board);
            }

            retrying.Remove(lobby);
            return;
        }

        Publish(lobby);
    }

    /// <summary>A full lobby leaves the open ones and is marked starting; null when it is not full.</summary>
    private Lobby? TakeIfFull(Lobby lobby)
    {
        if (!lobby.IsFull || lobby.Starting)
        {
            return null;
        }

        lobby.Starting = true;
        if (lobby.IsRoom)
        {
            rooms.Remove(lobby.Password!);
        }
        else if (queues.TryGetValue(lobby.Board, out var open) && ReferenceEquals(open, lobby))
        {
            queues.Remove(lobby.Board);
        }

        return lobby;
    }

    private void Publish(Lobby lobby)
    {
        var msg = StateMessage(lobby, null);
        foreach (var member in lobby.Members)
        {
            send(member.Peer, msg);
        }
    }

    /// <summary>A fresh colour code that no open room has.</summary>
    private string FreshPassword()
    {
        while (true)
        {
            string code = ColourCodes.NewCode();
            if (!rooms.ContainsKey(code))
            {
                return code;
            }
        }
    }

    private static BotSeat NewBot(Lobby lobby) => NewBot(lobby.Seats.OfType<BotSeat>().Select(b => b.Name));

    /// <summary>A bot with a name none of <paramref name="taken"/> has, a random avatar and pawn model.</summary>
    internal static BotSeat NewBot(IEnumerable<string> taken)
    {
        var used = taken.ToHashSet();
        var free = BOT_NAMES.Where(n => !used.Contains(n)).ToArray();
        return new BotSeat(free[RandomNumberGenerator.GetInt32(free.Length)], RandomNumberGenerator.GetInt32(AvatarArt.COUNT), RandomNumberGenerator.GetInt32(MatchPieces.MODEL_COUNT));
    }

    private ParsedMessage StateMessage(Lobby lobby, ActiveMatchVM? start) => LobbyState(lobby.Board, lobby.Password, [.. lobby.Seats.Select(s => s switch
    {
        Member m => new PlayerShortInfoVM { Name = m.Name, AvaIdx = m.AvaIdx, Pawns = m.Pawns, IsDC = m.DroppedAt is not null },
        BotSeat b => new PlayerShortInfoVM { Name = b.Name, AvaIdx = b.AvaIdx, Pawns = b.Pawns },
        _ => throw new InvalidOperationException("a seat is a member or a bot"),
    })], start is null ? BotsIn(lobby) : null, start);

    /// <summary>A lobby's state as its players hear it: the seats, and the match's address once it starts.</summary>
    internal static ParsedMessage LobbyState(int board, string? password, List<PlayerShortInfoVM> players, int? botsIn, ActiveMatchVM? start) =>
        new(MessageType.FindGame, WireJson.Write(new MatchQueueResult
        {
            BotsInSeconds = botsIn,
            Players = players,
            Board = board,
            StartMatch = start is not null,
            GSAddress = start?.GSAddress,
            GSPort = start?.GSPort ?? 0,
            Password = password,
        }));

    // Whole seconds (rounded up) until bots fill a quick queue's empty seats; a room waits for its host instead.
    private int? BotsIn(Lobby lobby)
    {
        if (lobby.IsRoom || !lobby.Members.Any())
        {
            return null;
        }

        var due = lobby.Members.Min(m => m.JoinedAt) + TimeSpan.FromSeconds(settings.Matchmaking.QuickWaitSeconds);
        return (int)Math.Max(0, Math.Ceiling((due - clock.GetUtcNow()).TotalSeconds));
    }

    /// <summary>Why the request cannot be served whatever the lobbies hold (a pawn or board not theirs, a running
    /// match, too little gold for a quick game), or null.</summary>
    internal static string? Refusal(Account account, MatchRequest request, int price, bool inMatch)
    {
        if (!OwnsPawn(account, request.Pawns))
            return "pawn model " + request.Pawns + " is not theirs";
        if (inMatch)
            return "already in a running match";
        if (request.Host || request.Password is null)
        {
            if (request.Board is not (Boards.FOREST or Boards.WINTER) || !account.OwnedBoards.Contains(request.Board))
                return "board " + request.Board + " is not theirs";
            if (!request.Host && account.Gold < price)
                return "not enough gold for a quick game";
        }

        return null;
    }

    /// <summary>"True" adds a bot, "False" takes every bot out; anything else is null.</summary>
    internal static bool? BotChange(string content) => content.Trim() switch
    {
        var t when t.Equals("True", StringComparison.OrdinalIgnoreCase) => true,
        var t when t.Equals("False", StringComparison.OrdinalIgnoreCase) => false,
        _ => null,
    };

    private static bool OwnsPawn(Account account, int pawns) => pawns is >= 0 and < MatchPieces.MODEL_COUNT && account.OwnedPawns.Contains(pawns);

    private void Refuse(PeerSession peer, Account account, string why)
    {
        logger.LogInformation("matchmaking: request of account {Id} refused: {Why}", account.Id, why);
        send(peer, new ParsedMessage(MessageType.LeaveGame, ""));
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Rules;
using Thornvale.Server.Hosting;
using Thornvale.Server.Transport;
using RulesTeams = Thornvale.Rules.Teams;

namespace Thornvale.Server.GameRole;

/// <summary>
/// One match the server runs as the authority: the rules state and the match's one generator. A person's decision
/// is applied when it arrives and is legal, and its echo goes to every seat at once; the bots and the turn limit
/// wait until the devices have shown what came before (the presentation times the rules give), so nobody loses
/// time to an animation. A decision that is not legal is answered to its sender with the whole state. Everything
/// happens on the thread that advances the match: other threads only queue work for it.
/// </summary>
public sealed partial class ServerMatch : IDisposable
{
    private const double LINGER_SECONDS = 30;

    private readonly ConcurrentQueue<Action<ServerMatch>> inbox = new();
    private readonly MatchSettings settings;
    private readonly GoldSettings gold;
    private readonly ILogger logger;
    private readonly MatchRandom random;
    private MatchState state;
    private double now;
    private bool endAnnounced;
    private double endedAt = -1;
    private double nobodySince;

    /// <summary>A match of <paramref name="spec"/>; <paramref name="salt"/> is the salt of its dice commitment, as stored
    /// with it (<see cref="Rules.Records.SeedCommitment"/>).</summary>
    internal ServerMatch(Guid id, int seed, byte[] salt, MatchPlan spec, IReadOnlyList<string> names, IReadOnlyList<int> avatars, MatchSettings settings, GoldSettings gold, ILogger logger)
    {
        Id = id;
        Seed = seed;
        this.salt = salt;
        Commitment = Rules.Records.SeedCommitment.Text(seed, salt);
        Board = spec.Board;
        this.settings = settings;
        this.gold = gold;
        this.logger = logger;
        var seats = new ServerSeat[spec.Seats.Count];
        var bots = new bool[spec.Seats.Count];
        for (int i = 0; i < spec.Seats.Count; i++)
        {
            var s = spec.Seats[i];
            var participant = new PlayerPawnTeam
            {
                Team = (Teams)i,
                Name = names[i],
                AvaIdx = avatars[i],
                ModelIndex = s.PawnModel,
                IsBot = s.IsBot,
                IsDC = !s.IsBot,
            };
            seats[i] = new ServerSeat(i, s.AccountId, participant, new RateBucket(settings.ChatPerTenSeconds / 10.0, settings.ChatBurst));
            bots[i] = s.IsBot;
        }

        Seats = seats;
        random = MatchRandom.FromSeed(seed);
        state = MatchRules.NewMatch(new MatchSetup(MatchBoard.ForBoard(spec.Board), [.. bots]), random);
    }

    public Guid Id { get; }

    /// <summary>The generator's seed, stored with the match: the same seed and the same decisions replay the match. A
    /// secret until the match ends: no device hears it before the reveal, and no log names it.</summary>
    public int Seed { get; }

    public int Board { get; }

    public IReadOnlyList<ServerSeat> Seats { get; }

    /// <summary>The rules state as it stands (read it only on the match's thread, or after the match stopped).</summary>
    public MatchState State => state;

    /// <summary>Seconds since the match began, by the server's clock.</summary>
    public double GameTime => now;

    public bool Ended => state.IsOver || Dead;

    /// <summary>The match ended without a winner: nobody was left to play it.</summary>
    public bool Dead { get; private set; }

    /// <summary>Ended (or dead) long enough ago that its seats can be freed.</summary>
    public bool Finished => Stale || Dead || (endedAt >= 0 && now - endedAt >= LINGER_SECONDS && outbox.Count == 0 && !RematchPending);

    /// <summary>The winning seat once the match ended, else -1.</summary>
    public int Winner => state.IsOver && !Dead ? (int)state.Winner : -1;

    /// <summary>Called once, on the match's thread, when the match ended with a winner: credit the rewards.</summary>
    internal Action<ServerMatch>? EndedWithWinner { get; set; }

    /// <summary>Called once when the match died (nobody connected for too long).</summary>
    internal Action<ServerMatch>? Died { get; set; }

    /// <summary>Queues work for the match's thread.</summary>
    public void Post(Action<ServerMatch> work)
    {
        inbox.Enqueue(work);
        Posted?.Invoke();
    }

    /// <summary>Wakes the thread that advances the match, so a message waits for no pause.</summary>
    internal Action? Posted { get; set; }

    /// <summary>Runs what was queued, then what is due by <paramref name="gameSeconds"/> of the match's time: the bots'
    /// decisions, dropped seats, the turn limit. Returns the number of decisions the match made itself.</summary>
    public int AdvanceTo(double gameSeconds)
    {
        if (gameSeconds > now)
            now = gameSeconds;
        if (Stale)
        {
            inbox.Clear();
            return 0;
        }

        RunInbox();
        Flush();
        if (Ended || Dead)
        {
            NoteEnd();
            TickRematch();
            return 0;
        }

        int made = Supervise();
        NoteEnd();
        return made;
    }

    private void NoteEnd()
    {
        if (!state.IsOver || endedAt >= 0)
            return;
        endedAt = now;
        Closed?.Invoke(this, StateHash.Text(state));
        if (Dead)
            return;
        logger.LogInformation("match {Match}: won by seat {Seat} after {Turns} turns", Id, Winner, state.Turns);
        EndedWithWinner?.Invoke(this);
        OpenRematch();
    }

    private void RunInbox()
    {
        while (inbox.TryDequeue(out var work))
        {
            try
            {
                work(this);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A fault of ours must cost one message, never the match.
                logger.LogError("match {Match}: a queued message failed: {Failure}", Id, Log.Describe(e));
            }
        }
    }

    // ---- seats and links ----

    /// <summary>Binds a connection to a seat (its player's token was accepted). A newer connection replaces the older.</summary>
    public void Connect(int seat, object owner, Action<ParsedMessage> link)
    {
        var s = Seats[seat];
        bool back = !s.Connected;
        s.Link = link;
        s.LinkOwner = owner;
        s.Sent = 0;
        // A device that missed the end hears its gold before any state that shows the end.
        if (endAnnounced && !s.IsBotSeat)
            Out(s, new ParsedMessage(MessageType.MatchEnded, s.Gold.ToString(CultureInfo.InvariantCulture)));
        if (rematchAnswers is not null && !s.IsBotSeat)
            Out(s, RematchMessage(seat));
        if (!back)
            return;

        s.Participant.IsDC = false;
        if (s.BotPlaying)
        {
            s.BotPlaying = false;
            s.Participant.IsBot = false;
            ApplyOwn(Rules.Decision.Returned(seat));
            logger.LogInformation("match {Match}: seat {Seat} is back and plays again", Id, seat);
        }

        BroadcastExcept(seat, ConnectState(seat, true));
    }

    /// <summary>The connection <paramref name="owner"/> of a seat went away.</summary>
    public void Disconnect(int seat, object owner)
    {
        var s = Seats[seat];
        if (!ReferenceEquals(s.LinkOwner, owner))
            return;

        s.Link = null;
        s.LinkOwner = null;
        s.AwaySince = now;
        s.Participant.IsDC = true;
        BroadcastExcept(seat, ConnectState(seat, false));
        RematchSeatLeft(seat);
    }

    private static ParsedMessage ConnectState(int seat, bool connected) =>
        new(MessageType.PlayerConnectState, seat.ToString(CultureInfo.InvariantCulture) + "-" + (connected ? "True" : "False"));

    internal void Send(int seat, ParsedMessage msg) => Out(Seats[seat], msg);

    internal void Broadcast(ParsedMessage msg)
    {
        foreach (var s in Seats)
            Out(s, msg);
        OutWatchers(msg);
    }

    private void BroadcastExcept(int seat, ParsedMessage msg)
    {
        foreach (var s in Seats)
            if (s.Index != seat)
                Out(s, msg);
        OutWatchers(msg);
    }

    // ---- the end ----

    /// <summary>What the seat earns by the match as it stands: the winner's or a player's gold, and gold per house.</summary>
    internal int RewardOf(int seat, int winner)
    {
        int houses = 0;
        for (int i = 0; i < state.Buildings.Length; i++)
            if (i != state.Board.Tower && (int)state.Buildings[i].Owner == seat)
                houses++;
        return (seat == winner ? gold.Win : gold.Play) + houses * gold.PerHouse;
    }

    /// <summary>Every person's seat hears its gold, before the roll that ends the match reaches it.</summary>
    private void AnnounceEnd(RulesTeams winner)
    {
        if (endAnnounced)
            return;
        endAnnounced = true;
        foreach (var s in Seats)
        {
            if (s.IsBotSeat)
                continue;
            s.Gold = RewardOf(s.Index, (int)winner);
            Send(s.Index, new ParsedMessage(MessageType.MatchEnded, s.Gold.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>Ends the match without a winner: every seat still connected hears that it is gone.</summary>
    public void Kill(string why)
    {
        if (Dead || Ended || Stale)
            return;
        Dead = true;
        endedAt = now;
        logger.LogInformation("match {Match}: ended without a winner: {Why}", Id, why);
        Closed?.Invoke(this, StateHash.Text(state));
        // The end goes out at once, whatever still waits for the record: nothing after it matters to a device but the
        // reveal of its dice.
        outbox.Clear();
        foreach (var s in Seats)
        {
            foreach (var part in Reveal())
                s.Deliver(part);
            s.Deliver(new ParsedMessage(MessageType.MatchDead, "gone"));
        }
        foreach (var w in watchers)
        {
            foreach (var part in Reveal())
                w.Deliver(part);
            w.Deliver(new ParsedMessage(MessageType.MatchDead, "gone"));
        }

        Died?.Invoke(this);
    }

    public void Dispose()
    {
        // Nothing native is held: the match is a value and a generator.
    }
}

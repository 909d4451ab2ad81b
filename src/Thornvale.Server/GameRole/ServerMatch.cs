using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Game.Scenes;
using Thornvale.Game.Telemetry;
using Thornvale.Rules.Layouts;
using Thornvale.Server.Hosting;
using Thornvale.Server.Transport;

namespace Thornvale.Server.GameRole;

/// <summary>
/// One match the server runs as the authority: the game's own match controller on a board without looks in a
/// headless world of its own, rolling from the match's seeded generator. People's decisions come in as messages
/// and count only when legal; bots play by the controller's rules; every roll and decision is echoed to every
/// seat. Everything happens on the thread that steps the match: other threads only queue work for it.
/// </summary>
public sealed partial class ServerMatch : IRollReport, IDisposable
{
    private const int MAX_HELD = 8;
    private const double LINGER_SECONDS = 30;

    private readonly ConcurrentQueue<Action<ServerMatch>> inbox = new();
    private readonly List<Held> held = [];
    private readonly MatchSettings settings;
    private readonly GoldSettings gold;
    private readonly ILogger logger;
    private readonly HeadlessMatch headless;
    private readonly AuthorityView view;
    private readonly float frame;
    private bool endAnnounced;
    private double endedAt = -1;
    private (int Turn, int Seat, bool Waiting) waitKey = (-1, -1, false);
    private double waitSince;
    private bool warned;
    private double nobodySince;

    internal ServerMatch(Guid id, int seed, MatchPlan spec, IReadOnlyList<string> names, IReadOnlyList<int> avatars, MatchSettings settings, GoldSettings gold, ILogger logger)
    {
        Id = id;
        Seed = seed;
        Board = spec.Board;
        this.settings = settings;
        this.gold = gold;
        this.logger = logger;
        frame = settings.FrameMilliseconds / 1000f;
        var seats = new ServerSeat[spec.Seats.Count];
        var participants = new List<PlayerPawnTeam>(spec.Seats.Count);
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
            participants.Add(participant);
            seats[i] = new ServerSeat(i, s.AccountId, participant, new RateBucket(settings.ChatPerTenSeconds / 10.0, settings.ChatBurst));
        }

        Seats = seats;
        AuthorityView? made = null;
        headless = MatchBuilder.BuildHeadless(BoardLayouts.ForBoard(spec.Board), seed, participants, autoPlay: false,
            view: _ => made = AuthorityView.Create(), frameTime: frame);
        view = made!;
        // The server's copy of a match is no player's: it writes no analytics events of its own.
        Analytics.SetFilePath(headless.Host.World, null);
        view.Report = this;
        view.Ctrl = headless.Ctrl;
        Ctrl.moveStarted += OnMoveStarted;
        Ctrl.turnSlept += () => Broadcast(new ParsedMessage(MessageType.SleepTurn, ""));
        Ctrl.fightTargetPicked += pawn => Broadcast(new ParsedMessage(MessageType.PickFightTarget, pawn.ToString(CultureInfo.InvariantCulture)));
        // A frame of no time sets the board up, so that the first state can be answered at once.
        headless.Host.World.MakeCurrent();
        headless.Host.Step(0f);
    }

    public Guid Id { get; }

    /// <summary>The generator's seed, stored with the match: the same seed and the same decisions replay the match.</summary>
    public int Seed { get; }

    public int Board { get; }

    public IReadOnlyList<ServerSeat> Seats { get; }

    /// <summary>The match controller (read it only on the match's thread, or after the match stopped).</summary>
    public GameLogicCtrl Ctrl => headless.Ctrl;

    public AuthorityView View => view;

    /// <summary>Game seconds played.</summary>
    public double GameTime => headless.Host.World.Time.TotalTimeExact;

    public bool Ended => Ctrl.gameEnded;

    /// <summary>The match ended without a winner: nobody was left to play it.</summary>
    public bool Dead { get; private set; }

    /// <summary>Ended (or dead) long enough ago that its seats can be freed.</summary>
    public bool Finished => Dead || (endedAt >= 0 && GameTime - endedAt >= LINGER_SECONDS);

    /// <summary>The winning seat once the match ended, else -1.</summary>
    public int Winner => Ended && !Dead ? (int)Ctrl.pawnInstances[Ctrl.playerOnTurn].Team : -1;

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

    /// <summary>Wakes the thread that steps the match, so a message waits for no frame's pause.</summary>
    internal Action? Posted { get; set; }

    /// <summary>Runs what was queued, then plays the frames up to <paramref name="gameSeconds"/> of game time (at most
    /// <paramref name="maxFrames"/> of them, so a match that fell behind catches up without starving the others).</summary>
    public int AdvanceTo(double gameSeconds, int maxFrames = 20)
    {
        headless.Host.World.MakeCurrent();
        RunInbox();
        SendPendingStates();
        int steps = 0;
        while (steps < maxFrames && GameTime + frame <= gameSeconds + 1e-9)
        {
            Step();
            steps++;
        }

        return steps;
    }

    /// <summary>One frame: queued work, held decisions, timers, then the world.</summary>
    public void Step()
    {
        var world = headless.Host.World;
        world.MakeCurrent();
        RunInbox();
        if (!Dead)
        {
            RetryHeld();
            Supervise();
        }

        headless.Host.Step();
        SendPendingStates();
        if (Ended && endedAt < 0)
        {
            endedAt = GameTime;
            if (!Dead)
            {
                AnnounceEnd();
                logger.LogInformation("match {Match}: won by seat {Seat} after {Turns} turns", Id, Winner, Ctrl.TurnsPlayed);
                EndedWithWinner?.Invoke(this);
            }
        }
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

    /// <summary>Binds a connection to a seat (its player's token was accepted). A second connection replaces the first.</summary>
    public void Connect(int seat, object owner, Action<ParsedMessage> link)
    {
        var s = Seats[seat];
        bool back = !s.Connected;
        s.Link = link;
        s.LinkOwner = owner;
        s.Sent = 0;
        // A device that missed the end hears its gold before any state that shows the end.
        if (endAnnounced && !s.IsBotSeat)
            s.Deliver(new ParsedMessage(MessageType.MatchEnded, s.Gold.ToString(CultureInfo.InvariantCulture)));
        if (!back)
        {
            return;
        }

        s.Participant.IsDC = false;
        if (s.BotPlaying)
        {
            s.BotPlaying = false;
            s.Participant.IsBot = false;
            logger.LogInformation("match {Match}: seat {Seat} is back and plays again", Id, seat);
        }

        BroadcastExcept(seat, ConnectState(seat, true));
    }

    /// <summary>The connection <paramref name="owner"/> of a seat went away.</summary>
    public void Disconnect(int seat, object owner)
    {
        var s = Seats[seat];
        if (!ReferenceEquals(s.LinkOwner, owner))
        {
            return;
        }

        s.Link = null;
        s.LinkOwner = null;
        s.AwaySince = GameTime;
        s.Participant.IsDC = true;
        BroadcastExcept(seat, ConnectState(seat, false));
    }

    private static ParsedMessage ConnectState(int seat, bool connected) =>
        new(MessageType.PlayerConnectState, seat.ToString(CultureInfo.InvariantCulture) + "-" + (connected ? "True" : "False"));

    internal void Send(int seat, ParsedMessage msg) => Seats[seat].Deliver(msg);

    internal void Broadcast(ParsedMessage msg)
    {
        foreach (var s in Seats)
            s.Deliver(msg);
    }

    private void BroadcastExcept(int seat, ParsedMessage msg)
    {
        foreach (var s in Seats)
            if (s.Index != seat)
                s.Deliver(msg);
    }

    // ---- echoes of what the controller and the view decide ----

    void IRollReport.RollStarted(int seat)
    {
        var pot = new ParsedMessage(MessageType.StartedRolling, Ctrl.playerOnTurn.ToString(CultureInfo.InvariantCulture));
        if (seat < 0)
            Broadcast(pot);
        else
            BroadcastExcept(seat, pot);
    }

    void IRollReport.Rolled(int value)
    {
        var claimed = TowerClaimedBy(value);
        // The server's controller takes the same claim state as every device.
        Ctrl.nextCTData = claimed;
        Broadcast(new ParsedMessage(MessageType.RollDice, WireJson.Write(new RolledDiceVM
        {
            Roll = value,
            PlayerOnTurn = Ctrl.playerOnTurn,
            ClaimedTarget = claimed,
            IndexOfCT = claimed is null ? null : Array.FindIndex(Ctrl.claimTargets, t => t.finishClaim),
        })));
        if (claimed is not null)
        {
            // The devices open the winning screen when the tower's claim has played out: the gold goes first.
            AnnounceEnd();
        }
    }

    /// <summary>The tower's new state when <paramref name="roll"/> is the last target roll of the pawn on turn standing
    /// before it (the match ends with it), else null.</summary>
    private GSClaimTarget? TowerClaimedBy(int roll)
    {
        if (Ctrl.fightingEnemyIdx is not null || Ctrl.PawnOnTurnOrNone is not { } pawn)
            return null;
        var pos = pawn.Transform.Position;
        var tile = Ctrl.SquareAt((int)pos.X, (int)pos.Z);
        if (tile is not { claimZone: true, claimTarget: { finishClaim: true } tower } || tower.OwnedByPlayer == pawn.Team
            || tile.Transform.Position.X != pos.X || tile.Transform.Position.Z != pos.Z)
            return null;
        if (tower.targetRolls.Count != 1 || tower.targetRolls[0] != roll)
            return null;
        return new GSClaimTarget { OwnedBy = pawn.Team, RollsToOwn = [], IsFinal = true };
    }

    private void OnMoveStarted(Tile tile, InteractionType interaction)
    {
        PowerupLocation? pickup = null;
        if (tile.powerup is { IsDestroyed: false, destroyed: false } p)
            pickup = new PowerupLocation { Type = p.Type, TileX = (int)p.Transform.Position.X, TileZ = (int)p.Transform.Position.Z };
        Broadcast(new ParsedMessage(MessageType.PickTileToMove, WireJson.Write(new GSTilePicked
        {
            Tile = new GSTile { X = tile.X, Z = tile.Z },
            InteractionType = interaction,
            TargetablePawns = Ctrl.enemyTargets.ConvertAll(ToGsPawn),
            Powerup = pickup,
        })));
    }

    // ---- the end ----

    /// <summary>What the seat earns by the match as it stands: the winner's or a player's gold, and gold per house.</summary>
    internal int RewardOf(int seat, int winner)
    {
        int houses = 0;
        foreach (var t in Ctrl.claimTargets)
            if (!t.finishClaim && (int)t.OwnedByPlayer == seat)
                houses++;
        return (seat == winner ? gold.Win : gold.Play) + houses * gold.PerHouse;
    }

    private void AnnounceEnd()
    {
        if (endAnnounced || Ctrl.PawnOnTurnOrNone is not { } pawn)
            return;
        endAnnounced = true;
        int winner = (int)pawn.Team;
        foreach (var s in Seats)
        {
            if (s.IsBotSeat)
                continue;
            s.Gold = RewardOf(s.Index, winner);
            Send(s.Index, new ParsedMessage(MessageType.MatchEnded, s.Gold.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>Ends the match without a winner: every seat still connected hears that it is gone.</summary>
    public void Kill(string why)
    {
        if (Dead || Ended)
            return;
        Dead = true;
        Ctrl.gameEnded = true;
        logger.LogInformation("match {Match}: ended without a winner: {Why}", Id, why);
        Broadcast(new ParsedMessage(MessageType.MatchDead, "gone"));
        Died?.Invoke(this);
    }

    public void Dispose() => headless.Dispose();
}

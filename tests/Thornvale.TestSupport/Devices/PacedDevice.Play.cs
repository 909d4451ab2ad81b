using System.Diagnostics;
using System.Globalization;
using System.Net;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;

namespace Thornvale.TestSupport.Devices;

// The device's part in its room and its match: what it answers, what it copies and when it decides.
public sealed partial class PacedDevice
{
    private const int BOARD = 0;
    private const double STATE_AGAIN_SECONDS = 0.25;

    /// <summary>No person taps within this of seeing what they answer (the server holds quicker taps as meant for
    /// the wait before).</summary>
    public const double REACTION_SECONDS = 0.2;

    private bool botsAsked;
    private EchoedState? copy;
    private int seat;
    private double shownAt;
    private MessageType? awaiting;
    private long sentAt;
    private double sentAtSeconds;
    private double decideAt = -1;
    private double midTurnAgainAt;
    private readonly List<string> echoes = [];

    private void OnSocial(ParsedMessage msg)
    {
        switch (msg.Type)
        {
            case MessageType.SignUp when stage == Stage.SigningIn:
                if (WireJson.TryRead<StatusResponse>(msg.Content, out var made) && made is { OK: true, Message: { } given })
                {
                    token = given;
                    Send(social, MessageType.TokenAuth, given);
                }
                else
                {
                    Rest(lost: true);
                }

                break;
            case MessageType.TokenAuth when stage == Stage.Relocating:
                Relocate();
                break;
            case MessageType.CheckExistingGame when stage == Stage.Relocating:
                // Where the match runs now (another node took it over), or null: it is over, look for the next.
                if (WireJson.TryRead<ActiveMatchVM>(msg.Content, out var active) && active is { GSPort: > 0 })
                    JoinAt(new IPEndPoint(IPAddress.Parse(active.GSAddress ?? socialAt.Address.ToString()), active.GSPort));
                else if (msg.Content?.Trim() == "null")
                    Rest();
                break;
            case MessageType.TokenAuth when stage == Stage.SigningIn:
                if (WireJson.TryRead<PlayerInfoVM>(msg.Content, out var info) && info is { OK: true })
                    Host();
                else
                    Rest(lost: true);
                break;
            case MessageType.FindGame when stage == Stage.Hosting && WireJson.TryRead<MatchQueueResult>(msg.Content, out var lobby) && lobby is not null:
                if (lobby.StartMatch)
                {
                    Join(lobby);
                }
                else if (!botsAsked && lobby.Password is not null)
                {
                    botsAsked = true;
                    Send(social, MessageType.AddBotToFriendGame, "True");
                    Send(social, MessageType.AddBotToFriendGame, "True");
                }

                break;
            case MessageType.LeaveGame when stage == Stage.Hosting:
                // Refused (the last match still counts as running for a while): later again.
                Rest();
                break;
        }
    }

    private void Join(MatchQueueResult start) => JoinAt(new IPEndPoint(IPAddress.Parse(start.GSAddress ?? socialAt.Address.ToString()), start.GSPort));

    private void JoinAt(IPEndPoint at)
    {
        stage = Stage.JoiningMatch;
        GameAt = at;
        if (game is { ConnectionState: LiteNetLib.ConnectionState.Connected } open && open.Equals(at))
            Send(game, MessageType.TokenAuth, token!);
        else
        {
            game?.Disconnect();
            game = manager.Connect(at, key);
        }
    }

    private void OnGame(ParsedMessage msg)
    {
        switch (msg.Type)
        {
            case MessageType.TokenAuth when stage == Stage.JoiningMatch:
                if (WireJson.TryRead<PlayerInfoVM>(msg.Content, out var info) && info is { OK: true })
                {
                    MatchId = info.ActiveGame?.PlayerId;
                    AskState();
                }
                else
                    Rest();
                break;
            case MessageType.InitGame when stage is Stage.AwaitingState or Stage.Playing && WireJson.TryRead<InitGameVM>(msg.Content, out var vm) && vm is not null:
                // Also the answer to a decision the server refused: the device lays itself out again.
                if (awaiting is not null)
                    Unanswered++;
                awaiting = null;
                seat = vm.IndexInGame;
                copy = EchoedState.From(vm, BOARD);
                // A new layout begins a new run of echoes.
                lock (echoes)
                    echoes.Add(LAID_OUT);
                shownAt = now;
                if (copy is null)
                {
                    stage = Stage.AwaitingState;
                    retryAt = now + STATE_AGAIN_SECONDS;
                    AnswerMidTurn(vm);
                }
                else
                {
                    stage = Stage.Playing;
                }

                break;
            case MessageType.RollDice when WireJson.TryRead<RolledDiceVM>(msg.Content, out var rolled) && rolled is not null:
                Echoed(MessageType.RollDice, s => Rules.Decision.Roll(s, rolled.Roll));
                break;
            case MessageType.SleepTurn:
                Echoed(MessageType.SleepTurn, Rules.Decision.Sleep);
                break;
            case MessageType.PickTileToMove when WireJson.TryRead<GSTilePicked>(msg.Content, out var picked) && picked?.Tile is { } tile:
                Echoed(MessageType.PickTileToMove, s => Rules.Decision.Square(s, tile.X, tile.Z));
                break;
            case MessageType.PickFightTarget when int.TryParse(msg.Content, NumberStyles.None, CultureInfo.InvariantCulture, out int pawn):
                Echoed(MessageType.PickFightTarget, s => Rules.Decision.FightTarget(s, pawn));
                break;
            case MessageType.MatchDead:
                Rest();
                break;
        }
    }

    /// <summary>
    /// A state in mid-turn (a roll's squares marked, fight targets offered, a fight's rolls) carries too little of the
    /// rules state to lay a copy out from, so the device asks again until the next turn's roll. When that wait is its
    /// own seat's, nobody else moves the match on (a device back from a lost connection would sit out the whole turn
    /// limit): it answers the wait with what it always takes, a sleep for squares or targets, a roll in a fight.
    /// </summary>
    private void AnswerMidTurn(InitGameVM vm)
    {
        if (now < midTurnAgainAt || vm.Pawns is not { } pawns)
            return;
        int pawn = vm.RollFight && vm.RollForCurrent != 0 ? vm.FoughtPawnIdx : vm.PlayerOnTurn;
        MessageType? answer = vm.RollFight ? MessageType.RollDice : vm.TargetablePawns is not null || vm.LastRoll != 0 ? MessageType.SleepTurn : null;
        if (answer is not { } type || pawn < 0 || pawn >= pawns.Count || (int)pawns[pawn].Team != vm.IndexInGame)
            return;
        midTurnAgainAt = now + 1;
        Send(game, type, "");
    }

    private void Echoed(MessageType kind, Func<int, Rules.Decision> decision)
    {
        if (stage != Stage.Playing || copy is null)
            return;
        if (awaiting == kind)
        {
            lock (samples)
                samples.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
            awaiting = null;
        }

        if (copy.Apply(decision) is not { } showing)
        {
            Drifts++;
            AskState();
            return;
        }

        lock (echoes)
            echoes.Add(Describe(decision(0)));
        if (LostGameAt is not null && BackAt is null)
            BackAt = now;
        shownAt = Math.Max(now, shownAt) + showing;
        if (copy.State.IsOver)
        {
            Finished++;
            Rest();
        }
    }

    /// <summary>What each echo it applied said, in order ("Roll 5", "Square 8,12", "Fight 2", "Sleep"), with
    /// <see cref="LAID_OUT"/> wherever it laid its board out from a state.</summary>
    public List<string> EchoLog()
    {
        lock (echoes)
            return [.. echoes];
    }

    public const string LAID_OUT = "laid out";

    /// <summary>An applied decision as the echo said it, whoever made it.</summary>
    public static string Describe(Rules.Decision d) => d.Kind switch
    {
        DecisionKind.Roll => "Roll " + d.Value.ToString(CultureInfo.InvariantCulture),
        DecisionKind.PickSquare => "Square " + d.X.ToString(CultureInfo.InvariantCulture) + "," + d.Z.ToString(CultureInfo.InvariantCulture),
        DecisionKind.PickFightTarget => "Fight " + d.Pawn.ToString(CultureInfo.InvariantCulture),
        _ => "Sleep",
    };

    /// <summary>Its game connection went mid-match: it asks a social node where the match runs now, again every
    /// second until it is told.</summary>
    private void LostGame()
    {
        stage = Stage.Relocating;
        awaiting = null;
        copy = null;
        LostGameAt ??= now;
        Relocate();
    }

    private void Relocate()
    {
        retryAt = now + 1;
        if (social is { ConnectionState: LiteNetLib.ConnectionState.Connected })
            Send(social, MessageType.CheckExistingGame, "");
    }

    /// <summary>When (the device's clock, seconds) it lost its game connection mid-match, and when it heard its
    /// match's first echo again after that; null when it never did.</summary>
    public double? LostGameAt { get; private set; }

    public double? BackAt { get; private set; }

    private void AskState()
    {
        stage = Stage.AwaitingState;
        retryAt = now + STATE_AGAIN_SECONDS * 4;
        Send(game, MessageType.InitGame, "");
    }

    private void PlayTurn()
    {
        if (awaiting is not null)
        {
            if (now - sentAtSeconds > UNANSWERED_SECONDS)
            {
                Unanswered++;
                awaiting = null;
                AskState();
            }

            return;
        }

        if (copy is null || now < shownAt || copy.Choose(seat) is not { } decision)
            return;
        // A person takes a moment beyond the animation before they tap: a reaction, then some thought.
        if (decideAt < 0)
            decideAt = now + REACTION_SECONDS + think * random.NextDouble();
        if (now < decideAt)
            return;
        decideAt = -1;

        var (type, content) = decision.Kind switch
        {
            DecisionKind.Roll => (MessageType.RollDice, ""),
            DecisionKind.PickSquare => (MessageType.PickTileToMove, WireJson.Write(new GSTile { X = decision.X, Z = decision.Z })),
            DecisionKind.PickFightTarget => (MessageType.PickFightTarget, decision.Pawn.ToString(CultureInfo.InvariantCulture)),
            _ => (MessageType.SleepTurn, ""),
        };
        awaiting = type;
        sentAt = Stopwatch.GetTimestamp();
        sentAtSeconds = now;
        Send(game, type, content);
    }
}

using System.Globalization;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.TestSupport;

/// <summary>The game role as a script: the state it answers <c>InitGame</c> with, the rolls it deals, and the echoes a
/// test sends itself.</summary>
public sealed partial class FakeGameServer
{
    private readonly Queue<int> rolls = new();

    /// <summary>Answers every <c>InitGame</c> with the state for the asking seat (read when the request comes, so a
    /// test may change it), or nothing while the function returns null; a roll request gets the next of
    /// <see cref="DealRolls"/> (else 1) for seat 0's pawn on turn, the other devices first seeing the roll start.
    /// Squares, fight targets and sleeps are echoed by the test, which knows what they lead to.</summary>
    public void ServeMatch(Func<int, InitGameVM?> stateOfSeat)
    {
        Handle(MessageType.InitGame, r =>
        {
            if (stateOfSeat(SeatOf(r.Sender)) is { } s) r.Reply(new ParsedMessage(MessageType.InitGame, WireJson.Write(s)));
        });
        Handle(MessageType.RollDice, r =>
        {
            int pot = stateOfSeat(0)?.PlayerOnTurn ?? 0;
            int roll;
            lock (rolls) roll = rolls.Count > 0 ? rolls.Dequeue() : 1;
            SendToOthers(r.Sender, new ParsedMessage(MessageType.StartedRolling, pot.ToString(CultureInfo.InvariantCulture)));
            Send(MessageType.RollDice, new RolledDiceVM { Roll = roll, PlayerOnTurn = pot });
        });
    }

    /// <summary>The next roll requests get these results, in order.</summary>
    public void DealRolls(params int[] results)
    {
        lock (rolls)
            foreach (int r in results) rolls.Enqueue(r);
    }

    /// <summary>The square picked, as the server echoes it to every player.</summary>
    public void EchoTile(int x, int z, InteractionType interaction = InteractionType.None, List<GSPawn>? targets = null, PowerupLocation? powerup = null) =>
        Send(MessageType.PickTileToMove, new GSTilePicked { Tile = new GSTile { X = x, Z = z }, InteractionType = interaction, TargetablePawns = targets ?? [], Powerup = powerup });

    /// <summary>Answers each request as the game role does when nothing else is scripted: a one-pawn state, a roll
    /// of 4 for seat 0 (the others first seeing it start), and every square, fight target, sleep and chat line echoed
    /// to every device; a bonus of 25.</summary>
    public FakeGameServer AnswerAsAServer()
    {
        Handle(MessageType.InitGame, r => r.Reply(new ParsedMessage(MessageType.InitGame, WireJson.Write(new InitGameVM
        {
            Pawns = [new GSPawn { Team = Teams.Blue, Position = new PosData(-8, 0, 90) }],
            Players = [new PlayerShortInfoVM { Name = "Ann", AvaIdx = 12, Pawns = 3 }],
            PowerupLocations = [],
            ClaimTargets = [],
            FoughtPawnIdx = -1,
        }))));
        Handle(MessageType.RollDice, r =>
        {
            SendToOthers(r.Sender, new ParsedMessage(MessageType.StartedRolling, "0"));
            Send(MessageType.RollDice, new RolledDiceVM { Roll = 4, PlayerOnTurn = 0 });
        });
        Handle(MessageType.PickTileToMove, r =>
        {
            if (WireJson.TryRead<GSTile>(r.Message.Content, out var tile, out string? _) && tile is not null)
                Send(MessageType.PickTileToMove, new GSTilePicked { Tile = tile, InteractionType = InteractionType.None, TargetablePawns = [] });
        });
        Handle(MessageType.SleepTurn, r => Send(MessageType.SleepTurn, ""));
        Handle(MessageType.PickFightTarget, r => Send(MessageType.PickFightTarget, r.Message.Content ?? ""));
        Handle(MessageType.Chat, r => Send(MessageType.Chat, new ChatVM { PlayerIdx = SeatOf(r.Sender), Message = r.Message.Content }));
        Answer(MessageType.RequestBonus, "25");
        return this;
    }
}

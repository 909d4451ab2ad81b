using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Networking.Tests.Fakes;

/// <summary>The game role as a script: the state it answers <c>InitGame</c> with, the rolls it deals, and echoes
/// the test sends itself.</summary>
internal sealed partial class FakeServer
{
    private readonly Queue<int> rolls = new();

    /// <summary>Answers every <c>InitGame</c> with the state for the asking seat (read when the request comes, so a
    /// test may change it), or answers nothing while the function returns null; rolls come from
    /// <see cref="DealRolls"/>, with the pawn on turn of seat 0's state.</summary>
    public void ServeMatch(Func<int, InitGameVM?> stateOfSeat)
    {
        Handle(MessageType.InitGame, (peer, m) => SendTo(peer, stateOfSeat(SeatOf(peer)) is { } s ? Reply(m, s) : null));
        Handle(MessageType.RollDice, (peer, m) =>
        {
            int pot = stateOfSeat(0)?.PlayerOnTurn ?? 0;
            int roll = rolls.Count > 0 ? rolls.Dequeue() : 1;
            SendToOthers(peer, new ParsedMessage(MessageType.StartedRolling, Decimal(pot)));
            Send(Reply(m, new RolledDiceVM { Roll = roll, PlayerOnTurn = pot }));
        });
        // Decisions are echoed by the test, which knows what the square leads to.
        Handle(MessageType.PickTileToMove, (_, _) => { });
        Handle(MessageType.PickFightTarget, (_, _) => { });
        Handle(MessageType.SleepTurn, (_, _) => { });
    }

    /// <summary>The next roll requests get these results, in order.</summary>
    public void DealRolls(params int[] results)
    {
        lock (gate)
        {
            foreach (int r in results)
            {
                rolls.Enqueue(r);
            }
        }
    }

    public void Send(MessageType type, string content) => Send(new ParsedMessage(type, content));

    public void Send<T>(MessageType type, T record) => Send(new ParsedMessage(type, WireJson.Write(record)));

    /// <summary>The square picked, as the server echoes it to every player.</summary>
    public void EchoTile(int x, int z, InteractionType interaction = InteractionType.None, List<GSPawn>? targets = null, PowerupLocation? powerup = null) =>
        Send(MessageType.PickTileToMove, new GSTilePicked { Tile = new GSTile { X = x, Z = z }, InteractionType = interaction, TargetablePawns = targets ?? [], Powerup = powerup });
}

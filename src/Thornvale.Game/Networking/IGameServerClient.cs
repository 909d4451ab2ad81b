using System.Globalization;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Game.Networking;

/// <summary>The game server as a device speaks to it: its connection, one typed method per request a device makes,
/// and the server's messages as typed events (<see cref="GameServer"/>). The requests are written here once, over the
/// one thing an implementation carries, <see cref="SendToServer"/>: the game's connection manager frames it for the
/// wire, the tests' fake game server takes it in this process (through the match's <c>MatchContext.Link</c>).</summary>
public interface IGameServerClient
{
    bool IsConnected { get; }

    /// <summary>Whether the last authentication reply accepted the token; a disconnection keeps it.</summary>
    bool PlayerAuthenticated { get; }

    /// <summary>Raised with (connected, authenticated) on the transitions the match waits for.</summary>
    event Action<bool, bool>? connectionChanged;

    /// <summary>The server's messages, read once into typed events, held while the screens still show what came before.</summary>
    GameServerMessages GameServer { get; }

    /// <summary>Connects to the match's game server (and signs in with the stored token).</summary>
    void ConnectGame();

    /// <summary>Sends one message as it stands; fire and forget, lost with a log line while not connected.</summary>
    void SendToServer(ParsedMessage msg);

    /// <summary><c>InitGame</c>: asks for the whole state of the match.</summary>
    void RequestState() => SendToServer(new ParsedMessage(MessageType.InitGame, ""));

    /// <summary><c>RollDice</c>: the player on turn rolls; the server draws the face.</summary>
    void Roll() => SendToServer(new ParsedMessage(MessageType.RollDice, ""));

    /// <summary><c>PickTileToMove</c>: the square the player's pawn walks to.</summary>
    void PickSquare(GSTile square) => SendToServer(new ParsedMessage(MessageType.PickTileToMove, WireJson.Write(square)));

    /// <summary><c>PickFightTarget</c>: the pawn (its index in the pawn list) the player attacks.</summary>
    void PickFightTarget(int pawn) => SendToServer(new ParsedMessage(MessageType.PickFightTarget, pawn.ToString(CultureInfo.InvariantCulture)));

    /// <summary><c>SleepTurn</c>: the player sleeps through the turn.</summary>
    void Sleep() => SendToServer(new ParsedMessage(MessageType.SleepTurn, ""));

    /// <summary><c>Chat</c>: a line for the other players.</summary>
    void Chat(string line) => SendToServer(new ParsedMessage(MessageType.Chat, line));

    /// <summary><c>RequestBonus</c>: asks for the end screen's bonus.</summary>
    void RequestBonus() => SendToServer(new ParsedMessage(MessageType.RequestBonus, ""));

    /// <summary><c>Rematch</c>: the player accepts or declines the end screen's rematch.</summary>
    void Rematch(bool accept) => SendToServer(new ParsedMessage(MessageType.Rematch, accept ? "True" : "False"));
}

using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Game.Networking;

/// <summary>The game server as a device speaks to it: its connection, one typed method per request a device makes,
/// and the server's messages as typed events (<see cref="GameServer"/>). The game's connection manager is the real
/// one; tests plug an in-process one in through the match (<c>MatchContext.Link</c>).</summary>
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

    /// <summary><c>InitGame</c>: asks for the whole state of the match.</summary>
    void RequestState();

    /// <summary><c>RollDice</c>: the player on turn rolls; the server draws the face.</summary>
    void Roll();

    /// <summary><c>PickTileToMove</c>: the square the player's pawn walks to.</summary>
    void PickSquare(GSTile square);

    /// <summary><c>PickFightTarget</c>: the pawn (its index in the pawn list) the player attacks.</summary>
    void PickFightTarget(int pawn);

    /// <summary><c>SleepTurn</c>: the player sleeps through the turn.</summary>
    void Sleep();

    /// <summary><c>Chat</c>: a line for the other players.</summary>
    void Chat(string line);

    /// <summary><c>RequestBonus</c>: asks for the end screen's bonus.</summary>
    void RequestBonus();
}

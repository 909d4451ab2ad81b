using System.Globalization;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Game.Networking;

/// <summary>The game server's requests, typed, and its messages as typed events.</summary>
public sealed partial class NetworkLogic : IGameServerClient
{
    private GameServerMessages? gameServer;

    /// <summary>The game server's messages, read once into typed events (made and attached on first use).</summary>
    public GameServerMessages GameServer
    {
        get
        {
            if (gameServer is null)
            {
                gameServer = new GameServerMessages();
                receivedMessage += gameServer.Decode;
            }
            return gameServer;
        }
    }

    public void RequestState() => SendToServer(new ParsedMessage(MessageType.InitGame, ""));

    public void Roll() => SendToServer(new ParsedMessage(MessageType.RollDice, ""));

    public void PickSquare(GSTile square) => SendToServer(new ParsedMessage(MessageType.PickTileToMove, WireJson.Write(square)));

    public void PickFightTarget(int pawn) => SendToServer(new ParsedMessage(MessageType.PickFightTarget, pawn.ToString(CultureInfo.InvariantCulture)));

    public void Sleep() => SendToServer(new ParsedMessage(MessageType.SleepTurn, ""));

    public void Chat(string line) => SendToServer(new ParsedMessage(MessageType.Chat, line));

    public void RequestBonus() => SendToServer(new ParsedMessage(MessageType.RequestBonus, ""));
}

namespace Thornvale.Game.Networking;

/// <summary>The game server's client: its requests are the interface's own, sent with <see cref="SendToServer"/>.</summary>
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
                // Messages may be lost across a change of the connection: the dice's witness judges around the gap.
                connectionChanged += (_, _) => gameServer.Dice.Gap();
            }
            return gameServer;
        }
    }
}

namespace Thornvale.Game.Networking;

public sealed partial class NetworkLogic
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
}

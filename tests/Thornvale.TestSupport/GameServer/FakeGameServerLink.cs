using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;

namespace Thornvale.TestSupport;

/// <summary>A device's connection to a <see cref="FakeGameServer"/> in the same process: what the connection manager
/// is to a match, without a socket. It signs in with the world's stored token; a request made while not connected is
/// lost with the connection manager's log line; what the server sends is read by the device's real decoder on its
/// next frame, as many messages as the connection manager reads in one.</summary>
public sealed class FakeGameServerLink : Component, IGameServerClient, IFakeGameDevice
{
    private readonly Queue<ParsedMessage> inbox = new();
    private readonly Queue<(bool Connected, bool Authenticated)> changes = new();

    internal FakeGameServer? Server { get; set; }

    /// <summary>The token it signed in with.</summary>
    public string? Token { get; private set; }

    public bool IsConnected { get; private set; }

    public bool PlayerAuthenticated { get; private set; }

    /// <summary>Whether the server has answered a sign-in (either way) since the device last connected.</summary>
    public bool SignInAnswered { get; private set; }

    public event Action<bool, bool>? connectionChanged;

    /// <summary>Raised for every message the server sent, when the device reads it.</summary>
    public event Action<ParsedMessage>? receivedMessage;

    public GameServerMessages GameServer { get; } = new();

    public void ConnectGame()
    {
        Token = World.Credentials.Get(NetworkLogic.TOKEN_KEY) ?? NetworkLogic.NO_TOKEN;
        if (Server?.Join(this, Token) is not { } accepted)
        {
            Log.Write("couldnt connect to server because the fake game server is not there");
            return;
        }

        IsConnected = true;
        lock (changes) changes.Enqueue((true, accepted));
    }

    /// <summary>Hands the message to the server as it stands, the typed requests and any other (a test of what the
    /// server does with one a device should not make).</summary>
    public void SendToServer(ParsedMessage msg)
    {
        if (!IsConnected || Server is null)
        {
            Log.Write("couldnt send to server because there is no server connection");
            return;
        }

        Server.Take(new FakeRequest(new ParsedMessage(msg.Type, msg.Content ?? ""), this, Hear));
    }

    public override void Update()
    {
        while (TryNext(changes, out var change))
        {
            (SignInAnswered, PlayerAuthenticated) = (change.Connected, change.Connected ? change.Authenticated : PlayerAuthenticated);
            connectionChanged?.Invoke(change.Connected, change.Authenticated);
        }

        for (int n = 0; n < NetworkLogic.MAX_MESSAGES_PER_FRAME && TryNext(inbox, out var msg); n++)
        {
            receivedMessage?.Invoke(msg);
            GameServer.Decode(msg);
        }
    }

    public override void OnDestroy() => Server?.Forget(this);

    public void Hear(ParsedMessage msg)
    {
        if (!IsConnected) return;
        lock (inbox) inbox.Enqueue(msg);
    }

    internal void Lose()
    {
        if (!IsConnected) return;
        IsConnected = false;
        lock (changes) changes.Enqueue((false, false));
    }

    private static bool TryNext<T>(Queue<T> queue, out T item)
    {
        lock (queue) return queue.TryDequeue(out item!);
    }
}

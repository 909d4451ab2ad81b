using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.TestSupport;

/// <summary>A device's connection to a <see cref="FakeGameServer"/> in the same process: what the connection manager
/// is to a match, without a socket. A request made while not connected is lost with the connection manager's log
/// line; what the server sends is read by the device's real decoder on its next frame, as many as the connection
/// manager reads in one.</summary>
public sealed class FakeGameServerLink : Component, IGameServerClient
{
    private readonly Queue<ParsedMessage> inbox = new();
    private readonly Queue<(bool Connected, bool Authenticated)> changes = new();

    internal FakeGameServer? Server { get; set; }

    public bool IsConnected { get; private set; }

    public bool PlayerAuthenticated { get; private set; }

    /// <summary>Times the device connected.</summary>
    public int Connections { get; private set; }

    public event Action<bool, bool>? connectionChanged;

    public GameServerMessages GameServer { get; } = new();

    public void ConnectGame()
    {
        if (Server is null)
        {
            Log.Write("GAME SERVER AND PORT NOT SET!!!");
            return;
        }

        IsConnected = true;
        PlayerAuthenticated = Server.AcceptsToken;
        Connections++;
        lock (changes) changes.Enqueue((true, PlayerAuthenticated));
    }

    public void RequestState() => Ask(MessageType.InitGame, "");

    public void Roll() => Ask(MessageType.RollDice, "");

    public void PickSquare(GSTile square) => Ask(MessageType.PickTileToMove, WireJson.Write(square));

    public void PickFightTarget(int pawn) => Ask(MessageType.PickFightTarget, pawn.ToString(CultureInfo.InvariantCulture));

    public void Sleep() => Ask(MessageType.SleepTurn, "");

    public void Chat(string line) => Ask(MessageType.Chat, line);

    public void RequestBonus() => Ask(MessageType.RequestBonus, "");

    public override void Update()
    {
        while (TryNext(changes, out var change))
            connectionChanged?.Invoke(change.Connected, change.Authenticated);
        for (int n = 0; n < NetworkLogic.MAX_MESSAGES_PER_FRAME && TryNext(inbox, out var msg); n++)
            GameServer.Decode(msg);
    }

    public override void OnDestroy() => Server?.Forget(this);

    internal void Hear(ParsedMessage msg)
    {
        if (!IsConnected) return;
        lock (inbox) inbox.Enqueue(msg);
    }

    internal void Lose()
    {
        if (!IsConnected) return;
        IsConnected = false;
        Server = null;
        lock (changes) changes.Enqueue((false, false));
    }

    private void Ask(MessageType type, string content)
    {
        if (!IsConnected || Server is null)
        {
            Log.Write("couldnt send to server because there is no server connection");
            return;
        }

        if (Server.Take(new ParsedMessage(type, content)) is { } answer)
            Hear(answer);
    }

    private static bool TryNext<T>(Queue<T> queue, out T item)
    {
        lock (queue) return queue.TryDequeue(out item!);
    }
}

using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Server.Tests.Persistence.Crash;

/// <summary>
/// The game's own connection manager, in a headless world of its own, buying one item at a time
/// and remembering every purchase the server confirmed.
/// </summary>
internal sealed class ShopClient : IDisposable
{
    private readonly NetworkLogic net;
    private readonly HashSet<(bool IsBoard, int Index)> owned;
    private (bool IsBoard, int Index)? asked;

    /// <param name="owned">What the account is known to own, shared across runs; answers add to it.</param>
    public ShopClient(long accountId, string token, int port, HashSet<(bool IsBoard, int Index)> owned)
    {
        AccountId = accountId;
        this.owned = owned;
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05f, Seed = 1 });
        Host.World.Settings.SetString(NetworkSettings.CONNECTION_KEY_KEY, ServerProcess.KEY);
        Host.World.Credentials.Set(NetworkLogic.TOKEN_KEY, token);
        net = new GameObject("NetworkLogic").AddComponent<NetworkLogic>();
        net.connectionChanged += (_, authenticated) => Authenticated = authenticated;
        net.receivedMessage += OnMessage;
        net.SOCIAL_SERVER_IP = "127.0.0.1";
        net.SOCIAL_SERVER_PORT = port;
        net.ConnectSocial();
    }

    public long AccountId { get; }

    public HeadlessHost Host { get; }

    public bool Authenticated { get; private set; }

    public List<(bool IsBoard, int Index)> Confirmed { get; } = [];

    /// <summary>Asks for an item not known to be owned, when no purchase is waiting for its answer.</summary>
    public void BuyNext(Random random, int items)
    {
        if (asked is not null || !Authenticated)
        {
            return;
        }
        var left = Enumerable.Range(1, items - 1).SelectMany(i => new[] { (true, i), (false, i) }).Where(x => !owned.Contains(x)).ToList();
        if (left.Count == 0)
        {
            return;
        }
        asked = left[random.Next(left.Count)];
        net.SendToServer(new ParsedMessage(MessageType.BuyPawnBoard, (asked.Value.IsBoard ? "True-" : "False-") + asked.Value.Index));
    }

    private void OnMessage(ParsedMessage message)
    {
        if (message.Type != MessageType.BuyPawnBoard || asked is null)
        {
            return;
        }
        if (WireJson.TryRead<BuyPawnBoardVM>(message.Content, out var reply))
        {
            if (reply!.OK)
            {
                Confirmed.Add(asked.Value);
            }
            foreach (var board in reply.PlayerInfo?.UnlockedBoards ?? [])
            {
                owned.Add((true, board));
            }
            foreach (var pawn in reply.PlayerInfo?.UnlockedPawns ?? [])
            {
                owned.Add((false, pawn));
            }
        }
        asked = null;
    }

    public void Dispose()
    {
        if (!net.GameObject.IsDestroyed)
        {
            Host.World.DestroyImmediate(net.GameObject);
        }
        Host.Dispose();
    }
}

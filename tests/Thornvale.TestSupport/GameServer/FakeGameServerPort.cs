using LiteNetLib;
using Thornvale.Game.Networking.Models;

namespace Thornvale.TestSupport;

/// <summary>The way into a <see cref="FakeGameServer"/> over loopback UDP: real LiteNetLib and the real envelope, for
/// a game in another process. Every message read goes to the server, its scripted answer back to the sender.</summary>
internal sealed class FakeGameServerPort : LoopbackPeer
{
    private readonly FakeGameServer server;
    private readonly string key;

    public FakeGameServerPort(FakeGameServer server, string key)
    {
        this.server = server;
        this.key = key;
        Start();
    }

    public int ConnectedPeers => Manager.ConnectedPeersCount;

    public void SendAll(ParsedMessage msg)
    {
        var payload = Frame(msg);
        var peers = new List<LiteNetPeer>();
        Manager.GetConnectedPeers(peers);
        foreach (var peer in peers) peer.Send(payload, DeliveryMethod.ReliableOrdered);
        Manager.TriggerUpdate();
    }

    protected override void OnConnectionRequest(LiteConnectionRequest request) => request.AcceptIfKey(key);

    protected override void OnMessage(LiteNetPeer peer, ParsedMessage msg)
    {
        server.Take(new FakeRequest(msg, null, answer =>
        {
            peer.Send(Frame(answer), DeliveryMethod.ReliableOrdered);
            Manager.TriggerUpdate();
        }));
    }
}

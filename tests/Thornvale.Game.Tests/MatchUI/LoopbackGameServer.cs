using LiteNetLib;
using Thornvale.Game.Networking.Models;
using Thornvale.TestSupport;

namespace Thornvale.Game.Tests.MatchUI;

/// <summary>A game server of our own on 127.0.0.1: real LiteNetLib, the real envelope; records what it is sent
/// and sends what a test tells it to.</summary>
internal sealed class LoopbackGameServer : LoopbackPeer
{
    private readonly List<ParsedMessage> received = [];

    public LoopbackGameServer(string key)
    {
        Key = key;
        Start();
    }

    public string Key { get; }

    public int ConnectedPeers => Manager.ConnectedPeersCount;

    public List<ParsedMessage> Received
    {
        get { lock (received) return [.. received]; }
    }

    public List<ParsedMessage> ReceivedOf(MessageType type) => Received.Where(m => m.Type == type).ToList();

    public void Send(MessageType type, string content)
    {
        var payload = Frame(new ParsedMessage(type, content));
        var peers = new List<LiteNetPeer>();
        Manager.GetConnectedPeers(peers);
        foreach (var p in peers) p.Send(payload, DeliveryMethod.ReliableOrdered);
        Manager.TriggerUpdate();
    }

    /// <summary>Waits in wall time (game time stands still) for something the sockets deliver to this side.</summary>
    public static bool WaitFor(Func<bool> condition, double wallSeconds = 30) => RawPeer.Wait(condition, wallSeconds);

    protected override void OnConnectionRequest(LiteConnectionRequest request) => request.AcceptIfKey(Key);

    protected override void OnMessage(LiteNetPeer peer, ParsedMessage msg)
    {
        lock (received) received.Add(msg);
    }
}

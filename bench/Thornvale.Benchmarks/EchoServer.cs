/*
 * Plays the remote end of the loopback benchmarks, using the framing and the LiteNetLib manager
 * inherited from LoopbackPeer. The constructor starts it, a connection stores the client's peer,
 * and payloads are then answered with either the prepared token reply or their own bytes. Flood
 * sends through the stored peer, so a client must have connected before it is called.
 */
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.TestSupport;

namespace Thornvale.Benchmarks;

/// <summary>On 127.0.0.1: accepts the key, authenticates any token, sends every other payload straight back, and
/// floods the client on demand.</summary>
internal sealed class EchoServer : LoopbackPeer
{
    private readonly string key;
    private readonly byte[] authReply = Frame(new ParsedMessage(MessageType.TokenAuth, WireJson.Write(new PlayerInfoVM { OK = true, Name = "Bench" })));
    private LiteNetPeer? client;

    public EchoServer(string key)
    {
        this.key = key;
        Start();
    }

    /// <summary>Sends every message to the client, then waits until its library has taken them all.</summary>
    public bool Flood(IEnumerable<ParsedMessage> messages, TimeSpan limit)
    {
        var peer = client ?? throw new InvalidOperationException("no client");
        foreach (var m in messages)
        {
            peer.Send(Frame(m), DeliveryMethod.ReliableOrdered);
        }

        Manager.TriggerUpdate();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Checked about once a millisecond; passing the limit gives false with messages still
        // queued.
        while (peer.GetPacketsCountInReliableQueue(ordered: true) > 0)
        {
            if (wall.Elapsed > limit)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }

    protected override void OnConnectionRequest(LiteConnectionRequest request) => request.AcceptIfKey(key);

    protected override void OnConnected(LiteNetPeer peer) => client = peer;

    protected override void OnPayload(LiteNetPeer peer, ReadOnlySpan<byte> payload)
    {
        // Bytes 4 and 5 holding '2' and '<' select the token reply. The length test keeps index 5
        // in range, so payloads of five bytes or fewer are echoed.
        bool auth = payload.Length > 5 && payload[4] == (byte)'2' && payload[5] == (byte)'<';
        peer.Send(auth ? authReply : payload, DeliveryMethod.ReliableOrdered);
        Manager.TriggerUpdate();
    }
}

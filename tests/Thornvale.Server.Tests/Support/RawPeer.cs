/*
 * Drives a bare LiteNetLib connection, so that a test can send arbitrary bytes and look at what
 * comes back. The library raises its events on its own threads, where the callbacks record the
 * connection state and the parsed messages; the test's thread learns of both by polling with Wait.
 * The message list is shared between those threads and is touched only under gate. Connect has to
 * succeed before anything can be sent.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Server.Tests.Support;

/// <summary>A hostile or careless client: bare LiteNetLib on 127.0.0.1 that sends whatever bytes it is given.</summary>
internal sealed class RawPeer : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager manager;
    private readonly object gate = new();
    private readonly List<ParsedMessage> received = [];
    private volatile bool connected;

    public RawPeer()
    {
        // UnsyncedEvents raises the callbacks without a PollEvents loop. AutoRecycle takes the
        // reader back after OnNetworkReceive returns, so that callback must read the bytes before
        // it ends.
        manager = new LiteNetManager(this) { IPv6Enabled = false, UnsyncedEvents = true, AutoRecycle = true };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
    }

    public bool Connected => connected;

    public DisconnectReason? LastDisconnect { get; private set; }

    /// <summary>
    /// A copy taken under the lock, so a caller can enumerate it while messages still arrive.
    /// </summary>
    public List<ParsedMessage> Received { get { lock (gate) { return [.. received]; } } }

    public int CountOf(MessageType type) { lock (gate) { return received.Count(m => m.Type == type); } }

    /// <summary>Connects and waits for the outcome; true when the server accepted.</summary>
    public bool Connect(int port, string key = TestServer.KEY)
    {
        manager.Connect(new IPEndPoint(IPAddress.Loopback, port), key);
        // A refusal also arrives as a disconnect, which ends the wait early instead of using up
        // the ten seconds.
        return Wait(() => connected || LastDisconnect is not null, 10) && connected;
    }

    public void Disconnect() => manager.DisconnectAll();

    public void Send(MessageType type, string content) => SendPayload(PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(type, content))));

    public void SendPayload(byte[] payload, bool flush = true)
    {
        // Without a peer this sends nothing and raises no error.
        manager.FirstPeer?.Send(payload, DeliveryMethod.ReliableOrdered);
        if (flush)
        {
            // Wakes the library's update now instead of at its next interval; a flood skips this
            // to let messages gather.
            manager.TriggerUpdate();
        }
    }

    /// <summary>Sends a request and waits for the next reply of its kind; null when none comes in time.</summary>
    public string? Ask(MessageType type, string content, double seconds = 10)
    {
        // Counted before sending, so a quick reply is not missed. With 2 earlier replies of this
        // kind, the wait ends at 3 and ElementAt(2) is the new one, as the list only grows.
        int before = CountOf(type);
        Send(type, content);
        if (!Wait(() => CountOf(type) > before, seconds))
        {
            return null;
        }

        lock (gate)
        {
            return received.Where(m => m.Type == type).ElementAt(before).Content;
        }
    }

    /// <summary>
    /// The condition is tested before the clock, so one that already holds succeeds even with no
    /// time left. A condition that is never true makes this a plain pause.
    /// </summary>
    public static bool Wait(Func<bool> condition, double seconds)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Thread.Sleep(2);
        }

        return true;
    }

    public void Dispose() => manager.Stop();

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => connected = true;

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        connected = false;
        LastDisconnect = disconnectInfo.Reason;
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // Text that does not parse as a message gives null and is left out of Received and the
        // counts.
        var msg = ServerMessaging.ReadMessage(PayloadFraming.ReadText(reader.GetRemainingBytesSpan()));
        if (msg is not null)
        {
            lock (gate)
            {
                received.Add(msg);
            }
        }
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }
}

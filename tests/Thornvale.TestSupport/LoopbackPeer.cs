using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.TestSupport;

/// <summary>
/// Bare LiteNetLib on 127.0.0.1 speaking the game's envelope: the ground of the test clients and test servers that
/// talk to the real code over real sockets. Events come on LiteNetLib's own thread unless the peer polls them.
/// </summary>
public abstract class LoopbackPeer : ILiteNetEventListener, IDisposable
{
    private TaskCompletionSource? connecting;

    /// <param name="unsyncedEvents">Events on LiteNetLib's thread as they come; false for a peer whose owner polls
    /// them (and may step the manager by hand).</param>
    protected LoopbackPeer(bool unsyncedEvents = true)
    {
        Manager = new LiteNetManager(this) { IPv6Enabled = false, UnsyncedEvents = unsyncedEvents, AutoRecycle = true };
    }

    protected LiteNetManager Manager { get; }

    public int Port => Manager.LocalPort;

    /// <summary>The payload of a message as the game frames it.</summary>
    public static byte[] Frame(ParsedMessage msg) => PayloadFraming.Frame(ServerMessaging.ToRaw(msg));

    /// <summary>Starts on a free loopback port (once; a running peer stays as it is).</summary>
    protected void Start()
    {
        if (!Manager.IsRunning && !Manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0))
        {
            throw new InvalidOperationException("no loopback port");
        }
    }

    protected void ConnectTo(int port, string key)
    {
        Start();
        Manager.Connect(new IPEndPoint(IPAddress.Loopback, port), key);
    }

    /// <summary>Connects; the task ends when the server accepts, and fails when it refuses or says nothing in time.</summary>
    public Task ConnectAsync(int port, string key, double seconds = 10)
    {
        var outcome = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        connecting = outcome;
        ConnectTo(port, key);
        return outcome.Task.WaitAsync(TimeSpan.FromSeconds(seconds));
    }

    /// <summary>Sends to the first connected peer; flushes at once unless told not to.</summary>
    protected void SendFirst(byte[] payload, bool flush = true, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        Manager.FirstPeer?.Send(payload, method);
        if (flush)
        {
            Manager.TriggerUpdate();
        }
    }

    /// <summary>A payload as it came; by default read as the game's envelope and handed to <see cref="OnMessage"/>.</summary>
    protected virtual void OnPayload(LiteNetPeer peer, ReadOnlySpan<byte> payload)
    {
        var msg = ServerMessaging.ReadMessage(PayloadFraming.ReadText(payload));
        if (msg is not null)
        {
            OnMessage(peer, msg);
        }
    }

    /// <summary>A message the envelope could be read from; payloads that read as nothing never get here.</summary>
    protected virtual void OnMessage(LiteNetPeer peer, ParsedMessage msg)
    {
    }

    protected virtual void OnConnected(LiteNetPeer peer)
    {
    }

    protected virtual void OnDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
    }

    /// <summary>A client refuses every connection; a server says which it takes.</summary>
    protected virtual void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    public virtual void Dispose()
    {
        Manager.Stop();
        GC.SuppressFinalize(this);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        OnConnected(peer);
        connecting?.TrySetResult();
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        OnDisconnected(peer, disconnectInfo);
        connecting?.TrySetException(new InvalidOperationException("refused: " + disconnectInfo.Reason));
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
        OnPayload(peer, reader.GetRemainingBytesSpan());

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => OnConnectionRequest(request);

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

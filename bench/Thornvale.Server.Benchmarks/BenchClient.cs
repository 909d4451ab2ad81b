using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Server.Benchmarks;

/// <summary>A bare client on 127.0.0.1 with one request in flight at a time, as a player's game has.</summary>
internal sealed class BenchClient : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager manager;
    private readonly TaskCompletionSource connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource<ParsedMessage>? pending;

    public BenchClient()
    {
        manager = new LiteNetManager(this) { IPv6Enabled = false, UnsyncedEvents = true, AutoRecycle = true };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
    }

    public async Task ConnectAsync(int port, string key)
    {
        manager.Connect(new IPEndPoint(IPAddress.Loopback, port), key);
        await connected.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>Sends a request and waits for the reply of its kind.</summary>
    public async Task<string> AskAsync(MessageType type, string content)
    {
        var reply = new TaskCompletionSource<ParsedMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending = reply;
        manager.FirstPeer!.Send(PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(type, content))), DeliveryMethod.ReliableOrdered);
        manager.TriggerUpdate();
        var msg = await reply.Task.WaitAsync(TimeSpan.FromSeconds(30));
        return msg.Content ?? "";
    }

    public void Dispose() => manager.Stop();

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => connected.TrySetResult();

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var msg = ServerMessaging.ReadMessage(PayloadFraming.ReadText(reader.GetRemainingBytesSpan()));
        if (msg is not null)
        {
            pending?.TrySetResult(msg);
        }
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) =>
        connected.TrySetException(new InvalidOperationException("refused: " + disconnectInfo.Reason));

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

using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Networking;

/// <summary>
/// Asks a social server, on a short connection of its own, where the player's running match runs now: it signs in with
/// the stored token and reads the match from the answer (a cluster moves a match to another node when its node is
/// lost). Stepped by the frame that polls it; it never holds the game's own connection, so nothing on the match screen
/// sees it.
/// </summary>
public sealed class MatchLookup : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager manager;
    private readonly string token;

    private MatchLookup(string token)
    {
        this.token = token;
        manager = new LiteNetManager(this) { UpdateTime = NetworkLogic.UPDATE_TIME_MS, AutoRecycle = false };
    }

    /// <summary>True once the server answered, or the connection failed.</summary>
    public bool Done { get; private set; }

    /// <summary>The running match the server named, or null (none, refused, or no answer).</summary>
    public ActiveMatchVM? Found { get; private set; }

    /// <summary>Starts a lookup at a social server given by address; null when it cannot even start.</summary>
    public static MatchLookup? Start(string host, int port, string connectionKey, string token)
    {
        if (!NetworkLogic.IsPort(port) || !IPAddress.TryParse(host == "localhost" ? "127.0.0.1" : host, out var address))
            return null;
        var lookup = new MatchLookup(token);
        if (!lookup.manager.Start() || lookup.manager.Connect(new IPEndPoint(address, port), connectionKey) is null)
        {
            lookup.Dispose();
            return null;
        }

        return lookup;
    }

    /// <summary>Reads what arrived; call it every frame until <see cref="Done"/>.</summary>
    public void Poll() => manager.PollEvents();

    public void Dispose() => manager.Stop();

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        var msg = new ParsedMessage(MessageType.TokenAuth, ServerMessaging.EscapeContent(token));
        peer.Send(PayloadFraming.Frame(ServerMessaging.ToRaw(msg)), DeliveryMethod.ReliableOrdered);
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        try
        {
            if (Done || !PayloadFraming.TryReadText(reader.GetRemainingBytesSpan(), out string text, out _)
                || ServerMessaging.ReadMessage(text) is not { Type: MessageType.TokenAuth } msg)
                return;
            // Only a match whose game server can be reached is taken: a bad port or address is as good as none.
            if (WireJson.TryRead<PlayerInfoVM>(msg.Content, out var info) && info is { OK: true, ActiveGame: { } game }
                && NetworkLogic.IsPort(game.GSPort) && !string.IsNullOrWhiteSpace(game.GSAddress) && game.GSAddress.Length <= 255)
                Found = game;
            Done = true;
        }
        finally
        {
            reader.Recycle();
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer? peer, DisconnectInfo disconnectInfo) => Done = true;

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => Done = true;

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
        reader.Recycle();

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }
}

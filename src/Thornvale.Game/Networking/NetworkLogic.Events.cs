using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Networking;

/// <summary>The library's events, delivered during the per-frame poll on the frame thread.</summary>
public sealed partial class NetworkLogic : ILiteNetEventListener
{
    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        peer.ResendRttMultiplier = NetworkSettings.RESEND_RTT_MULTIPLIER;
        Log.Write("Server connected");
        // When the state is already connected, a further connect event does not authenticate
        // again.
        if (currentlyConnected == true)
        {
            return;
        }

        // Set before Authenticate, which announces at once when no token is stored.
        currentlyConnected = true;
        Authenticate();
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer? peer, DisconnectInfo disconnectInfo)
    {
        Log.Write("Server disconnected " + disconnectInfo.Reason);
        Log.Write("Server disconnected " + disconnectInfo.SocketErrorCode);

        // The library reports an attempt that never had a peer (a name it could not look up) without one.
        StartRoutine(TryReconnect(peer is null ? null : EndPointOf(peer)));
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
        Log.Write("[NETWORK ERROR] Server disconnected " + socketError);
        StartRoutine(TryReconnect(endPoint));
    }

    // Only taken in here: the frame reads at most MAX_MESSAGES_PER_FRAME of them, so a flood spreads over frames.
    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        try
        {
            var payload = reader.GetRemainingBytesSpan();
            // The largest payload let in is 4 + 65536 = 65540 bytes; a larger one is dropped
            // before it is copied.
            if (payload.Length > PayloadFraming.HEADER_SIZE + PayloadFraming.MAX_TEXT_BYTES)
            {
                Log.Write("dropped a message: payload of " + payload.Length + " bytes is over the limit");
                return;
            }

            // Copied because the reader is recycled below, while the bytes are decoded later.
            inbox.Enqueue(payload.ToArray());
        }
        finally
        {
            // In the finally block so that the early return for an oversized payload recycles the
            // reader too.
            reader.Recycle();
        }
    }

    /// <summary>Hands the oldest received messages, in order, to their handlers; the rest wait for the next frame.</summary>
    private void DeliverReceived()
    {
        for (int n = 0; n < MAX_MESSAGES_PER_FRAME && inbox.TryDequeue(out var payload); n++)
        {
            var msg = Decode(payload);
            if (msg is null)
            {
                continue;
            }

            if (msg.Type == MessageType.TokenAuth)
            {
                OnTokenAuth(msg);
                continue;
            }

            if (msg.Type == MessageType.WatchMatch && Match.MatchContext.Of(World)?.WatchTicket is not null)
            {
                OnWatchAnswer(msg);
                continue;
            }

            if (receivedMessage is { } handlers)
            {
                Deliver(handlers, h => h(msg), nameof(receivedMessage));
            }
        }
    }

    // A peer of an attempt that never got going may carry no usable address.
    private static IPEndPoint? EndPointOf(LiteNetPeer peer)
    {
        try
        {
            // The IPEndPoint constructor throws an ArgumentException for a port outside 0 to
            // 65535; null then leaves TryReconnect to rely on target.
            return peer.Address is { } address ? new IPEndPoint(address, peer.Port) : null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        reader.Recycle();
        Log.Write("[NETWORK ERROR] Server unconnected ");
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    // A client never serves: an incoming request would become the first peer and receive the token.
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        request.Reject();
    }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }

    /// <summary>
    /// Undoes the framing, then splits the envelope: a count of 6 followed by the bytes of
    /// 2&lt;$&gt;{} gives kind TokenAuth with content {}. Either step can fail, which logs a reason
    /// or a length but not the text, and returns null.
    /// </summary>
    private static ParsedMessage? Decode(ReadOnlySpan<byte> payload)
    {
        if (!PayloadFraming.TryReadText(payload, out string text, out string? reason))
        {
            Log.Write("dropped a message: " + reason);
            return null;
        }

        var msg = ServerMessaging.ReadMessage(text);
        if (msg is null)
        {
            Log.Write("dropped a message: a text of " + text.Length + " characters is not a kind and a content");
        }

        return msg;
    }

    private void OnTokenAuth(ParsedMessage msg)
    {
        if (!WireJson.TryRead<PlayerInfoVM>(msg.Content, out var info))
        {
            return;
        }

        if (info is null)
        {
            Log.Write("dropped a TokenAuth reply without a player record");
            return;
        }

        PlayerAuthenticated = info.OK;
        // A refused log-in helps a support request; an accepted one is the developer's to see.
        if (info.OK) Log.Detail("authenticated True");
        else Log.Write("authenticated False");
        PlayerInfo = info;
        StorePlayer(info.Name ?? string.Empty, info.AvaIdx);
        Announce(true, info.OK);
    }

    /// <summary>The game server's answer to a watcher's ticket: watching (as signed in), or refused, and then the match
    /// is gone for this device.</summary>
    private void OnWatchAnswer(ParsedMessage msg)
    {
        if (!WireJson.TryRead<WatchTicketVM>(msg.Content, out var answer) || answer is null)
            return;
        PlayerAuthenticated = answer.OK;
        Log.Write(answer.OK ? "watching the match" : "the game server refused to let this device watch");
        Announce(true, answer.OK);
        if (!answer.OK)
            GameServer.Decode(new ParsedMessage(MessageType.MatchDead, "gone"));
    }

    // Writes the file only when the name or avatar changed: a flood of replies must not rewrite it each time.
    private void StorePlayer(string name, int ava)
    {
        var settings = World.Settings;
        // The HasKey tests tell an absent key from a stored value: without them an avatar of -1
        // would equal the default and look already saved.
        bool same = settings.HasKey(PLAYER_NAME_KEY) && settings.GetString(PLAYER_NAME_KEY) == name
            && settings.HasKey(PLAYER_AVA_KEY) && settings.GetInt(PLAYER_AVA_KEY, -1) == ava;
        if (same)
        {
            return;
        }

        settings.SetString(PLAYER_NAME_KEY, name);
        settings.SetInt(PLAYER_AVA_KEY, ava);
        settings.Save();
    }
}

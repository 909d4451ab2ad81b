using System.Collections;
using System.Net;
using LiteNetLib;
using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.Networking;

/// <summary>Connecting, authenticating, reconnecting and sending.</summary>
public sealed partial class NetworkLogic
{
    public void ConnectSocial()
    {
        Init();
        Restart();
        Log.Write("Connecting to server: " + SOCIAL_SERVER_IP + ":" + SOCIAL_SERVER_PORT);
        Connect(() => manager!.Connect(SOCIAL_SERVER_IP, SOCIAL_SERVER_PORT, connectionKey));
    }

    public void ConnectGame()
    {
        Init();
        if (GAME_SERVER_IP is null || GAME_SERVER_PORT == 0)
        {
            Log.Write("GAME SERVER AND PORT NOT SET!!!");
            return;
        }

        Restart();
        Log.Write("Connecting to server: " + GAME_SERVER_IP + ":" + GAME_SERVER_PORT);
        Connect(() => manager!.Connect(GAME_SERVER_IP, GAME_SERVER_PORT, connectionKey));
    }

    /// <summary>Remembers the match's game server, enters online mode and drops the social connection.</summary>
    public void SetGSCredentials(string gsIP, int gsPort)
    {
        GAME_SERVER_IP = gsIP;
        GAME_SERVER_PORT = gsPort;
        OnlineGSMode = true;
        Log.Write("connect to GS: " + gsIP + ":" + gsPort);
        manager?.Stop();
    }

    /// <summary>Sends the stored token, or reports a connection without account when there is none.</summary>
    public void Authenticate()
    {
        string token = World.Credentials.Get(TOKEN_KEY) ?? NO_TOKEN;
        if (token == NO_TOKEN)
        {
            Announce(true, false);
            return;
        }

        SendToServer(new ParsedMessage(MessageType.TokenAuth, token));
    }

    /// <summary>Fire and forget: no queue and no retry; a message that cannot go out is logged and lost.</summary>
    public void SendToServer(ParsedMessage msg)
    {
        msg.Content = ServerMessaging.EscapeContent(msg.Content);
        var peer = manager?.FirstPeer;
        if (peer is null || peer.ConnectionState != ConnectionState.Connected)
        {
            Log.Write("couldnt send to server because " + (peer is null ? "there is no server connection" : "the connection is " + peer.ConnectionState));
            return;
        }

        Log.Write("sending to " + peer.Address + ":" + peer.Port);
        try
        {
            peer.Send(PayloadFraming.Frame(ServerMessaging.ToRaw(msg)), DeliveryMethod.ReliableOrdered);

            // Flush now rather than on the next 15 ms tick of the library.
            manager!.TriggerUpdate();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or TooBigPacketException)
        {
            Log.Write("couldnt send to server because " + e.Message);
        }
    }

    /// <summary>Waits, then connects to the same server again; each failed attempt starts the next one.</summary>
    public IEnumerator TryReconnect(IPEndPoint endpoint)
    {
        yield return new WaitForSeconds(RECONNECT_DELAY);
        Restart();
        Connect(() => manager!.Connect(endpoint, connectionKey));
        AnnounceLost();
    }

    private void Restart()
    {
        manager!.Stop();
        if (!manager.Start())
        {
            Log.Write("couldnt start the network: no free local port");
        }
    }

    private static void Connect(Func<LiteNetPeer?> connect)
    {
        try
        {
            if (connect() is null)
            {
                Log.Write("couldnt connect to server because the network is not started");
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Log.Write("couldnt connect to server because " + e.Message);
        }
    }
}

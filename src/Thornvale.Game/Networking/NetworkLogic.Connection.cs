using System.Collections;
using System.Net;
using System.Net.Sockets;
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
        ConnectTo(SOCIAL_SERVER_IP, SOCIAL_SERVER_PORT);
    }

    public void ConnectGame()
    {
        Init();
        // A match connects to the game server of its plan; outside one, to the one this connection was given.
        var match = Match.MatchContext.Of(World);
        string? ip = match is null ? GAME_SERVER_IP : match.GameServerIp;
        int port = match is null ? GAME_SERVER_PORT : match.GameServerPort;
        if (ip is null || port == 0)
        {
            Log.Write("GAME SERVER AND PORT NOT SET!!!");
            return;
        }

        if (!IsPort(port))
        {
            Log.Write("refused game server port " + port + ": not a UDP port");
            return;
        }

        ConnectTo(ip, port);
    }

    /// <summary>
    /// Remembers the match's game server, enters online mode and drops the social connection. A port that
    /// no UDP port can be is refused and logged, leaving the game server unset.
    /// </summary>
    public void SetGSCredentials(string gsIP, int gsPort)
    {
        EnterOnlineMatch(gsIP, gsPort);

        // A reconnection still waiting would bring the social connection back.
        target = null;
        connectEpoch++;
        manager?.Stop();
    }

    // Remembers the game server of the online match the next board scene plays, and enters online mode.
    private void EnterOnlineMatch(string gsIP, int gsPort)
    {
        if (IsPort(gsPort))
        {
            GAME_SERVER_IP = gsIP;
            GAME_SERVER_PORT = gsPort;
        }
        else
        {
            GAME_SERVER_IP = null;
            GAME_SERVER_PORT = 0;
            Log.Write("refused game server port " + gsPort + ": not a UDP port");
        }

        OnlineGSMode = true;
        Log.Write("connect to GS: " + gsIP + ":" + gsPort);
    }

    /// <summary>A port a peer can be reached on (1 to 65535).</summary>
    public static bool IsPort(int port) => port is >= 1 and <= IPEndPoint.MaxPort;

    /// <summary>
    /// Forgets the stored token and the player's record (the name and avatar kept for offline matches too), and
    /// connects to the same social server afresh: the server ends the old connection's session, and the new one
    /// reports a connection without account.
    /// </summary>
    public void LogOut()
    {
        World.Credentials.Delete(TOKEN_KEY);
        PlayerAuthenticated = false;
        PlayerInfo = null;
        var settings = World.Settings;
        settings.DeleteKey(PLAYER_NAME_KEY);
        settings.DeleteKey(PLAYER_AVA_KEY);
        settings.Save();
        Log.Write("logged out: the token is forgotten");
        if (target is { } server)
        {
            // The new connection authenticates (without a token) as a first one does.
            currentlyConnected = null;
            ConnectTo(server.Host, server.Port);
        }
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

        // A watcher's device brings its ticket with the token: it gets the match, not a seat.
        if (Match.MatchContext.Of(World)?.WatchTicket is { } ticket)
        {
            SendToServer(new ParsedMessage(MessageType.WatchMatch, ticket + " " + token));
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

        Log.Detail("sending to " + peer.Address + ":" + peer.Port);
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

    /// <summary>
    /// Waits, then connects to the same server again; each failed attempt starts the next one. The server
    /// is the one last tried by address and port (looked up again each time), so a peer the library left
    /// without a usable address still leads back to it; <paramref name="endpoint"/> serves when none was.
    /// </summary>
    public IEnumerator TryReconnect(IPEndPoint? endpoint)
    {
        int epoch = connectEpoch;
        yield return new WaitForSeconds(RECONNECT_DELAY);
        if (epoch != connectEpoch)
        {
            // A newer connection (or the move to a match) took over.
            yield break;
        }

        // The other game whose server this one played on has quit: this game now runs its own, looked up afresh.
        if (!OnlineGSMode && LocalServer is { } local && local.TakeOverIfGone())
        {
            Log.Write("The other game's server has gone; this game starts its own");
            // Said now, so the new server's connection authenticates as a first one does.
            AnnounceLost();
            StartRoutine(GetSocialURL());
            yield break;
        }

        if (target is null && endpoint is null)
        {
            yield break;
        }

        // In a match: the node that ran it may be gone, and a social node says where it runs now (a short connection of
        // its own, so a device whose own network dropped loses a round trip at most).
        if (Match.MatchContext.Of(World) is { Online: true, WatchTicket: null } match && target is not null
            && World.Credentials.Get(TOKEN_KEY) is { } token && token != NO_TOKEN
            && MatchLookup.Start(SOCIAL_SERVER_IP, SOCIAL_SERVER_PORT, connectionKey, token) is { } lookup)
        {
            using (lookup)
            {
                double until = World.Time.TotalTimeExact + LOOKUP_SECONDS;
                while (!lookup.Done && World.Time.TotalTimeExact < until)
                {
                    lookup.Poll();
                    yield return null;
                }
            }

            if (epoch != connectEpoch)
            {
                yield break;
            }

            Log.Write(lookup.Found is null ? "the social server named no running match of this player" : "the social server says the match runs at " + lookup.Found.GSAddress + ":" + lookup.Found.GSPort);
            if (lookup.Found is { } found && (found.GSAddress, found.GSPort) != target)
            {
                Log.Write("the match runs on another game server now: " + found.GSAddress + ":" + found.GSPort);
                target = (found.GSAddress!, found.GSPort);
                (GAME_SERVER_IP, GAME_SERVER_PORT) = target.Value;
                (match.GameServerIp, match.GameServerPort) = target.Value;
                endpoint = null;
            }
        }

        Restart();
        bool started = target is { } server ? Attempt(server.Host, server.Port) : Connect(() => manager!.Connect(endpoint!, connectionKey));
        AnnounceLost();
        if (!started)
        {
            StartRoutine(TryReconnect(endpoint));
        }
    }

    // The server being tried: the first attempt, and every retry after a loss or a failed attempt.
    private void ConnectTo(string host, int port)
    {
        target = (host, port);
        connectEpoch++;
        Restart();
        Log.Write("Connecting to server: " + host + ":" + port);
        if (!Attempt(host, port))
        {
            // The library reports nothing for an attempt it refused at once: retry as after a loss.
            StartRoutine(TryReconnect(null));
        }
    }

    /// <summary>
    /// Starts an attempt on an address, or on a name once it is looked up off the frame thread; false when it did
    /// not even start. The library would look a name up on the frame thread, and report one that does not resolve
    /// as a disconnection without a peer.
    /// </summary>
    private bool Attempt(string host, int port)
    {
        if (!IsPort(port))
        {
            Log.Write("couldnt connect to server because " + port + " is not a UDP port");
            return false;
        }

        if (host == "localhost")
        {
            return Connect(() => manager!.Connect(new IPEndPoint(IPAddress.Loopback, port), connectionKey));
        }

        if (IPAddress.TryParse(host, out var address))
        {
            return Connect(() => manager!.Connect(new IPEndPoint(address, port), connectionKey));
        }

        StartRoutine(ResolveAndConnect(host, port, connectEpoch));
        return true;
    }

    private IEnumerator ResolveAndConnect(string host, int port, int epoch)
    {
        var lookup = Task.Run(() => Dns.GetHostAddressesAsync(host));
        while (!lookup.IsCompleted)
        {
            yield return null;
        }

        if (epoch != connectEpoch)
        {
            yield break;
        }

        // As the library chooses: IPv6 first where it runs, then IPv4.
        var found = lookup.IsCompletedSuccessfully ? lookup.Result : [];
        var address = found.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetworkV6 && LiteNetManager.IPv6Support && manager!.IPv6Enabled)
            ?? found.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        if (address is null)
        {
            Log.Write("couldnt connect to server because " + Shorten(host) + " does not resolve");
            StartRoutine(TryReconnect(null));
            yield break;
        }

        if (!Connect(() => manager!.Connect(new IPEndPoint(address, port), connectionKey)))
        {
            StartRoutine(TryReconnect(null));
        }
    }

    private void Restart()
    {
        manager!.Stop();
        if (!manager.Start())
        {
            Log.Write("couldnt start the network: no free local port");
        }
    }

    // False when the attempt did not even start: the library reports no outcome for it.
    private static bool Connect(Func<LiteNetPeer?> connect)
    {
        try
        {
            if (connect() is null)
            {
                Log.Write("couldnt connect to server because the network is not started");
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or SocketException)
        {
            Log.Write("couldnt connect to server because " + e.Message);
            return false;
        }
    }
}

using System.Net;
using LiteNetLib;
using Thornvale.Engine;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Networking;

/// <summary>
/// The scene's single link to a server: finds the social server, connects, authenticates with the stored
/// token, reconnects after a loss, and hands every received message to its listeners on the frame thread.
/// </summary>
public sealed partial class NetworkLogic : Component
{
    public const int UPDATE_TIME_MS = 15;
    public const float RECONNECT_DELAY = 5f;
    public const float LOOKUP_RETRY_DELAY = 3f;

    /// <summary>Seconds a device in a match waits for a social node to say where its match runs now.</summary>
    public const double LOOKUP_SECONDS = 3;
    public const string TOKEN_KEY = "token";
    public const string NO_TOKEN = "none";
    public const string PLAYER_NAME_KEY = "player_name";
    public const string PLAYER_AVA_KEY = "player_ava";

    /// <summary>Most received messages handled in one frame: a flood from a server is read over several frames
    /// rather than in one that stalls the game.</summary>
    public const int MAX_MESSAGES_PER_FRAME = 256;

    private static readonly byte[] discoveryPayload = [1];

    public string SOCIAL_SERVER_IP = NetworkSettings.DEFAULT_SOCIAL_IP;
    public int SOCIAL_SERVER_PORT = NetworkSettings.DEFAULT_SOCIAL_PORT;

    /// <summary>Game server of the online match being entered, which the menu puts in the match's plan.</summary>
    public string? GAME_SERVER_IP;
    public int GAME_SERVER_PORT;

    private LiteNetManager? manager;
    private bool hasInit;
    private bool? currentlyConnected;
    private (string Host, int Port)? target;
    private readonly Queue<byte[]> inbox = new();
    private int connectEpoch;
    private string connectionKey = NetworkSettings.DEFAULT_CONNECTION_KEY;
    private IPEndPoint? discoveryTarget;

    /// <summary>Raised with (connected, authenticated) on the transitions the menu and the match wait for.</summary>
    public event Action<bool, bool>? connectionChanged;

    /// <summary>Raised for every received message except the authentication reply.</summary>
    public event Action<ParsedMessage>? receivedMessage;

    /// <summary>True from <see cref="SetGSCredentials"/> until the next social-address lookup starts.</summary>
    public bool OnlineGSMode { get; private set; }

    /// <summary>The server this process runs for itself on loopback, when the settings name no deployment of their
    /// own (the menu's plan gives it): the lookup waits while it starts and then asks its social-address file
    /// instead of the stored one.</summary>
    public ILocalServer? LocalServer { get; set; }

    /// <summary>Whether the last authentication reply accepted the token; a disconnection keeps it.</summary>
    public bool PlayerAuthenticated { get; private set; }

    /// <summary>The player's record from the last authentication reply; screens may replace it.</summary>
    public PlayerInfoVM? PlayerInfo { get; set; }

    /// <summary>Received messages taken from the library and left for the next frames (read on the frame thread).</summary>
    public int WaitingMessages => inbox.Count;

    public bool IsConnected => manager?.FirstPeer is { ConnectionState: ConnectionState.Connected };

    public override void Awake() => Init();

    /// <summary>Creates the library manager from the stored settings; safe to call more than once.</summary>
    public void Init()
    {
        if (hasInit)
        {
            return;
        }

        hasInit = true;
        var settings = World.Settings;
        SOCIAL_SERVER_IP = settings.GetString(NetworkSettings.SOCIAL_IP_KEY, NetworkSettings.DEFAULT_SOCIAL_IP);
        SOCIAL_SERVER_PORT = settings.GetInt(NetworkSettings.SOCIAL_PORT_KEY, NetworkSettings.DEFAULT_SOCIAL_PORT);
        connectionKey = settings.GetString(NetworkSettings.CONNECTION_KEY_KEY, NetworkSettings.DEFAULT_CONNECTION_KEY);
        discoveryTarget = ReadDiscoveryTarget(settings);
        manager = new LiteNetManager(this)
        {
            UpdateTime = UPDATE_TIME_MS,
            PingInterval = NetworkSettings.PING_INTERVAL_MS,
            AutoRecycle = false,

            // Lets answers to the discovery request through to their handler, which logs them.
            UnconnectedMessagesEnabled = true,
        };
    }

    public override void Update()
    {
        if (manager is null)
        {
            return;
        }

        try
        {
            manager.PollEvents();
        }
        catch (Exception e)
        {
            // Handlers guard themselves; this keeps a fault of the library from ending the frame loop.
            Log.Write("network poll failed: " + e.GetType().Name);
        }

        DeliverReceived();

        if (!IsConnected && manager.IsRunning && discoveryTarget is not null)
        {
            manager.SendUnconnectedMessage(discoveryPayload, discoveryTarget);
        }
    }

    public override void OnDestroy()
    {
        manager?.Stop();
        lookup?.Cancel();
    }

    private static IPEndPoint? ReadDiscoveryTarget(SettingsStore settings)
    {
        string ip = settings.GetString(NetworkSettings.DISCOVERY_IP_KEY, NetworkSettings.DEFAULT_DISCOVERY_IP);
        int port = settings.GetInt(NetworkSettings.DISCOVERY_PORT_KEY, NetworkSettings.DEFAULT_DISCOVERY_PORT);
        if (IPAddress.TryParse(ip, out var address) && IsPort(port))
        {
            return new IPEndPoint(address, port);
        }

        Log.Write("discovery target " + ip + ":" + port + " is not an address and port; discovery is off");
        return null;
    }

    private void Announce(bool connected, bool authenticated)
    {
        if (connectionChanged is { } handlers)
        {
            Deliver(handlers, h => h(connected, authenticated), nameof(connectionChanged));
        }
    }

    // Each listener on its own: one that throws is logged and the others, and the rest of the poll, go on.
    private static void Deliver<T>(T handlers, Action<T> call, string eventName)
        where T : Delegate
    {
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e)
            {
                // The type only: an exception's text may quote what the server sent.
                Log.Write("a listener of " + eventName + " failed (" + handler.Method.DeclaringType?.Name + "." + handler.Method.Name + "): " + e.GetType().Name);
            }
        }
    }

    // Announces the loss only when the last announced state was not already a loss.
    private void AnnounceLost()
    {
        if (currentlyConnected != false)
        {
            currentlyConnected = false;
            Announce(false, false);
        }
    }
}

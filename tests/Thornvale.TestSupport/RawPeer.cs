using System.Diagnostics;
using LiteNetLib;
using Thornvale.Game.Networking.Models;

namespace Thornvale.TestSupport;

/// <summary>
/// A client that is not the game: bare LiteNetLib on 127.0.0.1 that sends whatever it is given, careless or
/// hostile, and records every message it receives. Given a token it signs in right after connecting, as the game
/// does, like another player's client would.
/// </summary>
public sealed class RawPeer : LoopbackPeer
{
    private readonly object gate = new();
    private readonly List<ParsedMessage> received = [];
    private readonly string? token;
    private volatile bool connected;

    public RawPeer(string? token = null)
    {
        this.token = token;
        Start();
    }

    public bool Connected => connected;

    public DisconnectReason? LastDisconnect { get; private set; }

    public List<ParsedMessage> Received { get { lock (gate) { return [.. received]; } } }

    public List<ParsedMessage> Of(MessageType type) => Received.Where(m => m.Type == type).ToList();

    public int CountOf(MessageType type) { lock (gate) { return received.Count(m => m.Type == type); } }

    /// <summary>Connects and waits for the outcome; true when the server accepted.</summary>
    public bool Connect(int port, string key)
    {
        LastDisconnect = null;
        ConnectTo(port, key);
        return Wait(() => connected || LastDisconnect is not null, 10) && connected;
    }

    /// <summary>Drops the connection; the server hears the close. A later connection comes from a fresh port.</summary>
    public void Disconnect()
    {
        Manager.Stop();
        connected = false;
    }

    public void Send(ParsedMessage msg) => SendPayload(Frame(msg));

    public void Send(MessageType type, string content) => Send(new ParsedMessage(type, content));

    public void SendPayload(byte[] payload, bool flush = true) => SendFirst(payload, flush);

    /// <summary>Sends without asking for an acknowledgement: reaches the server even when nothing comes back.</summary>
    public void SendUnreliable(ParsedMessage msg) => SendFirst(Frame(msg), flush: true, DeliveryMethod.Unreliable);

    /// <summary>How long the peer waits for a sign of the server before it gives up (the library's default is 5 s).</summary>
    public int DisconnectTimeout
    {
        get => Manager.DisconnectTimeout;
        set => Manager.DisconnectTimeout = value;
    }

    /// <summary>Sends a request and waits for the next reply of its kind; null when none comes in time.</summary>
    public string? Ask(MessageType type, string content, double seconds = 10)
    {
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

    /// <summary>Waits in wall time for something the sockets do on their own; false when the time runs out.</summary>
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

    protected override void OnConnected(LiteNetPeer peer)
    {
        connected = true;
        if (token is not null)
        {
            Send(new ParsedMessage(MessageType.TokenAuth, token));
        }
    }

    protected override void OnDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        connected = false;
        LastDisconnect = info.Reason;
    }

    protected override void OnMessage(LiteNetPeer peer, ParsedMessage msg)
    {
        lock (gate)
        {
            received.Add(msg);
        }
    }
}

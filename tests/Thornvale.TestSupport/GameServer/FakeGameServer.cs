using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.TestSupport;

/// <summary>The tests' one game server: it records every request a device makes as the wire carries it, answers the
/// kinds a test scripts (<see cref="Answer(MessageType, string)"/>, <see cref="Handle"/>,
/// or a whole match with <see cref="ServeMatch"/>), and sends what a test tells it to every device. A device in the
/// test's own world reaches it through <see cref="Attach"/>, an <c>IGameServerClient</c> without a socket whose
/// requests arrive at once and whose messages the device reads on its next frame, so nothing waits on the wall
/// clock; a game in another process reaches it over loopback UDP through <see cref="Listen"/> (answers only).</summary>
public sealed partial class FakeGameServer : IDisposable
{
    private readonly object gate = new();
    private readonly List<ParsedMessage> received = [];
    private readonly Dictionary<MessageType, Action<FakeRequest>> handlers = [];
    private readonly List<IFakeGameDevice> devices = [];
    private readonly List<FakeGameServerLink> lost = [];
    private readonly List<string> seatTokens = [];
    private FakeGameServerPort? port;
    private bool stopped;

    /// <summary>Tokens that sign in; empty, every token does. A refused device hears it is not signed in.</summary>
    public HashSet<string> ValidTokens { get; } = [];

    /// <summary>Every request, in the order it came (a device's sign-in is one, <c>TokenAuth</c> with its token).</summary>
    public List<ParsedMessage> Received
    {
        get { lock (gate) return [.. received]; }
    }

    public List<ParsedMessage> ReceivedOf(MessageType type) => Received.Where(m => m.Type == type).ToList();

    public int CountOf(MessageType type) => ReceivedOf(type).Count;

    /// <summary>Devices connected now, through either way in.</summary>
    public int ConnectedDevices
    {
        get { lock (gate) return devices.Count + (port?.ConnectedPeers ?? 0); }
    }

    /// <summary>The UDP port of <see cref="Listen"/>.</summary>
    public int Port => port?.Port ?? throw new InvalidOperationException("the fake game server is not listening");

    /// <summary>Answers every request of <paramref name="type"/> to its sender (nothing when the reply is null).</summary>
    public void Answer(MessageType type, Func<ParsedMessage, ParsedMessage?> reply) =>
        Handle(type, r =>
        {
            if (reply(r.Message) is { } answer) r.Reply(answer);
        });

    /// <summary>Answers every request of <paramref name="type"/> with the same content.</summary>
    public void Answer(MessageType type, string content) => Answer(type, m => new ParsedMessage(m.Type, content));

    /// <summary>Handles every request of <paramref name="type"/>.</summary>
    public void Handle(MessageType type, Action<FakeRequest> handler)
    {
        lock (gate) handlers[type] = handler;
    }

    /// <summary>Sends to every connected device.</summary>
    public void Send(MessageType type, string content) => Send(new ParsedMessage(type, content));

    public void Send<T>(MessageType type, T record) => Send(new ParsedMessage(type, WireJson.Write(record)));

    public void Send(ParsedMessage msg) => SendExcept(null, msg);

    /// <summary>Sends to every connected device but <paramref name="sender"/>.</summary>
    public void SendToOthers(IFakeGameDevice? sender, ParsedMessage msg) => SendExcept(sender, msg);

    /// <summary>The seat of a device: the order in which tokens first signed in, kept across its reconnections.</summary>
    public int SeatOf(IFakeGameDevice? device)
    {
        lock (gate) return device?.Token is { } token && seatTokens.IndexOf(token) is >= 0 and var seat ? seat : 0;
    }

    /// <summary>A device's connection to this server in <paramref name="world"/>, for its match to speak through.</summary>
    public FakeGameServerLink Attach(World world)
    {
        FakeGameServerLink link = null!;
        world.Build(() => link = new GameObject("FakeGameServerLink").AddComponent<FakeGameServerLink>());
        link.Server = this;
        return link;
    }

    /// <summary>Starts taking connections with <paramref name="key"/> on a free loopback UDP port.</summary>
    public FakeGameServer Listen(string key)
    {
        port ??= new FakeGameServerPort(this, key);
        return this;
    }

    /// <summary>Every device in this process loses its connection and none can connect, until <see cref="Restore"/>.</summary>
    public void Stop()
    {
        FakeGameServerLink[] now;
        lock (gate)
        {
            stopped = true;
            now = [.. devices.OfType<FakeGameServerLink>()];
            lost.AddRange(now);
            devices.RemoveAll(d => d is FakeGameServerLink);
        }

        foreach (var link in now) link.Lose();
    }

    /// <summary>Back again: the devices it dropped connect anew, as the connection manager retries after a loss.</summary>
    public void Restore()
    {
        FakeGameServerLink[] now;
        lock (gate)
        {
            stopped = false;
            now = [.. lost];
            lost.Clear();
        }

        foreach (var link in now) link.ConnectGame();
    }

    public void Dispose()
    {
        Stop();
        port?.Dispose();
    }

    /// <summary>A device signs in: null while stopped (nothing is heard), else whether its token is taken. A seat
    /// whose devices had all gone is back: the others hear it.</summary>
    public bool? Join(IFakeGameDevice device, string token)
    {
        bool back;
        int seat;
        lock (gate)
        {
            if (stopped) return null;
            received.Add(new ParsedMessage(MessageType.TokenAuth, token));
            if (ValidTokens.Count > 0 && !ValidTokens.Contains(token)) return false;
            seat = seatTokens.IndexOf(token);
            if (seat < 0) seatTokens.Add(token);
            back = seat >= 0 && !devices.Any(d => d.Token == token);
            if (!devices.Contains(device)) devices.Add(device);
        }

        if (back) SendToOthers(device, new ParsedMessage(MessageType.PlayerConnectState, seat.ToString(CultureInfo.InvariantCulture) + "-True"));
        return true;
    }

    /// <summary>A device's connection ended: when it was its seat's last, the others hear the seat is away.</summary>
    public void Leave(IFakeGameDevice device)
    {
        int seat;
        lock (gate)
        {
            if (!devices.Remove(device) || device.Token is not { } token || devices.Any(d => d.Token == token)) return;
            seat = seatTokens.IndexOf(token);
        }

        if (seat >= 0) SendToOthers(device, new ParsedMessage(MessageType.PlayerConnectState, seat.ToString(CultureInfo.InvariantCulture) + "-False"));
    }

    /// <summary>Forgets every device at once without a word (a server that stopped).</summary>
    public void ForgetDevices()
    {
        lock (gate) devices.Clear();
    }

    /// <summary>Records a request and runs its handler.</summary>
    public void Take(FakeRequest request)
    {
        Action<FakeRequest>? handler;
        lock (gate)
        {
            received.Add(request.Message);
            handlers.TryGetValue(request.Message.Type, out handler);
        }

        handler?.Invoke(request);
    }

    internal void Forget(FakeGameServerLink link)
    {
        lock (gate)
        {
            devices.Remove(link);
            lost.Remove(link);
        }
    }

    private void SendExcept(IFakeGameDevice? except, ParsedMessage msg)
    {
        IFakeGameDevice[] now;
        lock (gate) now = [.. devices];
        foreach (var device in now)
            if (!ReferenceEquals(device, except)) device.Hear(msg);
        port?.SendAll(msg);
    }
}

using Thornvale.Engine;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.TestSupport;

/// <summary>The tests' one game server: it records every request a device makes as the wire carries it, answers
/// the kinds a test scripts with <see cref="Answer"/>, and sends what a test tells it to every device. A device in
/// the test's own world reaches it through <see cref="Attach"/>, an <c>IGameServerClient</c> with no socket whose
/// requests arrive at once and whose messages the device reads on its next frame; a game in another process, or a
/// test of the connection itself, reaches it over loopback UDP through <see cref="Listen"/>.</summary>
public sealed class FakeGameServer : IDisposable
{
    private readonly object gate = new();
    private readonly List<ParsedMessage> received = [];
    private readonly Dictionary<MessageType, Func<ParsedMessage, ParsedMessage?>> answers = [];
    private readonly List<FakeGameServerLink> links = [];
    private FakeGameServerPort? port;

    /// <summary>Whether a device's token is accepted when it connects (a refused one hears it is not signed in).</summary>
    public bool AcceptsToken { get; set; } = true;

    /// <summary>Every request, in the order it came.</summary>
    public List<ParsedMessage> Received
    {
        get { lock (gate) return [.. received]; }
    }

    public List<ParsedMessage> ReceivedOf(MessageType type) => Received.Where(m => m.Type == type).ToList();

    public int CountOf(MessageType type) => ReceivedOf(type).Count;

    /// <summary>Devices connected now, through either way in.</summary>
    public int ConnectedDevices
    {
        get { lock (gate) return links.Count(l => l.IsConnected) + (port?.ConnectedPeers ?? 0); }
    }

    /// <summary>The UDP port of <see cref="Listen"/>.</summary>
    public int Port => port?.Port ?? throw new InvalidOperationException("the fake game server is not listening");

    /// <summary>Answers every request of <paramref name="type"/> to its sender (nothing when the reply is null).</summary>
    public void Answer(MessageType type, Func<ParsedMessage, ParsedMessage?> reply)
    {
        lock (gate) answers[type] = reply;
    }

    /// <summary>Answers every request of <paramref name="type"/> with the same content.</summary>
    public void Answer(MessageType type, string content) => Answer(type, m => new ParsedMessage(m.Type, content));

    /// <summary>Sends to every connected device.</summary>
    public void Send(MessageType type, string content) => Send(new ParsedMessage(type, content));

    public void Send<T>(MessageType type, T record) => Send(new ParsedMessage(type, WireJson.Write(record)));

    public void Send(ParsedMessage msg)
    {
        FakeGameServerLink[] now;
        lock (gate) now = [.. links];
        foreach (var link in now) link.Hear(msg);
        port?.SendAll(msg);
    }

    /// <summary>A device's connection to this server in <paramref name="world"/> (made inside a build when none is
    /// running), for its match to speak through.</summary>
    public FakeGameServerLink Attach(World world)
    {
        FakeGameServerLink link = null!;
        world.Build(() => link = new GameObject("FakeGameServerLink").AddComponent<FakeGameServerLink>());
        link.Server = this;
        lock (gate) links.Add(link);
        return link;
    }

    /// <summary>Starts taking connections with <paramref name="key"/> on a free loopback UDP port.</summary>
    public FakeGameServer Listen(string key)
    {
        port ??= new FakeGameServerPort(this, key);
        return this;
    }

    /// <summary>Every device loses its connection, as when the server goes away.</summary>
    public void Dispose()
    {
        FakeGameServerLink[] now;
        lock (gate)
        {
            now = [.. links];
            links.Clear();
        }

        foreach (var link in now) link.Lose();
        port?.Dispose();
    }

    /// <summary>Records a request and gives back the scripted answer to it, if any.</summary>
    internal ParsedMessage? Take(ParsedMessage msg)
    {
        lock (gate)
        {
            received.Add(msg);
            return answers.TryGetValue(msg.Type, out var reply) ? reply(msg) : null;
        }
    }

    internal void Forget(FakeGameServerLink link)
    {
        lock (gate) links.Remove(link);
    }
}

using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Server.Transport;

/// <summary>One request being worked on: who sent it, what it says, and how to answer.</summary>
public sealed class RequestContext
{
    private readonly UdpRoleListener listener;

    internal RequestContext(UdpRoleListener listener, PeerSession peer, ParsedMessage message, CancellationToken cancellation)
    {
        this.listener = listener;
        Peer = peer;
        Message = message;
        Cancellation = cancellation;
    }

    public PeerSession Peer { get; }

    public ParsedMessage Message { get; }

    public string Content => Message.Content ?? "";

    public CancellationToken Cancellation { get; }

    /// <summary>Answers with the request's own kind.</summary>
    public void Reply(string content) => listener.Send(Peer, new ParsedMessage(Message.Type, content));

    public void Reply<T>(T record) => Reply(WireJson.Write(record));

    public void Send(ParsedMessage message) => listener.Send(Peer, message);
}

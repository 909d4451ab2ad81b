using Thornvale.Game.Networking.Models;

namespace Thornvale.Server.Transport;

/// <summary>
/// The kinds a role serves and how. A role adds its handlers here; a kind without a handler is
/// dropped with a log line. Handlers run on a worker, one request of a peer at a time, in the order
/// the peer sent them.
/// </summary>
public sealed class MessageRoutes
{
    private readonly Dictionary<MessageType, Route> routes = [];

    /// <param name="needsAccount">Refused (and logged) unless the peer's token was accepted.</param>
    /// <param name="whileStopping">The answer to a request that comes, or is still waiting, once the role
    /// stops: for requests a client waits on (a purchase) rather than leaving them unanswered.</param>
    public MessageRoutes Map(MessageType type, Func<RequestContext, Task> handler, bool needsAccount = true, Func<string, string>? whileStopping = null)
    {
        routes[type] = new Route(handler, needsAccount, whileStopping);
        return this;
    }

    internal bool TryGet(MessageType type, out Route route) => routes.TryGetValue(type, out route!);

    internal sealed record Route(Func<RequestContext, Task> Handler, bool NeedsAccount, Func<string, string>? WhileStopping);
}

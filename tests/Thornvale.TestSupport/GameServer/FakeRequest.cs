using Thornvale.Game.Networking.Models;

namespace Thornvale.TestSupport;

/// <summary>A request a <see cref="FakeGameServer"/> handles: the message, the in-process device that sent it (null
/// for one over UDP), and how to answer that device alone.</summary>
public sealed record FakeRequest(ParsedMessage Message, FakeGameServerLink? Sender, Action<ParsedMessage> Reply);

using Thornvale.Game.Networking.Models;

namespace Thornvale.TestSupport;

/// <summary>A request a <see cref="FakeGameServer"/> handles: the message, the device that sent it (null for one over
/// its own UDP port, which only gets answers), and how to answer that device alone.</summary>
public sealed record FakeRequest(ParsedMessage Message, IFakeGameDevice? Sender, Action<ParsedMessage> Reply);

using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Networking.Tests.Fakes;

/// <summary>Messages a test sends every client itself (a match's whole script is the fake game server's,
/// <c>Thornvale.TestSupport.FakeGameServer</c>).</summary>
internal sealed partial class FakeServer
{
    public void Send(MessageType type, string content) => Send(new ParsedMessage(type, content));

    public void Send<T>(MessageType type, T record) => Send(new ParsedMessage(type, WireJson.Write(record)));
}

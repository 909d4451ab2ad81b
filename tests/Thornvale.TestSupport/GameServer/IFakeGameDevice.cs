using Thornvale.Game.Networking.Models;

namespace Thornvale.TestSupport;

/// <summary>A device connected to a <see cref="FakeGameServer"/>: its in-process link, or a peer of a socket server
/// that hands its game messages on.</summary>
public interface IFakeGameDevice
{
    /// <summary>The token it signed in with.</summary>
    string? Token { get; }

    /// <summary>Gives the device a message from the server.</summary>
    void Hear(ParsedMessage msg);
}

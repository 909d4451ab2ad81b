namespace Thornvale.Server.Transport;

/// <summary>The connection under a session: a LiteNetLib peer, or in tests a link that keeps what it was sent.</summary>
public interface IPeerLink
{
    bool IsConnected { get; }

    /// <summary>Sends one framed payload, reliable and ordered.</summary>
    void Send(byte[] payload);
}

namespace Thornvale.Server.Transport;

/// <summary>The connection under a session: a LiteNetLib peer, or in tests a link that keeps what it was sent.</summary>
public interface IPeerLink
{
    bool IsConnected { get; }

    /// <summary>Sends one framed payload, reliable and ordered; false, with nothing sent, when the peer has not yet
    /// acknowledged as much as it may have outstanding.</summary>
    bool Send(byte[] payload);

    /// <summary>Ends the connection from our side.</summary>
    void Disconnect();

    /// <summary>What was sent and is not yet acknowledged, for the log line of a peer that went over its share.</summary>
    string Outstanding { get; }
}

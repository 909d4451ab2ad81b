using Thornvale.Server.Transport;

namespace Thornvale.Server.Tests.Support;

/// <summary>A session's link without a socket: counts what the server answered on it.</summary>
internal sealed class TestLink : IPeerLink
{
    private int sent;

    public bool IsConnected => true;

    public int Sent => Volatile.Read(ref sent);

    public byte[]? Last { get; private set; }

    public string Outstanding => "nothing";

    public bool Send(byte[] payload)
    {
        Last = payload;
        Interlocked.Increment(ref sent);
        return true;
    }

    public void Disconnect()
    {
    }
}

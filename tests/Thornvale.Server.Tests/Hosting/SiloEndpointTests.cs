/*
 * Starts a server on a silo port chosen beforehand, then reads the Linux kernel's socket tables to
 * see which addresses listen on that port. It needs /proc/net, so it runs on Linux only.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Hosting;

/// <summary>The node's silo listens on the node's own address only.</summary>
public sealed class SiloEndpointTests
{
    [Fact]
    public async Task A_lone_nodes_silo_listens_on_loopback_only()
    {
        int port;
        // The probe binds to port 0 to be given a free port, and must be closed before the server
        // starts, or the port would still be taken.
        using (var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }

        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Cluster:SiloPort"] = port.ToString(CultureInfo.InvariantCulture),
        });

        // Listening TCP sockets of this machine's namespace: (local address, port) in the kernel's hex.
        static List<(string Address, int Port)> Listening(string table) => [.. File.ReadLines(table).Skip(1)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Where(f => f.Length > 3 && f[3] == "0A")
            .Select(f => (f[1].Split(':')[0], int.Parse(f[1].Split(':')[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture)))];

        // The kernel prints the address lowest byte first, so 0100007F is 127.0.0.1. Comparing
        // whole lists also rules out a second IPv4 listener.
        Assert.Equal(["0100007F"], Listening("/proc/net/tcp").Where(s => s.Port == port).Select(s => s.Address));
        Assert.DoesNotContain(Listening("/proc/net/tcp6"), s => s.Port == port);
    }
}

using System.Net;
using System.Net.Sockets;
using Thornvale.Server.Hosting;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Hosting;

/// <summary>A server that cannot start says why, whatever its half-started parts do on the way down.</summary>
public sealed class StartFailureTests
{
    [Fact]
    public async Task A_taken_silo_port_stops_the_start_with_that_failure_and_not_one_of_stopping_a_silo_that_never_ran()
    {
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        taken.Listen();
        int port = ((IPEndPoint)taken.LocalEndPoint!).Port;

        var e = await Assert.ThrowsAnyAsync<Exception>(() => TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Cluster:SiloPort"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }));
        var start = Assert.IsType<ServerStartException>(e);
        Assert.Equal($"the node's silo could not listen on TCP port {port} (in use)", start.Message);
        // The operator named that port: starting again would find it taken again.
        Assert.False(start.PickedPortTaken);
    }
}

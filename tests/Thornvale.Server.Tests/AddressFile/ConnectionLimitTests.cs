using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.AddressFile;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.AddressFile;

/// <summary>Crowds of idle and slow HTTP connections against the social-address file, from several addresses.</summary>
public sealed class ConnectionLimitTests
{
    private const int ADDRESSES = 8;
    private const int PER_ADDRESS = 50;

    [Fact]
    public async Task Idle_and_half_sent_connections_are_capped_in_all_and_per_address_and_closed_in_time_while_the_udp_roles_answer()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:AddressFile:MaxConnections"] = "120",
            ["Server:AddressFile:MaxConnectionsPerAddress"] = "30",
            ["Server:AddressFile:KeepAliveSeconds"] = "6",
            ["Server:AddressFile:HeaderTimeoutSeconds"] = "6",
        });
        var url = new Uri(server.AddressFileUrl);
        var crowd = new List<(int From, Socket Socket)>();
        try
        {
            // 400 connections from 127.0.22.1 to .8; every fifth sends the start of a request and never ends it.
            byte[] half = Encoding.ASCII.GetBytes("GET /qz_social.txt HTTP/1.1\r\nHost: x\r\n");
            var connecting = new List<Task>();
            for (int a = 1; a <= ADDRESSES; a++)
            {
                for (int i = 0; i < PER_ADDRESS; i++)
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.22." + a), 0));
                    crowd.Add((a, socket));
                    connecting.Add(ConnectAsync(socket, url.Port, i % 5 == 0 ? half : null));
                }
            }

            await Task.WhenAll(connecting);

            // The caps hold as soon as the server has taken the crowd in, and were filled, not refused early. (On a
            // busy machine the first idle ones may already have timed out by the time the last one connects.)
            Assert.True(RawPeer.Wait(() => Open(crowd).Count <= 120, 3), Open(crowd).Count + " connections stay open");
            var open = Open(crowd);
            Assert.InRange(server.App.AddressFile!.Limit!.Peak, 90, 120);
            Assert.InRange(open.Count, 0, 120);
            Assert.All(open.GroupBy(c => c.From), g => Assert.InRange(g.Count(), 1, 30));

            // The UDP roles are not touched by any of it.
            using (var peer = new RawPeer())
            {
                Assert.True(peer.Connect(server.SocialPort, TestServer.KEY));
                Assert.NotNull(peer.Ask(MessageType.SignUp, "Al"));
            }

            using (var player = new RawPeer())
            {
                Assert.True(player.Connect(server.App.Game!.Port, TestServer.KEY));
            }

            // Idle ones go after the keep-alive time, half-sent ones after the header time; then the file is served again.
            var wall = Stopwatch.StartNew();
            Assert.True(RawPeer.Wait(() => Open(crowd).Count == 0, 15), Open(crowd).Count + " connections still open");
            Assert.True(wall.Elapsed.TotalSeconds < 14);
            Assert.True(RawPeer.Wait(() => server.App.AddressFile!.Limit!.Open == 0, 5));
            using var http = new HttpClient();
            Assert.Equal("127.0.0.1:" + server.SocialPort, await http.GetStringAsync(server.AddressFileUrl));
            Assert.True(server.Log.Has("the most from one address") && server.Log.Has("the most in all"));
        }
        finally
        {
            foreach (var (_, socket) in crowd)
            {
                socket.Dispose();
            }
        }
    }

    [Fact]
    public async Task A_total_beyond_the_process_descriptors_is_lowered_so_that_a_full_house_leaves_some_free()
    {
        if (ConnectionLimit.DescriptorLimit() is not { } limit)
        {
            return;
        }

        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:AddressFile:MaxConnections"] = "1000000" });
        int total = server.App.AddressFile!.Limit!.Total;
        Assert.True(total + ConnectionLimit.RESERVED_DESCRIPTORS <= limit || limit > 1_000_000 + ConnectionLimit.RESERVED_DESCRIPTORS, total + " of " + limit);
        Assert.Equal(total < 1_000_000, server.Log.Has("keeps " + ConnectionLimit.RESERVED_DESCRIPTORS + " for the UDP roles"));
    }

    private static async Task ConnectAsync(Socket socket, int port, byte[]? first)
    {
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, port);
            if (first is not null)
            {
                socket.Send(first);
            }
        }
        catch (SocketException)
        {
            // Closed by the server before the connect or the send was through: one over a cap.
        }
    }

    // Closed by the server: readable with nothing (more) to read, or reset. A timed-out request gets its answer first.
    private static List<(int From, Socket Socket)> Open(List<(int From, Socket Socket)> crowd) =>
        crowd.Where(c =>
        {
            try
            {
                if (!c.Socket.Poll(0, SelectMode.SelectRead))
                {
                    return true;
                }

                while (c.Socket.Available > 0)
                {
                    c.Socket.Receive(new byte[c.Socket.Available]);
                }

                return !c.Socket.Poll(0, SelectMode.SelectRead);
            }
            catch (SocketException)
            {
                return false;
            }
        }).ToList();
}

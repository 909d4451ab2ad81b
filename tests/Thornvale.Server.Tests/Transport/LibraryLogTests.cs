using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Transport;

/// <summary>The transport library's own log lines go through ours, a few per interval.</summary>
public sealed partial class LibraryLogTests
{
    [Fact]
    public async Task A_flood_of_junk_datagrams_writes_a_few_lines_per_interval_and_a_count_of_the_rest()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Limits:LibraryLogLines"] = "5",
            ["Server:Limits:LibraryLogSeconds"] = "1",
        });
        using var junk = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, server.SocialPort);

        // A first byte that is no packet kind of the library: each such datagram is one line of its own.
        byte[] datagram = [0xFF, 1, 2, 3, 4, 5, 6, 7];
        var wall = System.Diagnostics.Stopwatch.StartNew();
        const int SENT = 20_000;
        for (int i = 0; i < SENT; i++)
        {
            junk.Send(datagram, target);
            if (i % 500 == 0)
            {
                Thread.Sleep(1);
            }
        }

        double seconds = wall.Elapsed.TotalSeconds;
        Assert.True(RawPeer.Wait(() => Summaries(server).Sum() > SENT / 2, 10), "no summary of the flood");
        RawPeer.Wait(() => false, 1.5);

        int written = server.Log.Lines.Count(l => l.Contains("DataReceived: bad!", StringComparison.Ordinal));
        Assert.InRange(written, 1, 5 * ((int)Math.Ceiling(seconds) + 4));
        Assert.InRange(written + Summaries(server).Sum(), SENT / 2, SENT + 1000);
        Assert.True(server.Log.Lines.Count < 200, server.Log.Lines.Count + " lines");

        // The server still works: the flood cost it log lines, nothing else.
        using var peer = new RawPeer();
        Assert.True(peer.Connect(server.SocialPort, TestServer.KEY));
    }

    private static IEnumerable<long> Summaries(TestServer server) =>
        server.Log.Lines.Select(l => Summary().Match(l)).Where(m => m.Success).Select(m => long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));

    [GeneratedRegex(@"(\d+) more lines of the transport library in the last")]
    private static partial Regex Summary();
}

/*
 * Tests the lab with real TCP traffic between two hosts. A background thread in a's namespace
 * echoes one byte per connection, while RoundTrip connects from b and returns the time taken, or
 * null when no answer came. The test takes a plain timing first, then applies and lifts a delay
 * and two kinds of cut in turn, and finally looks for leftovers after the lab is disposed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Thornvale.Cluster.Tests;

/// <summary>The lab's own faults do what they say between two hosts, and nothing of the lab outlives it.</summary>
public sealed class NetnsLabTests
{
    private const int PORT = 7200;

    [ClusterFact]
    public void Delay_cut_off_inbound_cut_and_heal_act_on_a_hosts_link_and_the_lab_leaves_nothing_behind()
    {
        List<string> made;
        using (var lab = new NetnsLab(new Dictionary<string, IPAddress> { ["a"] = TestHosts.Node(1), ["b"] = TestHosts.Devices }))
        {
            using var stop = new CancellationTokenSource();
            var server = new Thread(() => Echo(lab, stop.Token)) { IsBackground = true };
            server.Start();
            Assert.True(DeviceFleet.Until(() => RoundTrip(lab) is not null, 10), "the echo host never answered");
            double plain = RoundTrip(lab)!.Value;
            Assert.True(plain < 50, "a plain round trip took " + plain + " ms");

            lab.Delay("a", 40, 0);
            // Delay returns once its daemons are launched, not once frames pass through them, so
            // the first answers may be missing.
            Assert.True(DeviceFleet.Until(() => RoundTrip(lab) is not null, 10), "the delayed host never answered");
            // A connection and an echo: two round trips, each 40 ms there and 40 back.
            double delayed = RoundTrip(lab)!.Value;
            // Four crossings of 40 ms make 160 ms, so the bound leaves 10 ms of slack.
            Assert.True(delayed >= 150, "a delayed round trip took " + delayed + " ms");
            lab.Undelay("a");
            // A null result does not match "is < 50", so a lost connection is retried just like a
            // slow one.
            Assert.True(DeviceFleet.Until(() => RoundTrip(lab) is < 50, 10), "the delay stayed after it was taken away");

            lab.CutOff("a");
            Assert.Null(RoundTrip(lab));
            lab.Heal("a");
            Assert.NotNull(RoundTrip(lab));
            lab.CutInbound("a");
            // The host could still send, but b's connection request never reaches it, so b sees
            // the same silence as in a full cut.
            Assert.Null(RoundTrip(lab));
            lab.Heal("a");
            Assert.NotNull(RoundTrip(lab));

            stop.Cancel();
            // The names are copied while the lab lives, for the check after dispose: the bridge's
            // namespace, a and b make three.
            made = [.. lab.Existing()];
            Assert.Equal(3, made.Count);
        }

        Assert.DoesNotContain(Commands.Run("ip", "netns", "list").Split('\n'), l => made.Any(n => l.StartsWith(n, StringComparison.Ordinal)));
    }

    // Host a: answers each connection's byte with the same byte.
    private static void Echo(NetnsLab lab, CancellationToken stop)
    {
        NamespaceThread.Enter(lab.Ns("a"));
        using var listener = new TcpListener(lab.Address("a"), PORT);
        listener.Start();
        while (!stop.IsCancellationRequested)
        {
            // Polling instead of blocking in accept lets the loop notice the stop token.
            if (!listener.Pending())
            {
                Thread.Sleep(5);
                continue;
            }

            using var client = listener.AcceptTcpClient();
            var stream = client.GetStream();
            int b = stream.ReadByte();
            if (b >= 0)
                stream.WriteByte((byte)b);
        }
    }

    // From host b: milliseconds for a connection and one echoed byte, or null when nothing came back within a second.
    private static double? RoundTrip(NetnsLab lab) => NamespaceThread.Run(lab.Ns("b"), () =>
    {
        var clock = Stopwatch.StartNew();
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 1000, SendTimeout = 1000 };
        try
        {
            var connect = client.BeginConnect(new IPEndPoint(lab.Address("a"), PORT), null, null);
            // The socket's send and receive timeouts do not cover connecting, so this wait sets
            // its own limit of one second.
            if (!connect.AsyncWaitHandle.WaitOne(1000))
                return (double?)null;
            client.EndConnect(connect);
            client.Send([7]);
            var buffer = new byte[1];
            return client.Receive(buffer) == 1 ? clock.Elapsed.TotalMilliseconds : null;
        }
        catch (SocketException)
        {
            return null;
        }
    });
}

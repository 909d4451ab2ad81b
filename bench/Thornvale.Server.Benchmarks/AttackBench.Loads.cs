using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Thornvale.Game.Networking.Models;
using Thornvale.TestSupport;

namespace Thornvale.Server.Benchmarks;

/// <summary>The attacks, each until told to stop; each returns a line on what it did and what it met.</summary>
internal static partial class AttackBench
{
    private const int PER_ADDRESS = 50;

    private const int CROWD_PER_PROCESS = 5_000;

    // The crowd is held by child processes of 5,000 connections each: one process may open only so many files, and
    // raising that limit needs a right a benchmark seldom has.
    private static async Task<string> IdleHttpAsync(int port, int count, double seconds, bool reopen)
    {
        var shares = new List<string[]>();
        for (int first = 0; first < count; first += CROWD_PER_PROCESS)
        {
            shares.Add(["crowd", port.ToString(CultureInfo.InvariantCulture), Math.Min(CROWD_PER_PROCESS, count - first).ToString(CultureInfo.InvariantCulture),
                first.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture), reopen ? "reopen" : "once"]);
        }

        var reports = await ChildrenAsync(shares);
        long connects = 0;
        int held = 0;
        foreach (string line in reports.Select(r => r.Trim()))
        {
            var parts = line.Split(' ');
            if (parts.Length == 2)
            {
                connects += long.Parse(parts[0], CultureInfo.InvariantCulture);
                held += int.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }

        return $"{count} kept asked for from {count / PER_ADDRESS} addresses by {shares.Count} processes: {connects} connects, at most about {held} seen open at once (held by the server or waiting in its accept queue)";
    }

    /// <summary>Runs this program once per argument list, each in a process of its own, and returns what each printed.</summary>
    private static async Task<string[]> ChildrenAsync(List<string[]> runs)
    {
        var children = new List<Process>();
        foreach (var args in runs)
        {
            children.Add(Process.Start(Cores.Dotnet(attackerCores, [typeof(AttackBench).Assembly.Location, .. args]))!);
        }

        var outputs = await Task.WhenAll(children.Select(c => c.StandardOutput.ReadToEndAsync(CancellationToken.None)));
        foreach (var c in children)
        {
            await c.WaitForExitAsync(CancellationToken.None);
            c.Dispose();
        }

        return outputs;
    }

    /// <summary>The part of the crowd one child process holds; prints its connects and the most it saw held open.</summary>
    public static async Task CrowdAsync(string[] args)
    {
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        int count = int.Parse(args[1], CultureInfo.InvariantCulture);
        int first = int.Parse(args[2], CultureInfo.InvariantCulture);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(double.Parse(args[3], CultureInfo.InvariantCulture)));
        var (connects, held) = await HoldCrowdAsync(port, count, first, args[4] == "reopen", stop.Token);
        Console.WriteLine(connects.ToString(CultureInfo.InvariantCulture) + " " + held.ToString(CultureInfo.InvariantCulture));
    }

    // Idle TCP connections from 127.22.0.1 on (50 an address), held; when told, those the server closed are opened
    // again every 5 s (its keep-alive time), so that the crowd stays at its size.
    private static async Task<(long Connects, int MostHeld)> HoldCrowdAsync(int port, int count, int first, bool reopen, CancellationToken stop)
    {
        var sockets = new Socket?[count];
        long connects = 0;
        int mostHeld = 0;
        while (!stop.IsCancellationRequested)
        {
            var opening = new List<Task>();
            for (int i = 0; i < count; i++)
            {
                if (sockets[i] is { } s && (IsOpen(s) || !reopen))
                {
                    continue;
                }

                sockets[i]?.Dispose();
                int a = (first + i) / PER_ADDRESS;
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse("127." + (22 + a / 200) + ".0." + (1 + a % 200)), 0));
                sockets[i] = socket;
                connects++;
                opening.Add(ConnectQuietlyAsync(socket, port));
                if (opening.Count >= 1000)
                {
                    await Task.WhenAll(opening);
                    opening.Clear();
                }
            }

            await Task.WhenAll(opening);
            int held = sockets.Count(s => s is not null && IsOpen(s));
            mostHeld = Math.Max(mostHeld, held);
            try
            {
                await Task.Delay(5000, stop);
            }
            catch (OperationCanceledException)
            {
            }
        }

        foreach (var s in sockets)
        {
            s?.Dispose();
        }

        return (connects, mostHeld);
    }

    private static async Task ConnectQuietlyAsync(Socket socket, int port)
    {
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, port);
        }
        catch (SocketException)
        {
        }
    }

    private static bool IsOpen(Socket socket)
    {
        try
        {
            return socket.Connected && !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    // Signed-in peers behind a relay that drops all the server sends; each asks for the leaderboard 20 times a second.
    // Peers and relay run in a process of their own: the relay handles every resend of the server.
    private static async Task<string> SilentPeersAsync(ServerProcess server, string[] tokens, double seconds)
    {
        int before = server.CountLines("are not acknowledged");
        var outputs = await ChildrenAsync([["silent", server.SocialPort.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture), .. tokens]]);
        return $"{outputs[0].Trim()}, {server.CountLines("are not acknowledged") - before} of {tokens.Length} peers disconnected for it";
    }

    /// <summary>The silent peers and their relay, run in a child process; prints what was sent and dropped.</summary>
    public static async Task SilentAsync(string[] args)
    {
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(double.Parse(args[1], CultureInfo.InvariantCulture)));
        using var relay = new LossyRelay(port, loss: 0, minDelayMs: 0, maxDelayMs: 0, seed: 11);
        var peers = args[2..].Select(t => new RawPeer(t) { DisconnectTimeout = 600_000 }).ToList();
        try
        {
            foreach (var peer in peers)
            {
                peer.Connect(relay.Port, KEY);
            }

            RawPeer.Wait(() => peers.All(p => p.CountOf(MessageType.TokenAuth) > 0), 30);
            await Task.Delay(300, CancellationToken.None);
            relay.DropToClients = true;
            long sent = 0;
            while (!stop.IsCancellationRequested)
            {
                foreach (var peer in peers)
                {
                    peer.SendUnreliable(new ParsedMessage(MessageType.Leaderboard, ""));
                    sent++;
                }

                try
                {
                    await Task.Delay(50, stop.Token);
                }
                catch (OperationCanceledException)
                {
                }
            }

            Console.WriteLine($"{sent} leaderboard requests, {relay.Dropped} datagrams of the server dropped");
        }
        finally
        {
            foreach (var peer in peers)
            {
                peer.Dispose();
            }
        }
    }

    // Senders of one huge message each, in a process of their own (the messages are built and sent there, not beside
    // the measuring client); each connects again, up to 3 times, when the server drops it.
    private static async Task<string> HugeMessagesAsync(ServerProcess server, int senders, int bytes, double seconds)
    {
        int before = server.CountLines("it sent a message in");
        var outputs = await ChildrenAsync([["huge", server.SocialPort.ToString(CultureInfo.InvariantCulture), senders.ToString(CultureInfo.InvariantCulture),
            bytes.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture)]]);
        return $"{outputs[0].Trim()} messages of {bytes >> 20} MiB sent, {server.CountLines("it sent a message in") - before} senders disconnected at the first fragment";
    }

    /// <summary>The senders of huge messages, run in a child process; prints how many messages went out.</summary>
    public static async Task HugeAsync(string[] args)
    {
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        int senders = int.Parse(args[1], CultureInfo.InvariantCulture);
        byte[] huge = new byte[int.Parse(args[2], CultureInfo.InvariantCulture)];
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(double.Parse(args[3], CultureInfo.InvariantCulture)));
        int sent = 0;
        await Task.WhenAll(Enumerable.Range(0, senders).Select(_ => Task.Run(() =>
        {
            for (int round = 0; round < 3 && !stop.IsCancellationRequested; round++)
            {
                using var peer = new RawPeer();
                if (!peer.Connect(port, KEY))
                {
                    continue;
                }

                peer.SendPayload(huge);
                Interlocked.Increment(ref sent);
                var wall = Stopwatch.StartNew();
                while (peer.Connected && !stop.IsCancellationRequested && wall.Elapsed.TotalSeconds < 10)
                {
                    Thread.Sleep(10);
                }
            }
        }, CancellationToken.None)));
        Console.WriteLine(sent.ToString(CultureInfo.InvariantCulture));
    }

    // Clients from their own addresses, each signing up as many times as its address may per minute, all at once.
    private static async Task<string> SignUpWaveAsync(ServerProcess server, int addresses, int each, CancellationToken stop)
    {
        string run = Guid.NewGuid().ToString("N")[..5];
        var clients = Enumerable.Range(0, addresses).Select(a => new WaveClient("127.24.0." + (a + 1))).ToList();
        try
        {
            foreach (var c in clients)
            {
                c.Join(server.SocialPort);
            }

            var wall = Stopwatch.StartNew();
            for (int a = 0; a < addresses; a++)
            {
                for (int i = 0; i < each; i++)
                {
                    clients[a].SignUp("w" + run + a + "x" + i);
                }
            }

            int total = addresses * each;
            while (clients.Sum(c => c.Answers) < total && wall.Elapsed.TotalSeconds < 120)
            {
                await Task.Delay(20, CancellationToken.None);
            }

            double took = wall.Elapsed.TotalSeconds;
            return $"{clients.Sum(c => c.Answers)} of {total} answered in {took:F1} s ({clients.Sum(c => c.Accepted)} accounts made)";
        }
        finally
        {
            foreach (var c in clients)
            {
                c.Dispose();
            }
        }
    }

    /// <summary>A client on an address of its own that counts the answers to its sign-ups.</summary>
    private sealed class WaveClient : LoopbackPeer
    {
        private int answers;
        private int accepted;

        public WaveClient(string address)
        {
            if (!Manager.Start(IPAddress.Parse(address), IPAddress.IPv6Loopback, 0))
            {
                throw new InvalidOperationException("cannot bind " + address);
            }
        }

        public int Answers => Volatile.Read(ref answers);

        public int Accepted => Volatile.Read(ref accepted);

        public void Join(int port) => ConnectAsync(port, KEY).GetAwaiter().GetResult();

        public void SignUp(string name) => SendFirst(Frame(new ParsedMessage(MessageType.SignUp, name)));

        protected override void OnMessage(LiteNetPeer peer, ParsedMessage msg)
        {
            if (msg.Type == MessageType.SignUp)
            {
                Interlocked.Increment(ref answers);
                if (msg.Content?.Contains("\"OK\":true", StringComparison.Ordinal) == true)
                {
                    Interlocked.Increment(ref accepted);
                }
            }
        }
    }
}

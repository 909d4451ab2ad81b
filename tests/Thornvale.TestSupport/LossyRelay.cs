using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Thornvale.TestSupport;

/// <summary>
/// A UDP relay on 127.0.0.1 in front of one server port, for any number of clients (each gets a socket of its own
/// towards the server, so the server sees one address per client). Every datagram, either way, is dropped with the
/// given chance or held for a delay drawn between the bounds, by a seeded generator (the library's own loss simulation
/// is compiled out of its packaged build). Delays run on the clock the relay is given: a test's game clock holds
/// datagrams for game time, so the sockets never set the pace; without one they run on the wall clock.
/// </summary>
public sealed class LossyRelay : IDisposable
{
    private readonly IPEndPoint server;
    private readonly Socket front = Bound();
    private readonly Func<long> nowMs;
    private readonly double loss;
    private readonly int minDelayMs;
    private readonly int maxDelayMs;
    private readonly Random random;
    private readonly object gate = new();
    private readonly Dictionary<EndPoint, Socket> backs = [];
    private readonly PriorityQueue<Datagram, (long Due, long Order)> held = new();
    private readonly List<Thread> threads = [];
    private long order;
    private volatile bool running = true;
    private volatile bool dropToClients;

    private readonly record struct Datagram(Socket Via, EndPoint To, byte[] Bytes);

    public LossyRelay(int serverPort, double loss, int minDelayMs, int maxDelayMs, int seed, Func<long>? nowMs = null)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        this.loss = loss;
        this.minDelayMs = minDelayMs;
        this.maxDelayMs = maxDelayMs;
        if (nowMs is null)
        {
            var wall = Stopwatch.StartNew();
            nowMs = () => wall.ElapsedMilliseconds;
        }

        this.nowMs = nowMs;
        random = new Random(seed);
        Run(() => Receive(front, null));
        Run(Deliver);
    }

    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    public int Dropped { get; private set; }

    /// <summary>While set, everything the server sends is dropped (a client that never acknowledges), whatever the chance.</summary>
    public bool DropToClients
    {
        get => dropToClients;
        set => dropToClients = value;
    }

    public int Relayed { get; private set; }

    /// <summary>Datagrams held for their delay now.</summary>
    public int InFlight { get { lock (gate) { return held.Count; } } }

    private void Run(ThreadStart body)
    {
        var thread = new Thread(body) { IsBackground = true, Name = "lossy relay" };
        lock (threads)
            threads.Add(thread);
        thread.Start();
    }

    /// <summary>Reads one socket: the front one (from clients, <paramref name="client"/> null) or a client's own one
    /// towards the server.</summary>
    private void Receive(Socket socket, EndPoint? client)
    {
        var buffer = new byte[65536];
        while (running)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int count;
            try
            {
                count = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException) when (running)
            {
                // A port that went away answers with an error on Linux; the socket stays usable.
                continue;
            }
            catch (Exception) when (!running)
            {
                return;
            }

            lock (gate)
            {
                Datagram d;
                if (client is null)
                {
                    if (!backs.TryGetValue(from, out var back))
                    {
                        back = Bound();
                        backs[from] = back;
                        var owner = from;
                        Run(() => Receive(back, owner));
                    }

                    d = new Datagram(back, server, buffer[..count]);
                }
                else
                {
                    d = new Datagram(front, client, buffer[..count]);
                }

                if ((client is not null && DropToClients) || random.NextDouble() < loss)
                {
                    Dropped++;
                    continue;
                }

                held.Enqueue(d, (nowMs() + random.Next(minDelayMs, maxDelayMs + 1), order++));
            }
        }
    }

    private void Deliver()
    {
        var due = new List<Datagram>();
        while (running)
        {
            lock (gate)
            {
                long now = nowMs();
                while (held.TryPeek(out var d, out var at) && at.Due <= now)
                {
                    held.Dequeue();
                    due.Add(d);
                }

                Relayed += due.Count;
            }

            foreach (var d in due)
            {
                try
                {
                    d.Via.SendTo(d.Bytes, d.To);
                }
                catch (SocketException)
                {
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
            }

            due.Clear();
            Thread.Sleep(1);
        }
    }

    private static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    public void Dispose()
    {
        running = false;
        front.Close();
        lock (gate)
        {
            foreach (var back in backs.Values)
                back.Close();
        }

        Thread[] all;
        lock (threads)
            all = [.. threads];
        foreach (var t in all)
            t.Join(1000);
    }
}

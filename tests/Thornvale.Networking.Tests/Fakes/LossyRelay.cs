/*
 * Two receiving threads and one sending thread carry datagrams between a client and a server,
 * losing some and holding back the rest. Pump reads a socket, draws for loss, then for a delay,
 * and puts the survivor into a queue ordered by due time; Deliver takes the earliest entry once
 * its time has come and sends it. The queue, the random source, the client address and both
 * counters are changed only under the gate, which also serves as the wake-up signal between the
 * threads. The threads start in the constructor and end through Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Thornvale.Networking.Tests.Fakes;

/// <summary>
/// A UDP relay on 127.0.0.1 between one client and a server that drops and delays datagrams, because
/// the library's own loss simulation is compiled out of its packaged build.
/// </summary>
internal sealed class LossyRelay : IDisposable
{
    /// <summary>
    /// The client talks to this socket and the server sees the other one. Replies therefore leave
    /// through the front socket, so the client gets them from the address it sent to.
    /// </summary>
    private readonly Socket front = Bind();
    private readonly Socket back = Bind();
    private readonly IPEndPoint server;
    private readonly double loss;
    private readonly int minDelayMs;
    private readonly int maxDelayMs;
    private readonly Random random;
    /// <summary>
    /// The priority is the due time in milliseconds on the clock, so a datagram with a short delay
    /// can overtake one received earlier with a long delay.
    /// </summary>
    private readonly PriorityQueue<(Socket Via, EndPoint To, byte[] Data), long> due = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly object gate = new();
    private readonly List<Thread> threads = [];
    /// <summary>
    /// Null until the client's first datagram arrives, and then the sender of its latest one.
    /// Without it a datagram from the server has nowhere to go.
    /// </summary>
    private EndPoint? client;
    private volatile bool running = true;

    public LossyRelay(int serverPort, double loss, int minDelayMs, int maxDelayMs, int seed)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        this.loss = loss;
        this.minDelayMs = minDelayMs;
        this.maxDelayMs = maxDelayMs;
        // A seed repeats the sequence of draws, but thread timing still decides which datagram
        // gets which draw.
        random = new Random(seed);
        Start(() => Pump(front, fromClient: true));
        Start(() => Pump(back, fromClient: false));
        Start(Deliver);
    }

    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    public int Dropped { get; private set; }

    public int Forwarded { get; private set; }

    public void Dispose()
    {
        // Must be cleared before the sockets close: the exception filters in the threads read it
        // to tell a shutdown from a passing socket error.
        running = false;
        front.Close();
        back.Close();
        lock (gate)
        {
            Monitor.PulseAll(gate);
        }

        foreach (var thread in threads)
        {
            thread.Join(1000);
        }
    }

    private void Start(ThreadStart body)
    {
        var thread = new Thread(body) { IsBackground = true, Name = "lossy relay" };
        threads.Add(thread);
        thread.Start();
    }

    private void Pump(Socket socket, bool fromClient)
    {
        byte[] buffer = new byte[65536];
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
                // A socket error while running, such as a reset reported because the other side's
                // port is closed, costs one receive and must not end the thread.
                continue;
            }
            catch (Exception) when (!running)
            {
                return;
            }

            lock (gate)
            {
                if (fromClient)
                {
                    client = from;
                }

                // The draw lies in [0, 1), so a loss of 0 drops nothing and a loss of 1 drops
                // everything.
                if (random.NextDouble() < loss)
                {
                    Dropped++;
                    continue;
                }

                EndPoint? to = fromClient ? server : client;
                if (to is null)
                {
                    continue;
                }

                // The upper bound of Next is exclusive, hence the + 1: limits of 20 and 20 give a
                // delay of exactly 20 ms.
                long at = clock.ElapsedMilliseconds + random.Next(minDelayMs, maxDelayMs + 1);
                // The range on the array makes a copy, which the queue needs because the next
                // receive overwrites the buffer.
                due.Enqueue((fromClient ? back : front, to, buffer[..count]), at);
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Deliver()
    {
        while (running)
        {
            (Socket Via, EndPoint To, byte[] Data) next;
            lock (gate)
            {
                if (!due.TryPeek(out next, out long at))
                {
                    Monitor.Wait(gate, 50);
                    continue;
                }

                long wait = at - clock.ElapsedMilliseconds;
                if (wait > 0)
                {
                    // A pulse from Pump ends this wait early. The loop then peeks again, since the
                    // new datagram may be due before the one waited for.
                    Monitor.Wait(gate, (int)wait);
                    continue;
                }

                due.Dequeue();
                Forwarded++;
            }

            try
            {
                // Sent outside the gate, so a slow send does not hold up the receiving threads.
                next.Via.SendTo(next.Data, next.To);
            }
            catch (Exception) when (!running)
            {
                return;
            }
            catch (SocketException)
            {
            }
        }
    }

    private static Socket Bind()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }
}

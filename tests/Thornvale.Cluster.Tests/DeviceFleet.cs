using System.Diagnostics;
using System.Net;
using Thornvale.TestSupport.Devices;

namespace Thornvale.Cluster.Tests;

/// <summary>
/// Players' devices on the devices host: one thread in its namespace makes their sockets and steps them every
/// millisecond or so, starting one more every <c>stagger</c> seconds. Each new account signs up through the node it
/// is given and queues for quick games.
/// </summary>
internal sealed class DeviceFleet : IDisposable
{
    private readonly Thread thread;
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource<IReadOnlyList<PacedDevice>> made = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public DeviceFleet(NetnsLab lab, string host, IReadOnlyList<IPEndPoint> socials, int count, double stagger = 0.4)
    {
        thread = new Thread(() =>
        {
            var devices = new List<PacedDevice>();
            try
            {
                NamespaceThread.Enter(lab.Ns(host));
                for (int i = 0; i < count; i++)
                {
                    // Its own node first, the others to sign in through when that one goes.
                    var order = Enumerable.Range(0, socials.Count).Select(k => socials[(i + k) % socials.Count]).ToList();
                    devices.Add(new PacedDevice(lab.Address(host), order[0], NodeProcess.KEY, null, i, think: 0.2, name: "Player" + i, quick: true, fallbacks: order[1..]));
                }
                made.SetResult(devices);
                while (!stop.IsCancellationRequested)
                {
                    double now = clock.Elapsed.TotalSeconds;
                    // One device more every stagger: they queue in the order they were given their nodes.
                    for (int i = 0; i < devices.Count && i * stagger <= now; i++)
                        devices[i].Step(now);
                    Thread.Sleep(1);
                }
            }
            catch (Exception e)
            {
                made.TrySetException(e);
            }
            finally
            {
                foreach (var d in devices)
                    d.Dispose();
            }
        }) { IsBackground = true, Name = "devices" };
        thread.Start();
        lab.OnDispose(Dispose);
        Devices = made.Task.WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
    }

    /// <summary>The devices' clock, in seconds (the times they note are on it).</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Read from other threads only for counts and checks; the fleet's thread owns them.</summary>
    public IReadOnlyList<PacedDevice> Devices { get; }

    /// <summary>Waits (bounded) until <paramref name="condition"/> holds, looking every 100 ms.</summary>
    public static bool Until(Func<bool> condition, double seconds)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > seconds)
                return false;
            Thread.Sleep(100);
        }

        return true;
    }

    private bool disposed;

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        stop.Cancel();
        thread.Join(10_000);
        stop.Dispose();
    }
}

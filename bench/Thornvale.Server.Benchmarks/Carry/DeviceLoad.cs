using Thornvale.TestSupport.Devices;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Thornvale.Server.Persistence;
using Security = Thornvale.Server.Security;

namespace Thornvale.Server.Benchmarks.Carry;

/// <summary>
/// Many devices stepped by a few load threads, each thread looping over its share every millisecond or as fast as
/// it gets round. Devices come in at a bounded rate so that sign-ins and room starts do not arrive as one flood.
/// </summary>
internal sealed class DeviceLoad : IDisposable
{
    private readonly List<PacedDevice> devices;
    private readonly List<Thread> threads = [];
    private readonly CancellationTokenSource stop = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long loops;

    public DeviceLoad(IReadOnlyList<string> tokens, IReadOnlyList<IPEndPoint> socials, IPAddress local, string key, double think, int threadCount, double perSecond)
    {
        devices = [.. tokens.Select((t, i) => new PacedDevice(local, socials[i % socials.Count], key, t, i, think))];
        for (int w = 0; w < threadCount; w++)
        {
            int first = w;
            var thread = new Thread(() => Loop(first, threadCount, perSecond)) { IsBackground = true, Name = "devices " + w };
            threads.Add(thread);
            thread.Start();
        }
    }

    public IReadOnlyList<PacedDevice> Devices => devices;

    /// <summary>Loops over all devices made by all threads so far (for the time one loop takes).</summary>
    public long Loops => Interlocked.Read(ref loops);

    public int ThreadCount => threads.Count;

    private void Loop(int first, int step, double perSecond)
    {
        while (!stop.IsCancellationRequested)
        {
            double seconds = clock.Elapsed.TotalSeconds;
            // Device i starts at i / perSecond seconds.
            int started = (int)Math.Min(devices.Count, seconds * perSecond);
            for (int i = first; i < started; i += step)
                devices[i].Step(seconds);
            Interlocked.Increment(ref loops);
            Thread.Sleep(1);
        }
    }

    /// <summary>Accounts with live tokens, written to the store before the servers start, one per device.</summary>
    public static async Task<List<string>> SeedAccountsAsync(StoreOptions options, int count, string prefix)
    {
        await using var store = await ServerStore.OpenAsync(options, TimeProvider.System);
        var tokens = new List<string>(count);
        var code = new ColourCodeHash(RandomNumberGenerator.GetBytes(16), RandomNumberGenerator.GetBytes(32), 1000);
        for (int i = 0; i < count; i++)
        {
            string token = Security.SessionTokens.NewToken();
            _ = await store.CreateAccountAsync(new NewAccount(prefix + i, code, Security.SessionTokens.Hash(token), DateTimeOffset.UtcNow.AddDays(2), 0))
                ?? throw new InvalidOperationException("an account was not made");
            tokens.Add(token);
        }

        return tokens;
    }

    public void Dispose()
    {
        stop.Cancel();
        foreach (var t in threads)
            t.Join();
        foreach (var d in devices)
            d.Dispose();
        stop.Dispose();
    }
}

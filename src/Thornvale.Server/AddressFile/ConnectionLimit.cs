using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;
using Thornvale.Server.Hosting;

namespace Thornvale.Server.AddressFile;

/// <summary>
/// Caps the HTTP connections open at once, in all and per address, before a connection costs more than its socket:
/// one over either cap is closed at once. Idle connections would otherwise hold the process's descriptors until
/// nothing else (the UDP roles, the database, the log) could open one. Refusals are logged a few per interval.
/// </summary>
internal sealed class ConnectionLimit : IDisposable
{
    /// <summary>Descriptors always left for everything else the process opens.</summary>
    public const int RESERVED_DESCRIPTORS = 512;

    private readonly int perAddress;
    private readonly ConcurrentDictionary<IPAddress, int> byAddress = new();
    private readonly ThrottledLog refusedFull;
    private readonly ThrottledLog refusedAddress;
    private int open;

    public ConnectionLimit(int total, int perAddress, ILogger logger)
    {
        Total = total;
        this.perAddress = perAddress;
        refusedFull = new ThrottledLog(logger, LogLevel.Warning, 5, TimeSpan.FromSeconds(10), "HTTP connections closed with all places taken");
        refusedAddress = new ThrottledLog(logger, LogLevel.Warning, 5, TimeSpan.FromSeconds(10), "HTTP connections closed with their address's places taken");
    }

    /// <summary>The total cap in force (the setting, or less where the descriptors are fewer).</summary>
    public int Total { get; }

    public int Open => Volatile.Read(ref open);

    /// <summary>The most connections that were open at once since the start (for measurements).</summary>
    public int Peak => Volatile.Read(ref peak);

    private int peak;

    /// <summary>The setting, lowered so that a full house still leaves <see cref="RESERVED_DESCRIPTORS"/> free.</summary>
    public static int Fit(int configured, long? descriptorLimit) =>
        descriptorLimit is { } limit ? (int)Math.Clamp(limit - RESERVED_DESCRIPTORS, 1, configured) : configured;

    /// <summary>The soft limit of open files of this process (Linux), or null where it cannot be read.</summary>
    public static long? DescriptorLimit()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    string[] fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    return long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft) ? soft : null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }

    /// <summary>The connection middleware: counts the connection for its lifetime, or closes it when a cap is full.</summary>
    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (!TryEnter(address, out var log, out string? why))
        {
            log.Write("social-address file: closed a connection from " + address + ": " + why);
            connection.Abort();
            return;
        }

        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Leave(address);
        }
    };

    private bool TryEnter(IPAddress address, out ThrottledLog log, out string? why)
    {
        log = refusedFull;
        if (Interlocked.Increment(ref open) > Total)
        {
            Interlocked.Decrement(ref open);
            why = Total + " connections are open, the most in all";
            return false;
        }

        int mine = byAddress.AddOrUpdate(address, 1, (_, n) => n + 1);
        if (mine > perAddress)
        {
            Leave(address);
            log = refusedAddress;
            why = perAddress + " connections from it are open, the most from one address";
            return false;
        }

        for (int now = Volatile.Read(ref open), seen = Volatile.Read(ref peak); now > seen; seen = Volatile.Read(ref peak))
        {
            if (Interlocked.CompareExchange(ref peak, now, seen) == seen)
                break;
        }

        why = null;
        return true;
    }

    private void Leave(IPAddress address)
    {
        Interlocked.Decrement(ref open);
        if (byAddress.AddOrUpdate(address, 0, (_, n) => n - 1) <= 0)
        {
            // Forgotten once idle, so that many addresses seen once do not pile up; a race here only costs a recount.
            byAddress.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
        }
    }

    public void Dispose()
    {
        refusedFull.Dispose();
        refusedAddress.Dispose();
    }
}

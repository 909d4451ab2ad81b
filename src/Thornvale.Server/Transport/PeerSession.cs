using System.Diagnostics;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Hosting;

namespace Thornvale.Server.Transport;

/// <summary>
/// One connected client: its rate limits, its ordered queue of requests and who it is once its token
/// was accepted. The account fields are touched only by the peer's own worker, one request at a time.
/// </summary>
public sealed class PeerSession
{
    private const double DROP_LOG_SECONDS = 5;

    private readonly object gate = new();
    private readonly Queue<ParsedMessage> waiting = new();
    private readonly RateBucket messages;
    private readonly AddressShare share;
    private readonly int maxQueued;
    private bool draining;
    private int overloaded;
    private readonly int[] dropped = new int[Enum.GetValues<DropReason>().Length];
    private readonly long[] lastDropLog = new long[Enum.GetValues<DropReason>().Length];

    internal PeerSession(int id, string address, IPeerLink link, LimitSettings limits, AddressShare share)
    {
        this.share = share;
        Link = link;
        Id = id;
        Address = address;
        messages = new RateBucket(limits.MessagesPerSecond, limits.MessageBurst);
        maxQueued = limits.MaxQueuedPerPeer;
    }

    internal IPeerLink Link { get; }

    public int Id { get; }

    /// <summary>The client's IP address (no port): what the lockout counts by.</summary>
    public string Address { get; }

    /// <summary>The account of the accepted token; null until then and after a refused one.</summary>
    public long? AccountId { get; internal set; }

    /// <summary>The hash of the accepted token (never the token itself).</summary>
    public byte[]? TokenHash { get; internal set; }

    public bool IsAuthenticated => AccountId is not null;

    public bool IsConnected => Link.IsConnected;

    public override string ToString() => "peer " + Id + " (" + Address + ")";

    internal void SignIn(long accountId, byte[] tokenHash)
    {
        AccountId = accountId;
        TokenHash = tokenHash;
    }

    internal void SignOut()
    {
        AccountId = null;
        TokenHash = null;
    }

    /// <summary>True the first time only: the caller disconnects the peer for something it did, and logs why once.</summary>
    internal bool MarkForDisconnect() => Interlocked.Exchange(ref overloaded, 1) == 0;

    /// <summary>Takes one message from the peer's allowance; false means: drop it.</summary>
    internal bool TryAdmit()
    {
        lock (gate)
        {
            return messages.TryTake();
        }
    }

    /// <summary>Takes one request that costs a colour-code hash from the address's allowance; false means: refuse it.</summary>
    public bool TryAdmitCostly() => share.TryTakeCostly();

    internal AddressShare Share => share;

    /// <summary>Queues a request; true when the caller must start draining the queue.</summary>
    internal bool TryEnqueue(ParsedMessage msg, out bool startDrain)
    {
        lock (gate)
        {
            startDrain = false;
            if (waiting.Count >= maxQueued)
            {
                return false;
            }

            waiting.Enqueue(msg);
            if (!draining)
            {
                draining = true;
                startDrain = true;
            }

            return true;
        }
    }

    /// <summary>Forgets what is queued after a worker fault, so that the next message starts a new worker.</summary>
    internal void ResetQueue()
    {
        lock (gate)
        {
            waiting.Clear();
            draining = false;
        }
    }

    /// <summary>The next queued request, or null (and the drain ends) when there is none.</summary>
    internal ParsedMessage? NextQueued()
    {
        lock (gate)
        {
            if (waiting.Count == 0)
            {
                draining = false;
                return null;
            }

            return waiting.Dequeue();
        }
    }

    /// <summary>
    /// Counts a dropped message; returns the count to log now (the first drop of a reason at once, then
    /// a sum at most every few seconds), else 0, so a flood cannot flood the log as well.
    /// </summary>
    internal int CountDrop(DropReason reason)
    {
        int r = (int)reason;
        lock (gate)
        {
            dropped[r]++;
            long now = Stopwatch.GetTimestamp();
            if (lastDropLog[r] != 0 && Stopwatch.GetElapsedTime(lastDropLog[r], now).TotalSeconds < DROP_LOG_SECONDS)
            {
                return 0;
            }

            lastDropLog[r] = now;
            int count = dropped[r];
            dropped[r] = 0;
            return count;
        }
    }
}

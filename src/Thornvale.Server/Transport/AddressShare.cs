using Thornvale.Server.Hosting;

namespace Thornvale.Server.Transport;

/// <summary>
/// What all peers from one address share: their count, and the allowance of requests that cost a
/// colour-code hash, so that reconnecting never buys a fresh allowance.
/// </summary>
internal sealed class AddressShare(LimitSettings limits)
{
    private readonly RateBucket costly = new(limits.CostlyPerMinute / 60.0, limits.CostlyPerMinute);
    private int peers;

    public int Peers => Volatile.Read(ref peers);

    public void Join() => Interlocked.Increment(ref peers);

    public void Leave() => Interlocked.Decrement(ref peers);

    public bool TryTakeCostly()
    {
        lock (costly)
        {
            return costly.TryTake();
        }
    }
}

using System.Diagnostics;

namespace Thornvale.Server.Transport;

/// <summary>
/// A token bucket on the monotonic clock: <c>burst</c> at once, then <c>perSecond</c>. Not thread-safe;
/// each bucket belongs to one peer and is used under that peer's lock or on its ordered worker.
/// </summary>
public sealed class RateBucket
{
    private readonly double perSecond;
    private readonly double burst;
    private double tokens;
    private long last = Stopwatch.GetTimestamp();

    public RateBucket(double perSecond, double burst)
    {
        this.perSecond = perSecond;
        this.burst = burst;
        tokens = burst;
    }

    public bool TryTake()
    {
        long now = Stopwatch.GetTimestamp();
        tokens = Math.Min(burst, tokens + Stopwatch.GetElapsedTime(last, now).TotalSeconds * perSecond);
        last = now;
        if (tokens < 1)
        {
            return false;
        }

        tokens -= 1;
        return true;
    }
}

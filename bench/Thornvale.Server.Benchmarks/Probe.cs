using System.Diagnostics;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Server.Benchmarks;

/// <summary>The well-behaved client's part: a cheap request (the prices, which checks the account) every 60 ms, one in
/// flight: inside a peer's allowance of 20 a second.</summary>
internal static class Probe
{
    private const int EVERY_MS = 60;
    private const int UNANSWERED_MS = 5000;

    /// <summary>Round trips in milliseconds for the given time, and how many had no answer within 5 s.</summary>
    public static async Task<(double[] Times, int Unanswered)> RunAsync(BenchClient client, double seconds, Action tick)
    {
        var times = new List<double>();
        int unanswered = 0;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            var clock = Stopwatch.StartNew();
            var ask = client.AskAsync(MessageType.GetPrices, "");
            if (await Task.WhenAny(ask, Task.Delay(UNANSWERED_MS)) == ask)
            {
                await ask;
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            else
            {
                // Still one in flight: a late answer must not be taken for the next one's.
                unanswered++;
                try
                {
                    await ask;
                }
                catch (TimeoutException)
                {
                }
            }

            tick();
            int rest = EVERY_MS - (int)clock.ElapsedMilliseconds;
            if (rest > 0)
            {
                await Task.Delay(rest);
            }
        }

        return ([.. times], unanswered);
    }
}

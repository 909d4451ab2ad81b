using System.Diagnostics;
using Thornvale.Engine;

namespace Thornvale.TestSupport;

/// <summary>Frames of a headless world while its sockets run for real: each frame advances the host's chosen game
/// time and leaves the sockets a millisecond of wall time.</summary>
public static class Stepping
{
    static Stepping() => ThreadPoolFloor.Raise();

    /// <summary>Steps frames until the condition holds; false when either limit passes first.</summary>
    public static bool Until(HeadlessHost host, Func<bool> condition, double gameSeconds, double wallSeconds)
    {
        var wall = Stopwatch.StartNew();
        double end = host.World.Time.TotalTimeExact + gameSeconds;
        while (!condition())
        {
            if (host.World.Time.TotalTimeExact >= end || wall.Elapsed.TotalSeconds >= wallSeconds)
            {
                return false;
            }

            host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Runs frames for a span of game time.</summary>
    public static void Run(HeadlessHost host, double gameSeconds)
    {
        double end = host.World.Time.TotalTimeExact + gameSeconds;
        while (host.World.Time.TotalTimeExact < end)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }
}

/*
 * Runs either the HUD flood or two connection measurements, chosen by the first argument.
 * RoundTrip connects a headless host to an EchoServer and times each message until its echo raises
 * receivedMessage. Allocations needs no connection: it passes the encode and decode steps to
 * Report, which prints bytes and time per message. Numbers on the command line are parsed with the
 * invariant culture, and a malformed one throws.
 */
using System.Diagnostics;
using System.Globalization;
using Thornvale.Benchmarks;
using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

// Figures for the connection manager: loopback round trip and bytes allocated per message; or, with "flood",
// the worst frame of a match's HUD while a game server floods it.
// Run with: dotnet run -c Release --project bench/Thornvale.Benchmarks [round trips]
//      or:  dotnet run -c Release --project bench/Thornvale.Benchmarks flood [messages per flood]
if (args is ["flood", ..])
{
    Flood.RunAll(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000);
    return;
}

int trips = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
RoundTrip(trips);
Allocations();

static void RoundTrip(int trips)
{
    const string key = "bench";
    using var server = new EchoServer(key);
    using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1f / 60f, ThrowOnComponentErrors = true });
    host.World.Settings.SetString(NetworkSettings.CONNECTION_KEY_KEY, key);
    host.World.Credentials.Set(NetworkLogic.TOKEN_KEY, "bench-token");
    var net = new GameObject("NetworkLogic").AddComponent<NetworkLogic>();
    bool authenticated = false;
    int received = 0;
    net.connectionChanged += (_, a) => authenticated = a;
    net.receivedMessage += _ => received++;
    net.SOCIAL_SERVER_IP = "127.0.0.1";
    net.SOCIAL_SERVER_PORT = server.Port;
    net.ConnectSocial();
    var wall = Stopwatch.StartNew();
    // Authentication happens only while the host is stepped, so the loop keeps stepping, for at
    // most 10 s.
    while (!authenticated && wall.Elapsed.TotalSeconds < 10)
    {
        host.Step();
    }

    if (!authenticated)
    {
        Console.WriteLine("round trip: could not authenticate with the echo server");
        return;
    }

    var samples = new double[trips];
    var clock = new Stopwatch();
    // The first 200 trips are warm-up and are not recorded; trip 200 fills samples[0].
    for (int i = 0; i < trips + 200; i++)
    {
        // The count is read before sending, so the echo is noticed as any change from it. Only one
        // message is in flight at a time; if no echo comes within 2 s the trip is recorded at
        // about 2,000 ms.
        int before = received;
        clock.Restart();
        net.SendToServer(new ParsedMessage(MessageType.Chat, "round trip number " + i));

        // The frame loop polls continuously, as a busy game would.
        while (received == before && clock.Elapsed.TotalSeconds < 2)
        {
            host.Step();
        }

        if (i >= 200)
        {
            samples[i - 200] = clock.Elapsed.TotalMilliseconds;
        }
    }

    Array.Sort(samples);
    Console.WriteLine($"round trip SendToServer -> receivedMessage over loopback, {trips} trips: " +
        $"p50 {Percentile(samples, 0.50):F3} ms, p99 {Percentile(samples, 0.99):F3} ms, max {samples[^1]:F3} ms");
}

static void Allocations()
{
    const int n = 100_000;
    var chat = new ParsedMessage(MessageType.Chat, "good game, well played everyone");
    string tileJson = WireJson.Write(new GSTile { X = 12, Z = -3 });
    // The payloads to decode are built once here, so the decode figures contain no encoding cost.
    byte[] chatPayload = PayloadFraming.Frame(ServerMessaging.ToRaw(chat));
    byte[] tilePayload = PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(MessageType.PickTileToMove, tileJson)));

    Report("encode Chat (escape, envelope, frame)", n, () =>
        PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(chat.Type, ServerMessaging.EscapeContent(chat.Content)))));
    Report("decode Chat (unframe, envelope)", n, () => ServerMessaging.ReadMessage(PayloadFraming.ReadText(chatPayload)));
    Report("encode PickTileToMove (JSON, escape, envelope, frame)", n, () =>
        PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(MessageType.PickTileToMove,
            ServerMessaging.EscapeContent(WireJson.Write(new GSTile { X = 12, Z = -3 }))))));
    Report("decode PickTileToMove (unframe, envelope, JSON)", n, () =>
        WireJson.TryRead<GSTile>(ServerMessaging.ReadMessage(PayloadFraming.ReadText(tilePayload))!.Content, out _, out _));
}

static void Report(string what, int n, Func<object?> op)
{
    // A thousand unmeasured calls let first-call costs such as JIT compilation and static
    // initialisation pass before counting starts.
    for (int i = 0; i < 1000; i++)
    {
        op();
    }

    // The Stopwatch created next falls inside this count, but one small object spread over 100,000
    // calls vanishes in the rounding.
    long before = GC.GetAllocatedBytesForCurrentThread();
    var clock = Stopwatch.StartNew();
    for (int i = 0; i < n; i++)
    {
        op();
    }

    clock.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    // Milliseconds times 1,000 over n gives microseconds: 50 ms for 100,000 calls prints 0.50 us.
    Console.WriteLine($"{what}: {(double)bytes / n:F0} bytes allocated, {clock.Elapsed.TotalMilliseconds * 1000 / n:F2} us per message");
}

// Expects an ascending, non-empty array. For 5,000 samples p = 0.99 picks index 4950; the Min
// keeps p = 1 from running past the end.
static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

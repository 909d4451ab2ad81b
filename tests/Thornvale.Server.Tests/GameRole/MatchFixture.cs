using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.GameRole;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>
/// Matches of the game role on a real store, stepped by the test: the clock moves one frame at a time and the
/// directory plays every match up to it. Each seat with an account has a link that keeps what it was sent.
/// </summary>
internal sealed class MatchFixture : IAsyncDisposable
{
    private readonly TestStore store;

    private MatchFixture(TestStore store, ServerSettings settings, LogCapture log)
    {
        this.store = store;
        Settings = settings;
        Log = log;
        Directory = new MatchDirectory(store.Store, settings, store.Clock, log.CreateLogger("game"));
    }

    public ServerSettings Settings { get; }

    public LogCapture Log { get; }

    public MatchDirectory Directory { get; }

    public IServerStore Store => store.Store;

    public ManualClock Clock => store.Clock;

    public double Frame => Settings.Match.FrameMilliseconds / 1000.0;

    public static Task<MatchFixture> OpenAsync(Action<ServerSettings>? configure = null, string backend = TestStore.SQLITE) =>
        OpenAsync(configure, () => TestStore.OpenAsync(backend));

    /// <summary>Matches on a database of the test's own (one it may stop).</summary>
    public static Task<MatchFixture> OpenAsync(StoreOptions database, Action<ServerSettings>? configure = null) =>
        OpenAsync(configure, () => TestStore.OpenAsync(database));

    private static async Task<MatchFixture> OpenAsync(Action<ServerSettings>? configure, Func<Task<TestStore>> open)
    {
        var settings = new ServerSettings();
        settings.Match.Threads = 0;
        // The gold figures of the test server (TestServer), so that a match here and one there pay alike.
        settings.Gold.Starting = 50;
        settings.Gold.Win = 30;
        settings.Gold.Play = 5;
        configure?.Invoke(settings);
        settings.Validate();
        return new MatchFixture(await open(), settings, new LogCapture());
    }

    public async Task<Account> NewAccountAsync(string name, int gold = 0) => (await store.NewAccountAsync(name, gold)).Account;

    /// <summary>A match of the given seats; every account seat is connected to a link that records its messages.</summary>
    public Task<(ServerMatch Match, List<ParsedMessage>[] Inboxes)> CreateAsync(int board, params SeatPlan[] seats) =>
        CreateAsync(board, null, seats);

    public async Task<(ServerMatch Match, List<ParsedMessage>[] Inboxes)> CreateAsync(int board, int? seed, params SeatPlan[] seats)
    {
        var spec = new MatchPlan(board, seats);
        var match = seed is { } s ? await Directory.CreateMatchAsync(spec, s) : await Directory.CreateMatchAsync(spec);
        var inboxes = new List<ParsedMessage>[seats.Length];
        for (int i = 0; i < seats.Length; i++)
        {
            var inbox = inboxes[i] = [];
            if (!seats[i].IsBot)
                Connect(match, i, inbox);
        }

        return (match, inboxes);
    }

    public static object Connect(ServerMatch match, int seat, List<ParsedMessage> inbox)
    {
        var owner = new object();
        match.Post(m => m.Connect(seat, owner, msg =>
        {
            lock (inbox)
                inbox.Add(msg);
        }));
        return owner;
    }

    /// <summary>Moves the clock one frame and plays it.</summary>
    public void Tick()
    {
        Clock.Advance(TimeSpan.FromMilliseconds(Settings.Match.FrameMilliseconds));
        Directory.Pump();
    }

    /// <summary>Plays frames until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass; each
    /// frame <paramref name="act"/> may decide for the people.</summary>
    public bool RunUntil(Func<bool> done, double seconds, Action? act = null)
    {
        for (double t = 0; t < seconds; t += Frame)
        {
            if (done())
                return true;
            act?.Invoke();
            Tick();
        }

        return done();
    }

    public async ValueTask DisposeAsync()
    {
        await Directory.DisposeAsync();
        await store.DisposeAsync();
    }
}

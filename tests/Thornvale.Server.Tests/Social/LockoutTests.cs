using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Social;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;
using static Thornvale.Server.Tests.Social.AccountFlowTests;

namespace Thornvale.Server.Tests.Social;

/// <summary>The log-in lockout under attack: guesses sent all at once, from many addresses and nodes, and look-alike names.</summary>
public sealed class LockoutTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Guesses_sent_at_once_from_eight_addresses_get_no_more_than_the_limit_checked(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, new Dictionary<string, string?>
        {
            ["Server:Limits:CostlyPerMinute"] = "100",
            ["Server:Limits:MaxConcurrentRequests"] = "256",
            ["Server:Security:HashingQueue"] = "256",
        });
        string code;
        using (var owner = new GameClient(server).Connect())
        {
            code = owner.Ask<StatusResponse>(MessageType.SignUp, "Target").Data!;
        }

        string wrong = code == "1b1b1b1b" ? "2r2r2r2r" : "1b1b1b1b";
        var listener = server.App.Social!.Listener;
        var peers = Enumerable.Range(0, 64).Select(i =>
        {
            var link = new RecordingLink();
            return (Link: link, Session: listener.Attach(50_000 + i, "10.9.0." + (i % 8), link));
        }).ToList();

        // All at once, each guess on a peer of its own; the right code comes last.
        await Task.WhenAll(peers.Select(p => Task.Run(() => listener.Receive(p.Session, RecordingLink.Frame(MessageType.Login, Login("target", wrong))))));
        Assert.True(RawPeer.Wait(() => peers.All(p => p.Link.Of(MessageType.Login).Count == 1), 60));
        var right = peers[0];
        listener.Receive(right.Session, RecordingLink.Frame(MessageType.Login, Login("Target", code)));
        Assert.True(RawPeer.Wait(() => right.Link.Of(MessageType.Login).Count == 2, 30));

        var answers = peers.SelectMany(p => p.Link.Of(MessageType.Login)).Select(c => WireJson.TryRead<StatusResponse>(c, out var r) ? r!.Message : c).ToList();
        Assert.Equal(5, answers.Count(m => m == SocialHandlers.WRONG_LOGIN));
        Assert.Equal(60, answers.Count(m => m!.StartsWith("Too many failed log-ins.", StringComparison.Ordinal)));
        // The right code, sent last, finds the name locked (the answers above are in peer order, not in time order).
        var last = right.Link.Of(MessageType.Login)[1];
        Assert.StartsWith("Too many failed log-ins.", WireJson.TryRead<StatusResponse>(last, out var lastAnswer) ? lastAnswer!.Message : last);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Nodes_sharing_one_database_let_no_more_than_the_limit_through_together(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        await using var second = await ServerStore.OpenAsync(t.Options, t.Clock);
        var rule = new LockoutRule(5, 1000, TimeSpan.FromMinutes(10), TimeSpan.FromMinutes(10));
        var attempts = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() =>
            (i % 2 == 0 ? t.Store : second).BeginLoginAttemptAsync("Shared", "10.8.0." + i, rule))));

        Assert.Equal(5, attempts.Count(a => !a.IsLocked));
        Assert.All(attempts.Where(a => a.IsLocked), a => Assert.Equal(t.Clock.GetUtcNow().AddMinutes(10), a.LockedUntil));

        // The right code on a later attempt takes that attempt back and forgets the name's failures.
        t.Clock.Advance(TimeSpan.FromMinutes(10));
        var next = await second.BeginLoginAttemptAsync("shared", "10.8.0.1", rule);
        await second.LoginSucceededAsync(next.Id!.Value, "shared");
        Assert.Equal(0, (await t.Store.CountFailedLoginsAsync("SHARED", "10.8.0.1", DateTimeOffset.MinValue)).ByName);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Names_whose_keys_share_their_start_keep_counts_of_their_own(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = new GameClient(server).Connect();

        // Each of these characters normalises to 18: the keys share far more than their first 64 characters.
        const string victim = "ﷺﷺﷺﷺﷺ", lookAlike = "ﷺﷺﷺﷺx";
        Assert.True(AccountNames.Key(victim).Length > 64 && AccountNames.Key(victim)[..64] == AccountNames.Key(lookAlike)[..64]);
        var victimCode = client.Ask<StatusResponse>(MessageType.SignUp, victim).Data!;
        var ownCode = client.Ask<StatusResponse>(MessageType.SignUp, lookAlike).Data!;
        string wrong = victimCode == "1b1b1b1b" ? "2r2r2r2r" : "1b1b1b1b";
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(SocialHandlers.WRONG_LOGIN, client.Ask<StatusResponse>(MessageType.Login, Login(victim, wrong)).Message);
        }

        // Logging in to the look-alike clears nothing of the victim's count, and the victim's lock leaves it alone.
        Assert.True(client.Ask<StatusResponse>(MessageType.Login, Login(lookAlike, ownCode)).OK);
        Assert.Equal(SocialHandlers.WRONG_LOGIN, client.Ask<StatusResponse>(MessageType.Login, Login(victim, wrong)).Message);
        Assert.StartsWith("Too many failed log-ins.", client.Ask<StatusResponse>(MessageType.Login, Login(victim, victimCode)).Message);
        Assert.True(client.Ask<StatusResponse>(MessageType.Login, Login(lookAlike, ownCode)).OK);
    }
}

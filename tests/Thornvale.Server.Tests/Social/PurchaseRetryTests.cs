/*
 * Checks that a purchase is paid for once however often it is sent, and that one arriving during
 * shutdown still gets an answer. The request is text made of a board flag, an item number and,
 * optionally, the client's own id, joined by hyphens; "False-2-" and an id asks for pawn 2. The
 * first test sends it over real sockets, while the second feeds frames straight into the listener
 * to control what is queued when the stop begins. Both finish by asking the store, since a reply
 * alone does not show what was charged.
 */
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Social;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>Purchases a client retries with its own id, and purchases that come while the server stops.</summary>
public sealed class PurchaseRetryTests
{
    /// <summary>
    /// Runs the retry test once per store backend, since the memory of a purchase id has to hold in
    /// each.
    /// </summary>
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_purchase_sent_again_with_its_id_is_answered_as_done_and_paid_once(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var (buyer, buyerToken, _) = await ServerSeed.SignUpAsync(server, "Buyer");
        var (other, otherToken, _) = await ServerSeed.SignUpAsync(server, "Other");
        await ServerSeed.SetGoldAsync(server, buyer, 1000);
        await ServerSeed.SetGoldAsync(server, other, 1000);
        using var client = new RawPeer(buyerToken);
        Assert.True(client.Connect(server.SocialPort, TestServer.KEY));
        // The "N" format has no hyphens, so the id stays one piece in the hyphen-joined request.
        string id = Guid.NewGuid().ToString("N");

        var first = Read(client.Ask(MessageType.BuyPawnBoard, "False-2-" + id));
        var again = Read(client.Ask(MessageType.BuyPawnBoard, "False-2-" + id));
        Assert.True(first.OK && again.OK, first.Message + " / " + again.Message);
        // The second answer shows the price taken once: with 1000 gold and a price p it reads 1000
        // - p, where a second charge would give 1000 - 2p.
        Assert.Equal(1000 - server.App.Settings.Shop.Pawns[2], again.PlayerInfo!.Gold);
        Assert.Single(await server.Store.GetLedgerAsync(buyer), e => e.Reason == LedgerReason.Purchase);

        // Another account's purchase with the same id is its own; a malformed id or an old client's request is read as before.
        using var second = new RawPeer(otherToken);
        Assert.True(second.Connect(server.SocialPort, TestServer.KEY));
        Assert.Equal(1000 - server.App.Settings.Shop.Pawns[2], Read(second.Ask(MessageType.BuyPawnBoard, "False-2-" + id)).PlayerInfo!.Gold);
        // Without an id the server cannot know a retry, so the same item is refused as owned
        // rather than answered as done.
        Assert.Equal("You own this already.", Read(second.Ask(MessageType.BuyPawnBoard, "False-2")).Message);
        // The double hyphen is the separator followed by a minus sign: item -1 with a well-formed
        // id, which is read and then refused by name.
        Assert.Equal("There is no such item.", Read(second.Ask(MessageType.BuyPawnBoard, "False--1-" + Guid.NewGuid().ToString("N"))).Message);
        // A malformed id gets no reply at all, so the wait is cut to one second and the log line
        // proves that the request was read.
        Assert.Null(second.Ask(MessageType.BuyPawnBoard, "False-3-not-an-id", seconds: 1));
        Assert.True(server.Log.Has("not a purchase of the form"));
    }

    [Fact]
    public async Task Purchases_that_come_while_the_server_stops_are_refused_not_left_unanswered()
    {
        // The high limits keep thirty sign-ups and a run of purchases from being turned away for
        // their number, and the long grace period keeps the stop waiting for the queued work
        // instead of cutting it off.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Limits:MessageBurst"] = "1000",
            ["Server:Limits:CostlyPerMinute"] = "1000",
            ["Server:Limits:MaxQueuedPerPeer"] = "1000",
            ["Server:Security:ColourCodeIterations"] = "20000",
            ["Server:ShutdownGraceSeconds"] = "300",
        });
        var (buyer, token, _) = await ServerSeed.SignUpAsync(server, "Late");
        await ServerSeed.SetGoldAsync(server, buyer, 1000);
        var listener = server.App.Social!.Listener;
        // The sign-ups get a session of their own, so the purchases do not have to queue behind
        // them.
        var busy = listener.Attach(1, "127.0.0.31", new RecordingLink());
        var shopper = new RecordingLink();
        var session = listener.Attach(2, "127.0.0.32", shopper);
        listener.Receive(session, RecordingLink.Frame(MessageType.TokenAuth, token));
        // The session must be signed in before the stop begins, or the purchases would be refused
        // for another reason.
        Assert.True(RawPeer.Wait(() => shopper.Of(MessageType.TokenAuth).Count == 1, 10));

        // Slow sign-ups keep the stop waiting for them; the purchases come meanwhile.
        for (int i = 0; i < 30; i++)
        {
            listener.Receive(busy, RecordingLink.Frame(MessageType.SignUp, "Slow" + i));
        }

        // Left unawaited on purpose: the purchases have to arrive while the stop is still running.
        var stop = server.App.StopAsync();
        Assert.True(RawPeer.Wait(() => server.Log.Has("social role") && !listener.IsIdle, 10));
        // The game role stops first (its matches and their record); the social role begins refusing soon after.
        RawPeer.Wait(() => false, 0.6);
        for (int i = 0; i < 5; i++)
        {
            // Even turns ask for board 1 and odd ones for pawn 3, giving the pattern true, false,
            // true, false, true that the answers must repeat.
            listener.Receive(session, RecordingLink.Frame(MessageType.BuyPawnBoard, (i % 2 == 0 ? "True-1-" : "False-3-") + Guid.NewGuid().ToString("N")));
        }

        await stop;
        var answers = shopper.Of(MessageType.BuyPawnBoard).Select(Read).ToList();
        Assert.Equal(5, answers.Count);
        // The exact message sets this refusal apart from one for price or ownership.
        Assert.All(answers, a => Assert.Equal((false, SocialHandlers.STOPPING), (a.OK, a.Message)));
        Assert.Equal([true, false, true, false, true], answers.Select(a => a.IsBoard));
        Assert.Equal(1000, (await server.Store.FindAccountByIdAsync(buyer))!.Gold);
    }

    /// <summary>
    /// Throws with the raw content when the reply is missing or unreadable, so an unanswered
    /// purchase fails the test by showing what came instead.
    /// </summary>
    private static BuyPawnBoardVM Read(string? content) =>
        WireJson.TryRead<BuyPawnBoardVM>(content, out var reply) && reply is not null ? reply : throw new InvalidOperationException("no purchase reply: " + content);
}

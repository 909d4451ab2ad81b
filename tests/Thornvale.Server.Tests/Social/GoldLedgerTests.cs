/*
 * Runs the gold history request against a started test server and compares the answer with what
 * the store holds. Clients sign up, gold moves through purchases and direct store changes, and a
 * GoldLedger message with empty content then asks for the rows. The refusal and flood tests read
 * the server log as well, because a refused request gets no reply to inspect. The last test needs
 * no server and checks how SocialHandlers.ReasonOf maps a stored line to the reason sent to
 * players.
 */
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Social;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>The gold history through real sockets: the signed-in player's own ledger, and nothing for anyone else.</summary>
public sealed class GoldLedgerTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    /// <summary>
    /// Prices are indexed by item number, so board 1 costs 500 and pawn 1 costs 30. The expected
    /// balances below depend on these values and on the 600 starting gold.
    /// </summary>
    private static readonly Dictionary<string, string?> shop = new()
    {
        ["Server:Shop:BoardPrices"] = "0,500",
        ["Server:Shop:PawnPrices"] = "0, 30, 100",
        ["Server:Gold:Starting"] = "600",
    };

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task The_answer_is_the_players_ledger_newest_first_with_the_balance_of_its_newest_row(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, shop);
        using var client = GameClient.SignedUp(server, "Quinn");
        using var other = GameClient.SignedUp(server, "Rhea");
        // "False-1" buys pawn 1 and "True-1" buys board 1, so the balance goes 600, 570, 70, and
        // the bonus of 15 brings it to 85.
        Assert.True(client.Ask<BuyPawnBoardVM>(MessageType.BuyPawnBoard, "False-1").OK);
        Assert.True(client.Ask<BuyPawnBoardVM>(MessageType.BuyPawnBoard, "True-1").OK);
        var quinn = (await server.Store.FindAccountByNameAsync("Quinn"))!;
        var match = Guid.NewGuid();
        await server.Store.ChangeGoldAsync(quinn.Id, new GoldChange(LedgerReason.Bonus, 15, "bonus:t", match));
        // A second player's purchase, made last, would show up as the newest row if the answer
        // mixed accounts.
        Assert.True(other.Ask<BuyPawnBoardVM>(MessageType.BuyPawnBoard, "False-2").OK);

        var ledger = client.Ask<GoldLedgerVM>(MessageType.GoldLedger, "");

        var stored = await server.Store.GetRecentLedgerAsync(quinn.Id, 100);
        // Comparing ordered sequences checks the row order too. Times travel as Unix milliseconds
        // and match ids as 32 hex digits without dashes, null where the row has no match.
        Assert.Equal(
            stored.Select(l => (l.Entry.Amount, l.Entry.BalanceAfter, l.Entry.At.ToUnixTimeMilliseconds(), l.Entry.MatchId?.ToString("N"))),
            ledger.Rows!.Select(r => (r.Amount, r.BalanceAfter, r.At, r.MatchId)));
        Assert.Equal(["VideoBonus", "BoughtBoard", "BoughtPawn", "SignUp"], ledger.Rows!.Select(r => r.Reason));
        Assert.Equal((85, 85), (ledger.Balance, ledger.Rows![0].BalanceAfter));
        Assert.Equal(85, (await server.Store.FindAccountByIdAsync(quinn.Id))!.Gold);
    }

    [Fact]
    public async Task A_request_without_an_accepted_token_or_with_content_is_refused_and_the_peer_stays()
    {
        await using var server = await TestServer.StartAsync();
        using (var stranger = new GameClient(server).Connect())
        {
            Assert.True(stranger.GetsNoReply(MessageType.GoldLedger, ""));
            Assert.True(server.Log.Has("refused GoldLedger from peer"));
            // A rejected token must leave the peer as unauthorised as before, hence the same
            // request again afterwards.
            Assert.False(stranger.SignInWith("made-up-token"));
            Assert.True(stranger.GetsNoReply(MessageType.GoldLedger, ""));
        }

        using var client = GameClient.SignedUp(server, "Sami");
        // The request takes no argument, so even a harmless-looking "0" must be dropped. The text
        // doubles as the assertion message to show which input failed.
        foreach (string hostile in new[] { "0", "-1", "99999999999999999999", "{\"Account\":1}", "<b>all</b>", new string('9', 4000) })
        {
            Assert.True(client.GetsNoReply(MessageType.GoldLedger, hostile), hostile);
        }
        Assert.True(server.Log.Has("dropped GoldLedger from"));
        Assert.True(client.Net.IsConnected);
        Assert.Equal("SignUp", Assert.Single(client.Ask<GoldLedgerVM>(MessageType.GoldLedger, "").Rows!).Reason);
    }

    [Fact]
    public async Task A_flood_of_requests_is_cut_to_the_peers_rate()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Limits:MessagesPerSecond"] = "5",
            ["Server:Limits:MessageBurst"] = "10",
        });
        using var client = GameClient.SignedUp(server, "Tove");
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 300; i++)
        {
            client.Send(MessageType.GoldLedger, "");
        }
        int Answered() => client.Messages.Count(m => m.Type == MessageType.GoldLedger);
        Assert.True(client.Until(() => Answered() > 0 && server.Log.Has("over the rate limit")));
        client.Run(1.0);
        double seconds = wall.Elapsed.TotalSeconds;
        // The ceiling is the burst of 10, 2 more, and 5 per second over the measured time plus one
        // second: 1.5 seconds allows 10 + 2 + 13 = 25 of the 300.
        Assert.InRange(Answered(), 1, 10 + 2 + (int)Math.Ceiling(5 * (seconds + 1)));
    }

    [Fact]
    public void Every_ledger_reason_has_a_name_the_history_knows()
    {
        foreach (var reason in Enum.GetValues<LedgerReason>())
        {
            // Walking the whole enum makes a newly added LedgerReason fail here until ReasonOf
            // maps it.
            var entry = new LedgerEntry(1, 1, reason, -5, 0, null, null, null, DateTimeOffset.UnixEpoch);
            Assert.NotEqual(GoldLedgerReason.Other, SocialHandlers.ReasonOf(new LedgerLine(entry, null)));
        }
        // One MatchReward entry is varied with copies: the operation id's prefix separates won
        // from played, no id gives the plain reward, and a MatchFee with a positive amount counts
        // as a returned fee.
        var won = new LedgerEntry(1, 1, LedgerReason.MatchReward, 300, 300, Guid.Empty, null, LedgerLine.WON_PREFIX + "m", DateTimeOffset.UnixEpoch);
        Assert.Equal(
            [GoldLedgerReason.MatchWon, GoldLedgerReason.MatchPlayed, GoldLedgerReason.MatchReward, GoldLedgerReason.FeeReturned],
            new[]
            {
                new LedgerLine(won, null), new LedgerLine(won with { OperationId = LedgerLine.PLAYED_PREFIX + "m" }, null),
                new LedgerLine(won with { OperationId = null }, null), new LedgerLine(won with { Reason = LedgerReason.MatchFee }, null),
            }.Select(SocialHandlers.ReasonOf));
    }
}

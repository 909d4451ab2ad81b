/*
 * Sends shop, avatar and leaderboard requests as the game's client does and checks the replies
 * against the server's store. The purchase and leaderboard tests run once per storage backend,
 * since debits, unlocks and ordering depend on it. A request that parses but cannot be granted
 * gets an answer with the unchanged state, while one that does not parse gets none.
 */
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>Prices, purchases, avatar and leaderboard, through the game's own client.</summary>
public sealed class ShopAndRankTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    /// <summary>
    /// The spaces in the pawn list are deliberate: "0, 30, 100" must be read as 0, 30 and 100.
    /// </summary>
    private static readonly Dictionary<string, string?> shop = new()
    {
        ["Server:Shop:BoardPrices"] = "0,500",
        ["Server:Shop:PawnPrices"] = "0, 30, 100",
        ["Server:Gold:Starting"] = "50",
    };

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_purchase_debits_and_unlocks_once_and_every_refusal_keeps_the_record(string backend)
    {
        await using var server = await TestServer.StartAsync(backend, shop);
        using var client = GameClient.SignedUp(server, "Quinn");

        var prices = client.Ask<PricesVM>(MessageType.GetPrices, "");
        Assert.Equal([0, 500], prices.BoardPrices!);
        Assert.Equal([0, 30, 100], prices.PawnPrices!);

        // The content is the board flag, a dash and the index, so "False-1" is pawn 1. It costs 30
        // of the 50 gold and leaves 20.
        var bought = client.Ask<BuyPawnBoardVM>(MessageType.BuyPawnBoard, "False-1");
        Assert.True(bought.OK, bought.Message);
        Assert.False(bought.IsBoard);
        Assert.Equal("20 gold, boards 0, pawns 0 1", Holdings(bought.PlayerInfo!));

        // With 20 gold left, board 1 (500) and pawn 2 (100) are too dear, and pawn 3 is past the
        // last index, 2. "False--1" does parse, as index -1, and is refused as no such item;
        // "true-1" shows that the flag's case is ignored.
        foreach (var (request, isBoard, why) in new[]
        {
            ("False-1", false, "You own this already."),
            ("true-1", true, "Not enough gold."),
            ("False-2", false, "Not enough gold."),
            ("False-3", false, "There is no such item."),
            ("False--1", false, "There is no such item."),
            ("True-0", true, "You own this already."),
        })
        {
            var refused = client.Ask<BuyPawnBoardVM>(MessageType.BuyPawnBoard, request);
            Assert.Equal((false, isBoard, why), (refused.OK, refused.IsBoard, refused.Message));
            // Each refusal carries the player's holdings, which must still be those from after the
            // one purchase.
            Assert.Equal("20 gold, boards 0, pawns 0 1", Holdings(refused.PlayerInfo!));
        }

        // Contents that are no purchase at all are dropped unanswered.
        foreach (string malformed in new[] { "", "True", "Maybe-1", "True-1.5", "True- 1", "True-99999999999", "True-١" })
        {
            Assert.True(client.GetsNoReply(MessageType.BuyPawnBoard, malformed), malformed);
        }

        var ledger = await server.Store.GetLedgerAsync((await server.Store.FindAccountByNameAsync("Quinn"))!.Id);
        // The whole ledger is compared, so none of the refusals may have added an entry: 50 at
        // sign-up, then -30 leaving 20.
        Assert.Equal([(LedgerReason.SignUp, 50, 50), (LedgerReason.Purchase, -30, 20)], ledger.Select(e => (e.Reason, e.Amount, e.BalanceAfter)));
    }

    [Fact]
    public async Task An_avatar_outside_the_table_keeps_the_stored_one_and_answers_it()
    {
        await using var server = await TestServer.StartAsync();
        using var client = GameClient.SignedUp(server, "Rosa");
        Assert.Equal("7", client.Ask(MessageType.SetAvatar, "7"));
        // 35 is the last valid index; 36, just below, is the first one outside.
        Assert.Equal("35", client.Ask(MessageType.SetAvatar, "35"));
        foreach (string outside in new[] { "36", "-1", "2147483647" })
        {
            // These are valid integers outside the table, so the reply is the stored 35 and not
            // silence.
            Assert.Equal("35", client.Ask(MessageType.SetAvatar, outside));
        }

        // One more than the largest int, so it cannot be parsed and is dropped, whereas 2147483647
        // above was answered.
        Assert.True(client.GetsNoReply(MessageType.SetAvatar, "2147483648"));
        Assert.True(client.GetsNoReply(MessageType.SetAvatar, "seven"));
        Assert.Equal(35, (await server.Store.FindAccountByNameAsync("Rosa"))!.AvaIdx);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task The_leaderboard_orders_by_wins_then_fewer_games_then_name_and_gives_the_true_own_rank(string backend)
    {
        var settings = new Dictionary<string, string?> { ["Server:LeaderboardSize"] = "3" };
        await using var server = await TestServer.StartAsync(backend, settings);
        foreach (var (name, wins, games) in new[] { ("Amy", 3, 6), ("Zed", 3, 4), ("Cy", 1, 1), ("Bo", 1, 1) })
        {
            await ServerSeed.PlayAsync(server, await ServerSeed.CreateAsync(server, name), wins, games);
        }

        using var client = GameClient.SignedUp(server, "Eve");
        // Written straight to the server after Eve signed in, so the board has to come from stored
        // results.
        await ServerSeed.PlayAsync(server, (await server.Store.FindAccountByNameAsync("Eve"))!.Id, 0, 2);
        Assert.Equal("4", client.Ask(MessageType.SetAvatar, "4"));

        var board = client.Ask<RankVM>(MessageType.Leaderboard, "");
        // Amy and Zed tie on wins and Zed has fewer games; Bo and Cy tie on both, so the name
        // decides and Cy, fourth, is cut.
        Assert.Equal([(1, "Zed", 3), (2, "Amy", 3), (3, "Bo", 1)], board.Ranks!.Select(r => (r.Rank, r.Name!, r.Wins)));
        Assert.Equal((5, "Eve", 0, 4), (board.YourRank!.Rank, board.YourRank.Name, board.YourRank.Wins, board.YourRank.AvaIdx));
    }

    /// <summary>
    /// Puts gold and both unlock lists into one string, so a single comparison catches a change in
    /// any of them.
    /// </summary>
    private static string Holdings(PlayerInfoVM info) =>
        info.Gold + " gold, boards " + string.Join(' ', info.UnlockedBoards!) + ", pawns " + string.Join(' ', info.UnlockedPawns!);
}

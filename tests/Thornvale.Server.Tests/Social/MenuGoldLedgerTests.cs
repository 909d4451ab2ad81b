/*
 * Drives the menu's gold history screen against a running server and compares what it shows with
 * the stored ledger. Gold is first moved directly through the store, then MenuClient signs in with
 * the account's token, clicks the history open and waits for rows. Later steps reopen the screen
 * after another change and hand it made-up answers through HandleMessage, so they build on the
 * rows already listed.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>The gold history opened from the main menu's profile box, against the real server on 127.0.0.1.</summary>
public sealed class MenuGoldLedgerTests
{
    [Fact]
    public async Task The_history_lists_the_stored_ledger_newest_first_and_its_balance_is_the_newest_rows()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Shop:PawnPrices"] = "0,30,100",
            ["Server:Gold:Starting"] = "500",
        });
        var (id, token, _) = await ServerSeed.SignUpAsync(server, "Quinn");
        var store = server.Store;
        var match = Guid.NewGuid();
        await store.ChangeGoldAsync(id, new GoldChange(LedgerReason.MatchFee, -100, "fee:q", match));
        // The match must exist with this account seated before its reward can be credited. It uses
        // the same id as the fee above.
        await store.CreateMatchAsync(new NewMatch(match, 1, 0, [new MatchSeat(0, id, 0)], MatchState.Running));
        await store.CreditMatchRewardsAsync(match, [new MatchReward(id, 250, Won: true)]);
        await store.ChangeGoldAsync(id, new GoldChange(LedgerReason.Bonus, 40, "bonus:q", match));
        // Pawn 2 costs the price at index 2, which is 100. The balance runs 500, 400, 650, 690,
        // 590, 490 and ends at 590 after the last fee comes back.
        await store.PurchaseAsync(id, Guid.NewGuid(), ShopItemKind.Pawn, 2, [0, 30, 100]);
        await store.ChangeGoldAsync(id, new GoldChange(LedgerReason.MatchFee, -100, "fee:r", Guid.NewGuid()));
        // A MatchFee with a positive amount is what the screen words as "Fee returned".
        await store.ChangeGoldAsync(id, new GoldChange(LedgerReason.MatchFee, 100, "back:r", Guid.NewGuid()));

        using var menu = new MenuClient(server, token);
        Assert.True(menu.Until(() => menu.Ui.GameConnectionInit && menu.Net.PlayerAuthenticated), "not signed in");
        var ledger = menu.Find<ScreenGoldLedger>("screenGoldLedger");
        // A fixed zone keeps the time texts independent of the machine's own, and line up with the
        // UTC texts expected below.
        ledger.Zone = TimeZoneInfo.Utc;
        menu.Click("btnGoldHistory");
        Assert.True(menu.Until(() => ledger.Rows.Any() && !menu.Shows("imgLedgerLoader")), "no history");
        Assert.False(menu.Shows("txtLedgerNoServer"));

        var stored = await store.GetRecentLedgerAsync(id, 100);
        Assert.Equal(
            ["Fee returned +100", "Quick-game fee -100", "Bought a pawn -100", "Video bonus +40", "Match won +250", "Quick-game fee -100", "Starting gold +500"],
            ledger.Rows.Select(r => r.txtReason!.Content + " " + r.txtAmount!.Content));
        Assert.Equal(stored.Select(l => GoldLedgerTexts.When(l.Entry.At.ToUnixTimeMilliseconds(), TimeZoneInfo.Utc)), ledger.Rows.Select(r => r.txtWhen!.Content));
        Assert.Equal(stored.Select(l => l.Entry.BalanceAfter.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture)), ledger.Rows.Select(r => r.txtBalanceAfter!.Content));
        // The shown balance, the newest row and the account's gold must agree, so a drift in any
        // one of them fails here.
        Assert.Equal(("590", 590, 590), (ledger.txtLedgerBalance!.Content, stored[0].Entry.BalanceAfter, (await store.FindAccountByIdAsync(id))!.Gold));
        Assert.Equal(RowLedger.LOSS, ledger.Rows.ElementAt(1).txtAmount!.Color);

        // Gold that moves while the history is closed is there when it opens again, and the balance follows it.
        menu.Click("btnLedgerBack");
        Assert.True(menu.Until(() => menu.Shows("screenMenu")));
        await store.ChangeGoldAsync(id, new GoldChange(LedgerReason.Bonus, 12000, "bonus:big", Guid.NewGuid()));
        menu.Click("btnGoldHistory");
        // Seven rows were listed before, so the eighth shows that reopening fetched again instead
        // of showing the old list.
        Assert.True(menu.Until(() => ledger.Rows.Count() == 8), "the new row did not come");
        Assert.Equal(("Video bonus", "+12,000", "12,590"), (ledger.Rows.First().txtReason!.Content, ledger.Rows.First().txtAmount!.Content, ledger.Rows.First().txtBalanceAfter!.Content));
        Assert.Equal("12,590", ledger.txtLedgerBalance.Content);

        // An answer that is no history (a broken or hostile peer) ends the wait and keeps what is listed; rows from
        // a server that means harm are shown as plain text.
        foreach (string broken in new[] { "{not json", "null", "[1,2]" })
        {
            // Each round starts a new wait first, so the hidden loader is the result of the broken
            // answer just handled.
            ledger.FetchData();
            ledger.HandleMessage(new ParsedMessage(MessageType.GoldLedger, broken));
            Assert.False(menu.Shows("imgLedgerLoader"));
            Assert.Equal(8, ledger.Rows.Count());
        }
        // Valid JSON with bad contents: a null row, markup as a reason, the smallest int, a
        // negative time, a number as a reason, and missing fields.
        ledger.HandleMessage(new ParsedMessage(MessageType.GoldLedger,
            "{\"Rows\":[null,{\"Reason\":\"<b>x</b>\",\"Amount\":-2147483648,\"At\":-5},{\"Reason\":\"3\",\"BalanceAfter\":7}]}"));
        // The null row is skipped and both unknown reasons, "3" included, become "Gold change".
        // Missing numbers show as 0, and a negative or missing time as empty text.
        Assert.Equal(["Gold change -2,147,483,648 0 ", "Gold change 0 7 "],
            ledger.Rows.Select(r => r.txtReason!.Content + " " + r.txtAmount!.Content + " " + r.txtBalanceAfter!.Content + " " + r.txtWhen!.Content));
        Assert.False(ledger.Rows.First().txtReason!.RichText);
        // This answer carries no balance, so the earlier 12,590 must not linger.
        Assert.Equal("0", ledger.txtLedgerBalance.Content);
    }
}

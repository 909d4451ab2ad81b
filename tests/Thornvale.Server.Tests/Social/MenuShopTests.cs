/*
 * Exercises the shop, leaderboard and settings screens from click to server store, comparing what
 * the menu shows with what the server keeps. SignedIn opens a menu for a seeded account and sends
 * its analytics to the test's own folder; OpenShop, ClickUnder and AssertPrice then carry the shop
 * tests. Prices, starting gold and list size come from server settings, so they are fixed before
 * the server starts. Gold set before the menu signs in is what the shop shows; gold set afterwards
 * is known only to the server until it next sends the player's state, which the refusal test
 * relies on.
 */
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Game.Telemetry;
using Thornvale.Server.Persistence;
using Thornvale.Server.Security;
using Thornvale.Server.Social;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>The menu's shop, leaderboard and settings screens against the real server on 127.0.0.1, tapped as a player does.</summary>
public sealed class MenuShopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own folder and
    /// events file, and Dispose removes them afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-shop-").FullName;

    /// <summary>
    /// Each list is indexed by item number: "0,30,100" prices item 0 at 0, item 1 at 30 and item 2
    /// at 100. New accounts start with 50 gold unless a test sets another balance.
    /// </summary>
    private static Dictionary<string, string?> Prices(string boards, string pawns) => new()
    {
        ["Server:Shop:BoardPrices"] = boards,
        ["Server:Shop:PawnPrices"] = pawns,
        ["Server:Gold:Starting"] = "50",
    };

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public async Task A_price_equal_to_the_gold_is_bought_and_the_shop_and_profile_both_show_what_is_left()
    {
        // Against a balance of 12500, pawn 1 leaves exactly 0 and pawn 2 is one gold too dear,
        // which tests both sides of the comparison.
        await using var server = await TestServer.StartAsync(settings: Prices("0,500", "0,12500,12501"));
        var (id, token, _) = await ServerSeed.SignUpAsync(server, "Quinn");
        await ServerSeed.SetGoldAsync(server, id, 12500);
        using var menu = SignedIn(server, token);
        var shop = OpenShop(menu);
        Assert.Equal("12,500", shop.txtBPTotal!.Content);

        // Entry 1 costs exactly the balance, entry 2 one more.
        ClickUnder(menu, "pawnSelect", "imgPickRight");
        AssertPrice(shop.unlockPawns!, "12,500", affordable: true);
        ClickUnder(menu, "pawnSelect", "imgPickRight");
        AssertPrice(shop.unlockPawns!, "12,501", affordable: false);
        // Clicks the blocked button directly, as ClickUnder would also answer a confirmation. No
        // spinner after a frame means that no purchase was started.
        menu.Host.Click(shop.unlockPawns!.btnUnlock!.GameObject);
        menu.Host.Step();
        Assert.False(shop.unlockPawns.btnUnlock.IsLoading);

        // Back from pawn 2 to pawn 1, the one that can be paid for.
        ClickUnder(menu, "pawnSelect", "imgPickLeft");
        var unlockSound = PieceSounds.UnlockChime.Name;
        ClickUnder(menu, "unlockPawns", "btnUnlock");
        Assert.True(menu.Until(() => menu.Shows("txtPawnOwned")), "the pawn was not bought");
        Assert.False(shop.unlockPawns.btnUnlock.IsLoading);
        Assert.Equal("0", shop.txtBPTotal.Content);
        // Item 0 is owned from the start, so the purchase adds only 1.
        Assert.Equal([0, 1], menu.Net.PlayerInfo!.UnlockedPawns!);
        Assert.Contains(menu.World.Audio.Started, s => s.Clip == unlockSound);
        // The whole file is compared, so it also proves that the click on the blocked pawn 2
        // recorded no event.
        Assert.Equal(["{\"event\":\"bought_item\",\"pawn\":1}"], File.ReadAllLines(Path.Combine(folder, "events.jsonl")));

        // The board the player could afford before now costs more than is left.
        ClickUnder(menu, "boardSelect", "imgPickRight");
        AssertPrice(shop.unlockBoards!, "500", affordable: false);

        menu.Click("btnBPBack");
        Assert.True(menu.Until(() => menu.Shows("screenMenu")));
        Assert.Equal("0", menu.Under<Text>("screenMenu", "txtProfileGold").Content);
        var account = await server.Store.FindAccountByIdAsync(id);
        // The store is asked as well as the screens: the balance is 0 and the ledger holds a
        // single purchase entry, so the gold was taken once.
        Assert.Equal((0, 1), (account!.Gold, (await server.Store.GetLedgerAsync(id)).Count(e => e.Reason == LedgerReason.Purchase)));
    }

    [Fact]
    public async Task A_purchase_the_server_refuses_ends_the_spinner_and_leaves_everything_as_it_was()
    {
        await using var server = await TestServer.StartAsync(settings: Prices("0,500", "0,30,100"));
        var (id, token, _) = await ServerSeed.SignUpAsync(server, "Rosa");
        using var menu = SignedIn(server, token);
        var shop = OpenShop(menu);
        ClickUnder(menu, "pawnSelect", "imgPickRight");
        AssertPrice(shop.unlockPawns!, "30", affordable: true);
        // Keeps the very object, so that the check after the refusal can tell whether the menu
        // replaced the player's state.
        var before = menu.Net.PlayerInfo!;

        // Spent elsewhere meanwhile: the shop still shows 50, the server knows 10.
        await ServerSeed.SetGoldAsync(server, id, 10);
        int replies = 0;
        // Subscribed before the click so the reply cannot slip past. Counting replies gives the
        // test something to wait for, since a refusal changes nothing else that it could poll.
        menu.Net.receivedMessage += m => replies += m.Type == MessageType.BuyPawnBoard ? 1 : 0;
        ClickUnder(menu, "unlockPawns", "btnUnlock");
        // ClickUnder has already confirmed the purchase and stepped a frame, so the request is out
        // and the button spins until the reply.
        Assert.True(shop.unlockPawns!.btnUnlock!.IsLoading);
        Assert.True(menu.Until(() => replies == 1), "no reply to the purchase");

        Assert.False(shop.unlockPawns.btnUnlock.IsLoading);
        // The same object proves it was not replaced; the check of its unlocked pawns below proves
        // it was not altered in place either.
        Assert.Same(before, menu.Net.PlayerInfo);
        Assert.Equal([0], before.UnlockedPawns!);
        Assert.False(menu.Shows("txtPawnOwned"));
        // The menu still reckons with 50 gold, so a price of 30 stays affordable on screen
        // although the server refused it at 10.
        AssertPrice(shop.unlockPawns, "30", affordable: true);
        Assert.Equal("50", shop.txtBPTotal!.Content);
        Assert.DoesNotContain(menu.World.Audio.Started, s => s.Clip == PieceSounds.UnlockChime.Name);
        // The file comes into being with its first event, so its absence means that no purchase
        // was recorded.
        Assert.False(File.Exists(Path.Combine(folder, "events.jsonl")));
        Assert.DoesNotContain(await server.Store.GetLedgerAsync(id), e => e.Reason == LedgerReason.Purchase);
    }

    [Fact]
    public async Task The_leaderboard_lists_the_top_rows_and_the_players_own_rank_outside_them()
    {
        // Three rows for five accounts, so Cy and Eve fall outside the list.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:LeaderboardSize"] = "3" });
        // The pairs of equals test the order: Zed and Amy both have 3 wins, but Zed needed 4 games
        // against Amy's 6 and leads. Bo and Cy are level in both numbers, and Bo comes first
        // although Cy was created earlier.
        foreach (var (name, wins, games) in new[] { ("Amy", 3, 6), ("Zed", 3, 4), ("Cy", 1, 1), ("Bo", 1, 1) })
            await ServerSeed.PlayAsync(server, await ServerSeed.CreateAsync(server, name), wins, games);
        var (id, token, _) = await ServerSeed.SignUpAsync(server, "Eve");
        await ServerSeed.PlayAsync(server, id, 0, 2);
        await server.Store.SetAvatarAsync(id, 4);

        using var menu = SignedIn(server, token);
        menu.Click("btnRankings");
        var ranks = menu.Find<ScreenLeaderboard>("screenLeaderboard");
        Assert.True(menu.Until(() => menu.Shows("yourRowRanking")), "no ranking");
        Assert.False(menu.Shows("imgLBLoader"));
        Assert.Equal(["1 Zed 3\nwins", "2 Amy 3\nwins", "3 Bo 1\nwins"], ranks.Rows.Select(r => r.txtNum!.Content + " " + r.txtName!.Content + " " + r.txtWins!.Content));
        var own = ranks.yourRowRanking!;
        // Eve has no wins, so four accounts stand above her and her own row carries rank 5.
        Assert.Equal(("5", "Eve", "0\nwins", 80f), (own.txtNum!.Content, own.txtName!.Content, own.txtWins!.Content, own.txtNum.FontSize));
        Assert.Same(AvatarSelector.PictureOf(4), own.imgAva!.Sprite);
        // The scroll area is as tall as the three listed rows; the player's own row adds nothing
        // to it.
        Assert.Equal(3 * ScreenLeaderboard.ROW_SPACING, ranks.svContent!.SizeDelta.Y);
    }

    [Fact]
    public async Task A_new_password_is_shown_and_the_old_one_is_refused_at_the_next_log_in()
    {
        await using var server = await TestServer.StartAsync();
        var (_, token, oldCode) = await ServerSeed.SignUpAsync(server, "Hazel");
        string newCode;
        // The block closes this menu before the log-ins below, which use a separate connection
        // without a token.
        using (var menu = SignedIn(server, token))
        {
            menu.Click("btnSettings");
            var settings = menu.Find<ScreenSettings>("screenSettings");
            Assert.False(menu.Shows("pbRecover"));
            menu.Click("btnRequestPassword");
            // The request is only asked for by the first click; the yes in the confirmation sends
            // it.
            menu.Host.Click(menu.Find("imgSettingsConfirm").FindDescendant("btnConfirmYes")!);
            Assert.True(menu.Until(() => menu.Shows("pbRecover")), "no new password");
            newCode = settings.pbRecover!.Password!;
            Assert.True(ColourCodes.IsWellFormed(newCode), newCode);
            Assert.NotEqual(oldCode, newCode);
            Assert.Equal(newCode, settings.pbRecover.ShownCode);
            Assert.Equal(ScreenSettings.NEW_PASSWORD_TEXT, settings.txtSRecoverDescription!.Content);
            Assert.False(menu.Shows("btnRequestPassword"));
            List<string> gameLog;
            // The host's lines are copied under their lock, so the search below runs over a list
            // that nothing else is adding to.
            lock (menu.Host.LogLines) gameLog = [.. menu.Host.LogLines];
            // A password must appear in neither log, the game's or the server's.
            Assert.DoesNotContain(gameLog.Concat(server.Log.Lines), l => l.Contains(newCode, StringComparison.Ordinal));

            // Reopened, the screen is back at its start: the code is shown once.
            menu.Click("btnSBack");
            menu.Click("btnSettings");
            Assert.False(menu.Shows("pbRecover"));
            Assert.True(menu.Shows("btnRequestPassword"));
        }

        using var other = new GameClient(server).Connect();
        // The old code goes first, so a refused log-in is also shown not to hinder the good one
        // that follows.
        foreach (var (code, ok) in new[] { (oldCode, false), (newCode, true) })
        {
            var reply = other.Ask<StatusResponse>(MessageType.Login, WireJson.Write(new PlayerLogin { User = "Hazel", Password = code }));
            Assert.Equal(ok, reply.OK);
        }
        // First picks the reply to the old code, since replies are kept in the order they came.
        Assert.Equal(SocialHandlers.WRONG_LOGIN, other.Messages.Where(m => m.Type == MessageType.Login).Select(m => WireJson.TryRead<StatusResponse>(m.Content, out var r) ? r!.Message : null).First());
    }

    /// <summary>
    /// Returns only once the connection is set up and the token accepted, so callers can click at
    /// once. The analytics path belongs to this menu's world and has to be set before a test does
    /// anything that records an event.
    /// </summary>
    private MenuClient SignedIn(TestServer server, string token)
    {
        var menu = new MenuClient(server, token);
        Analytics.SetFilePath(menu.World, Path.Combine(folder, "events.jsonl"));
        Assert.True(menu.Until(() => menu.Ui.GameConnectionInit && menu.Net.PlayerAuthenticated), "not signed in");
        Assert.True(menu.Shows("screenMenu"));
        return menu;
    }

    /// <summary>
    /// Waits for the prices and the content together, because the pickers and price boxes mean
    /// nothing before the server's reply. The shop opens on item 0 of both kinds, which every
    /// account owns, so a caller needs one click to the right to reach item 1.
    /// </summary>
    private static ScreenBoardsPawns OpenShop(MenuClient menu)
    {
        menu.Click("btnAccount");
        var shop = menu.Find<ScreenBoardsPawns>("screenBoardsPawns");
        Assert.True(menu.Until(() => shop.prices is not null && menu.Shows("allContent")), "no prices");
        Assert.False(menu.Shows("imgBPLoader"));
        Assert.True(menu.Shows("txtBoardOwned") && menu.Shows("txtPawnOwned"), "entry 0 of both is everyone's");
        return shop;
    }

    /// <summary>
    /// Steps a frame before the click so that earlier changes have reached the screen, and one
    /// after so that its effect can be checked at once. For btnUnlock it also answers yes if the
    /// confirmation opened, so one call makes a whole purchase.
    /// </summary>
    private static void ClickUnder(MenuClient menu, string parent, string name)
    {
        menu.Host.Step();
        // Names such as the pickers' recur on the play screen: the shop's own are meant.
        var go = menu.Find("screenBoardsPawns").FindDescendant(parent)!.FindDescendant(name)!;
        Assert.True(go.ActiveInHierarchy, parent + "/" + name + " is not showing");
        menu.Host.Click(go);
        menu.Host.Step();
        // A purchase is asked first: the tests mean the yes.
        if (name == "btnUnlock" && menu.Find("imgShopConfirm") is { ActiveInHierarchy: true } confirm)
        {
            menu.Host.Click(confirm.FindDescendant("btnConfirmYes")!);
            menu.Host.Step();
        }
    }

    /// <summary>
    /// Checks the four signs that must agree: the text, its colour, the button's block and its
    /// opacity. A price above the balance turns the text to TOO_DEAR, blocks the button and halves
    /// its alpha from 1 to 0.5.
    /// </summary>
    private static void AssertPrice(UnlockBox box, string shown, bool affordable)
    {
        Assert.True(box.GameObject.ActiveInHierarchy);
        Assert.Equal(shown, box.txtPrice!.Content);
        Assert.Equal(affordable ? box.originalColor : UnlockBox.TOO_DEAR, box.txtPrice.Color);
        Assert.Equal(!affordable, box.btnUnlock!.blocked);
        Assert.Equal(affordable ? 1f : 0.5f, box.btnUnlock.GetComponent<Image>()!.Color.A);
    }
}

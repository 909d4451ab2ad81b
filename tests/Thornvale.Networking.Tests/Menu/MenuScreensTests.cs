/*
 * Opens one screen at a time from the main menu and checks what it shows and, by counting requests
 * at the fake server, what it asks for. OpenLeaderboard and OpenShop sign in and click their way
 * to a screen, so scripted answers are set before them: opening a screen is what sends its first
 * request. PickPawn and PickBoardNext then move the shop's pickers by their arrows. Retries run on
 * game time, so tests advance it by multiples of FETCH_RETRY and then compare counts.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Networking.Tests.Connection;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>The shop, leaderboard and settings screens against a scripted server: volumes, retries, connection
/// changes, and hostile replies (floods, markup, numbers out of range, unreadable content) where the screens take them.</summary>
public sealed class MenuScreensTests
{
    /// <summary>
    /// Nothing stored gives 5 for both volumes. A stored 7 and 0 are shown unchanged, so 0 counts
    /// as a value and not as missing, while 99 and -3 are brought into the range 0 to 10.
    /// </summary>
    [Theory]
    [InlineData(null, null, 5, 5)]
    [InlineData(7, 0, 7, 0)]
    [InlineData(99, -3, 10, 0)]
    public void Volumes_are_read_from_the_store_and_every_tap_is_stored_and_heard_at_once(int? music, int? sfx, int shownMusic, int shownSfx)
    {
        using var menu = new MenuHarness(reachable: false, configure: s =>
        {
            s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1);
            if (music is { } m) s.SetInt(MenuUIManager.MUSIC_VOL_KEY, m);
            if (sfx is { } e) s.SetInt(MenuUIManager.SFX_VOL_KEY, e);
        });
        menu.WaitForMenu();
        menu.Host.Step();
        menu.Click("btnSettings");
        menu.Host.Step();
        var screen = menu.Find<ScreenSettings>("screenSettings");
        var musicSource = menu.Host.World.MainCamera!.GetComponent<AudioSource>()!;
        var effects = SoundHolder.Of(menu.Host.World)!.Source;
        Assert.Equal((shownMusic.ToString(), shownSfx.ToString()), (screen.txtMusicVolumeVal!.Content, screen.txtSFXVolumeVal!.Content));
        // One step is a tenth of the source's volume, so 7 plays at 0.7; four decimals absorb the
        // float rounding.
        Assert.Equal(shownMusic * 0.1f, musicSource.Volume, 4);
        Assert.Equal(shownSfx * 0.1f, effects.Volume, 4);

        // Eleven taps up reach 10 and stay there; eleven down reach 0 and stay there.
        for (int i = 0; i < 11; i++) menu.Click("imgMVRight");
        for (int i = 0; i < 11; i++) menu.Click("imgSVLeft");
        Assert.Equal(("10", "0"), (screen.txtMusicVolumeVal.Content, screen.txtSFXVolumeVal.Content));
        Assert.Equal((1f, 0f), (musicSource.Volume, effects.Volume));
        var store = menu.Host.World.Settings;
        // Holds only for the row with 7 and 0: null matches neither pattern, and 99 and -3 lie
        // outside them.
        if (music is <= 10 && sfx is >= 0)
            Assert.Equal((10, 0), (store.GetInt(MenuUIManager.MUSIC_VOL_KEY, -1), store.GetInt(MenuUIManager.SFX_VOL_KEY, -1)));

        // One step back from each end gives 9 and 1, and here the stored values are checked for
        // all three rows.
        menu.Click("imgMVLeft");
        menu.Click("imgSVRight");
        Assert.Equal(0.9f, musicSource.Volume, 4);
        Assert.Equal(0.1f, effects.Volume, 4);
        Assert.Equal((9, 1), (store.GetInt(MenuUIManager.MUSIC_VOL_KEY, -1), store.GetInt(MenuUIManager.SFX_VOL_KEY, -1)));
    }

    [Fact]
    public void The_new_password_box_survives_a_connection_report_and_a_malformed_password_shows_no_code()
    {
        using var menu = new MenuHarness();
        // Answers with markup where a code belongs, so the box has to open with its empty code.
        menu.Server.Answer(MessageType.RequestPassword, m => new ParsedMessage(MessageType.RequestPassword, "<b>1r</b>"));
        menu.SignedInMenu();
        menu.Host.Step();
        menu.Click("btnSettings");
        menu.Host.Step();
        var screen = menu.Find<ScreenSettings>("screenSettings");
        menu.Click("btnRequestPassword");
        // The shop's confirmation has a button of the same name, so this one is looked up below
        // the settings dialog.
        menu.Click(menu.Under<RegularIcon>("imgSettingsConfirm", "btnConfirmYes").GameObject);
        Assert.True(menu.Until(() => menu.Shows("pbRecover")), "no reply shown");
        Assert.Equal(PasswordBox.EMPTY_CODE, screen.pbRecover!.ShownCode);
        // The reply must not reach the log. It is searched for without angle brackets, because
        // message contents lose them.
        Assert.False(menu.Logged("b1r/b"));

        // Reports the connection state to the screen by hand, without stopping the server, to see
        // that only the description changes and the open box stays.
        screen.UpdateForConnection(false, false);
        Assert.Equal(ScreenSettings.OFFLINE_TEXT, screen.txtSRecoverDescription!.Content);
        Assert.True(menu.Shows("pbRecover"));
        screen.UpdateForConnection(true, true);
        Assert.Equal(ScreenSettings.RECOVER_TEXT, screen.txtSRecoverDescription.Content);
    }

    [Fact]
    public void Without_an_account_a_password_request_sends_nothing_and_the_button_does_not_spin()
    {
        using var menu = new MenuHarness(token: null, configure: s => s.SetInt(MenuUIManager.SET_OFFLINE_KEY, 1));
        menu.WaitForMenu();
        menu.Host.Step();
        menu.Click("btnSettings");
        menu.Host.Step();
        var button = menu.Find<RegularIcon>("btnRequestPassword");
        Assert.True(button.blocked);
        // Even a tap that reaches the screen (the button unblocked) asks nothing of a server that knows no account.
        button.ToggleBlocked(false);
        menu.Click("btnRequestPassword");
        // A request would need time to reach the server, so a second passes before the count of
        // zero is taken as proof.
        menu.Run(1);
        Assert.False(button.IsLoading);
        Assert.Equal(0, menu.Server.CountOf(MessageType.RequestPassword));
    }

    [Fact]
    public void A_flooding_ranking_is_cut_shown_as_written_and_numbered_by_its_place()
    {
        using var menu = new MenuHarness();
        var flood = new RankVM
        {
            Ranks = [.. Enumerable.Range(0, ScreenLeaderboard.MAX_ROWS + 5000).Select(i => new PlayerRankVM { Rank = 999, Name = "<color=red>P" + i + "</color>", AvaIdx = i % 2 == 0 ? 3 : 5000, Wins = int.MaxValue })],
            YourRank = new PlayerRankVM { Rank = int.MaxValue, Name = "<b>me</b>", AvaIdx = -1, Wins = 0 },
        };
        var ranks = OpenLeaderboard(menu);
        // Far more than one message can carry: handed to the screen's handler as if it had come.
        ranks.HandleMessage(new ParsedMessage(MessageType.Leaderboard, WireJson.Write(flood)));
        Assert.True(menu.Shows("yourRowRanking"));
        Assert.False(menu.Shows("imgLBLoader"));

        var rows = ranks.Rows.ToList();
        Assert.Equal(ScreenLeaderboard.MAX_ROWS, rows.Count);
        // The scrolled area is sized for the rows kept, not for the number received.
        Assert.Equal(ScreenLeaderboard.MAX_ROWS * ScreenLeaderboard.ROW_SPACING, ranks.svContent!.SizeDelta.Y);
        // A number of two digits gets the smaller font: 9 is drawn at 80 and 10 at 50.
        Assert.Equal(("9", 80f, "10", 50f), (rows[8].txtNum!.Content, rows[8].txtNum!.FontSize, rows[9].txtNum!.Content, rows[9].txtNum!.FontSize));
        Assert.Equal(-1350f, rows[9].GetComponent<RectTransform>()!.AnchoredPosition.Y);
        // Message contents never carry angle brackets; what is left of the markup shows as plain text.
        Assert.Equal(("color=redP0/color", false), (rows[0].txtName!.Content, rows[0].txtName!.RichText));
        Assert.Equal(int.MaxValue + "\nwins", rows[0].txtWins!.Content);
        // An avatar index outside the table hides the picture instead of failing, as row 1 with
        // 5000 shows.
        Assert.Equal((true, false), (rows[0].imgAva!.Enabled, rows[1].imgAva!.Enabled));
        var own = ranks.yourRowRanking!;
        // The player's own row is not part of the list, so it shows the rank from its record. Its
        // avatar index of -1 hides the picture.
        Assert.Equal((int.MaxValue.ToString(), 50f, "bme/b", false), (own.txtNum!.Content, own.txtNum.FontSize, own.txtName!.Content, own.imgAva!.Enabled));;
    }

    /// <summary>
    /// The contents are empty, a JSON null that yields no object, and JSON cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"Ranks\":[{\"Rank\":\"x\"")]
    public void An_unreadable_ranking_ends_the_wait_with_an_empty_list(string content)
    {
        using var menu = new MenuHarness();
        menu.Server.Answer(MessageType.Leaderboard, m => new ParsedMessage(MessageType.Leaderboard, content));
        var ranks = OpenLeaderboard(menu);
        Assert.True(menu.Until(() => !menu.Shows("imgLBLoader")), "the loader stayed");
        Assert.Empty(ranks.Rows);
        Assert.False(menu.Shows("yourRowRanking"));
        // An unreadable reply still counts as an answer: over two retry intervals and a second
        // more, no further request may arrive.
        int asked = menu.Server.CountOf(MessageType.Leaderboard);
        menu.Run(ScreenLeaderboard.FETCH_RETRY * 2 + 1);
        Assert.Equal(asked, menu.Server.CountOf(MessageType.Leaderboard));
    }

    [Fact]
    public void An_unanswered_ranking_is_asked_every_five_seconds_until_the_screen_is_left()
    {
        using var menu = new MenuHarness();
        // Returning null leaves the request without a reply, so the retry keeps running.
        menu.Server.Answer(MessageType.Leaderboard, _ => null);
        OpenLeaderboard(menu);
        // Opening twice keeps one retry, not two.
        menu.Find<ScreenLeaderboard>("screenLeaderboard").Show();
        // Waits for both requests, one from opening the screen and one from the second Show,
        // before the baseline is taken.
        Assert.True(menu.Until(() => menu.Server.CountOf(MessageType.Leaderboard) >= 2, gameSeconds: 2), "not asked");
        int start = menu.Server.CountOf(MessageType.Leaderboard);
        // Two intervals and half a second bring two more requests; a second retry running
        // alongside would bring four.
        menu.Run(ScreenLeaderboard.FETCH_RETRY * 2 + 0.5);
        Assert.True(menu.Until(() => menu.Server.CountOf(MessageType.Leaderboard) == start + 2, gameSeconds: 2), "asked " + menu.Server.CountOf(MessageType.Leaderboard));
        Assert.True(menu.Shows("imgLBLoader"));

        menu.Click("btnLBBack");
        // A request already on its way may still arrive after leaving, so the count is taken a
        // second later.
        menu.Run(1);
        int after = menu.Server.CountOf(MessageType.Leaderboard);
        menu.Run(ScreenLeaderboard.FETCH_RETRY * 2 + 1);
        Assert.Equal(after, menu.Server.CountOf(MessageType.Leaderboard));
    }

    [Fact]
    public void Prices_missing_negative_or_unreadable_never_offer_an_entry_and_a_record_less_purchase_keeps_the_player()
    {
        using var menu = new MenuHarness();
        // The answer below captures this variable, so assigning it later changes what the server
        // replies to the next request.
        string prices = "{";
        menu.Server.Answer(MessageType.GetPrices, m => new ParsedMessage(MessageType.GetPrices, prices));
        // The purchase is reported as OK but carries no player record, which the end of the test
        // relies on.
        menu.Server.Answer(MessageType.BuyPawnBoard, m => new ParsedMessage(MessageType.BuyPawnBoard, WireJson.Write(new BuyPawnBoardVM { OK = true, IsBoard = false })));
        var shop = OpenShop(menu);

        // Unreadable: the loader stays and the request goes again five seconds later.
        Assert.True(menu.Until(() => menu.Server.CountOf(MessageType.GetPrices) == 1, gameSeconds: 2));
        menu.Run(ScreenBoardsPawns.FETCH_RETRY + 0.5);
        Assert.True(menu.Until(() => menu.Server.CountOf(MessageType.GetPrices) == 2, gameSeconds: 2));
        Assert.True(menu.Shows("imgBPLoader"));
        Assert.False(menu.Shows("allContent"));

        // The fake player owns pawns 0 and 3 and has 40 gold: pawn 1 has no price, pawn 2 a negative one.
        prices = WireJson.Write(new PricesVM { BoardPrices = [0], PawnPrices = [0, -5, -1, 10, 20] });
        Assert.True(menu.Until(() => menu.Shows("allContent")), "the prices did not arrive");
        // Entries 1 and 2 hold -5 and -1. Both must show as unpriced with the button blocked,
        // never as an amount.
        foreach (int entry in new[] { 1, 2 })
        {
            PickPawn(menu, shop, entry);
            Assert.Equal((UnlockBox.UNPRICED, true), (shop.unlockPawns!.txtPrice!.Content, shop.unlockPawns.btnUnlock!.blocked));
        }
        // Pawn 3 has a price of 10, but ownership comes first and it is shown as owned.
        PickPawn(menu, shop, 3);
        Assert.True(menu.Shows("txtPawnOwned"));
        // The list holds a price for the first board only, so the next one covers the case of a
        // missing price.
        PickBoardNext(menu);
        Assert.Equal((UnlockBox.UNPRICED, true), (shop.unlockBoards!.txtPrice!.Content, shop.unlockBoards.btnUnlock!.blocked));

        // A price of 20 is within the 40 gold, so this entry can be bought.
        PickPawn(menu, shop, 4);
        Assert.Equal(("20", false), (shop.unlockPawns!.txtPrice!.Content, shop.unlockPawns.btnUnlock!.blocked));
        var before = menu.Net.PlayerInfo;
        menu.Click(menu.Under<RegularIcon>("unlockPawns", "btnUnlock").GameObject);
        menu.Click(menu.Under<RegularIcon>("imgShopConfirm", "btnConfirmYes").GameObject);
        // The item, then the id the purchase keeps when it is asked for again.
        Assert.True(menu.Received(MessageType.BuyPawnBoard, m => System.Text.RegularExpressions.Regex.IsMatch(m.Content ?? "", "^False-4-[0-9a-f]{32}$")));
        Assert.True(menu.Until(() => !shop.unlockPawns.btnUnlock.IsLoading), "the spinner stayed");
        // A reply without a record must leave the same player object in place, not replace it with
        // null or an empty one.
        Assert.Same(before, menu.Net.PlayerInfo);
        Assert.True(menu.Shows("unlockPawns"));
    }

    [Fact]
    public void A_lost_connection_dims_the_shop_and_the_return_fetches_the_prices_again()
    {
        using var menu = new MenuHarness();
        menu.Server.Answer(MessageType.GetPrices, m => new ParsedMessage(MessageType.GetPrices, WireJson.Write(new PricesVM { BoardPrices = [0, 100], PawnPrices = [0, 5, 5, 5] })));
        var shop = OpenShop(menu);
        Assert.True(menu.Until(() => menu.Shows("allContent")), "no prices");
        Assert.Equal(1f, shop.allContent!.Alpha);

        menu.Server.Stop();
        Assert.True(menu.Until(() => menu.Shows("txtBPNoConnection")), "the loss was not shown");
        Assert.Equal(ScreenBoardsPawns.UNUSABLE_ALPHA, shop.allContent.Alpha);
        Assert.True(menu.Shows("txtBPNoConnection"));
        Assert.Equal(ScreenBoardsPawns.NO_PROFILE, shop.txtBPNoConnection!.Content);
        // The gold total is hidden together with its container, since without a profile there is
        // no amount to show.
        Assert.False(shop.txtBPTotal!.GameObject.Parent!.ActiveInHierarchy);

        // Counted before the server returns, so that a request sent straight after the
        // reconnection is included.
        int asked = menu.Server.CountOf(MessageType.GetPrices);
        menu.Server.Restore();
        // Both conditions are needed: a connection alone does not bring back the profile that the
        // gold total comes from.
        Assert.True(menu.Until(() => menu.Net.IsConnected && menu.Net.PlayerAuthenticated), "no reconnection");
        Assert.True(menu.Until(() => menu.Server.CountOf(MessageType.GetPrices) > asked), "the prices were not asked again");
        Assert.True(menu.Until(() => menu.Shows("allContent")));
        Assert.Equal(1f, shop.allContent.Alpha);
        Assert.Equal("40", shop.txtBPTotal.Content);
    }

    /// <summary>
    /// Returns without waiting for a reply, so the loader may still be showing; callers wait for
    /// the state they need.
    /// </summary>
    private static ScreenLeaderboard OpenLeaderboard(MenuHarness menu)
    {
        menu.SignedInMenu();
        menu.Host.Step();
        menu.Click("btnRankings");
        Assert.True(menu.Shows("screenLeaderboard"));
        return menu.Find<ScreenLeaderboard>("screenLeaderboard");
    }

    private static ScreenBoardsPawns OpenShop(MenuHarness menu)
    {
        menu.SignedInMenu();
        menu.Host.Step();
        menu.Click("btnAccount");
        Assert.True(menu.Shows("screenBoardsPawns"));
        menu.Host.Step();
        return menu.Find<ScreenBoardsPawns>("screenBoardsPawns");
    }

    /// <summary>
    /// Steps the picker towards the entry, one arrow click and one frame at a time: from 1 to 3 it
    /// clicks right twice. The content must already be showing, and the entry must be an index the
    /// picker can reach, or the loop does not end.
    /// </summary>
    private static void PickPawn(MenuHarness menu, ScreenBoardsPawns shop, int entry)
    {
        var picker = shop.pawnSelect!;
        // The picker takes its arrows in its start step, the frame after the content first shows.
        menu.Host.Step();
        while (picker.GetSelectedIndex() != entry)
        {
            var arrow = picker.GetSelectedIndex() < entry ? picker.imgPickRight! : picker.imgPickLeft!;
            menu.Click(arrow.GameObject);
            menu.Host.Step();
        }
    }

    /// <summary>
    /// Moves one board to the right of the current choice. The first frame gives the picker time to
    /// take its arrows, as in PickPawn.
    /// </summary>
    private static void PickBoardNext(MenuHarness menu)
    {
        var picker = menu.Find<ScreenBoardsPawns>("screenBoardsPawns").boardSelect!;
        menu.Host.Step();
        menu.Click(picker.imgPickRight!.GameObject);
        menu.Host.Step();
    }
}

/*
 * Puts the real menu screens into one requested view by feeding them sample data and hand-made
 * messages instead of a server's. Update waits for the first connection outcome, shows the screens
 * once so that their start steps run, and two updates later hides them and builds the view a
 * single time. Views of the account, shop and play screens go on to Intro, Shop and Play; the
 * others are set up in the switch itself. In each case the screen is shown before it gets its
 * state or messages, so the values set here come last.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using static Thornvale.Game.Scenes.Menu.MenuGallery;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>Puts the menu on its gallery screen once the first connection outcome (offline) has been handled.</summary>
public sealed class MenuGalleryDriver : Component
{
    public MenuUIManager? ui;
    public View view;
    /// <summary>
    /// Set before the view is built, so a set-up that throws is not tried again on the next frame.
    /// </summary>
    private bool done;
    private int framesSinceOutcome;

    // The screens run their own start steps the frame after they are first shown: set the view after those.
    public override void Update()
    {
        if (done || ui is null || !ui.GameConnectionInit) return;
        // The counter moves only once the outcome is known. The first pass takes it from 0 to 1,
        // shows the screens and returns; the second makes it 2 and stops at the check below; the
        // third makes it 3 and goes on. One whole update thus lies between showing the screens and
        // setting the view.
        if (framesSinceOutcome++ == 0)
        {
            ui.ScreenMenu!.Show();
            ui.ScreenIntro!.Show();
            ui.ScreenPlay!.Show();
            ui.ScreenBoardsPawns!.Show();
            ui.ScreenSettings!.Show();
            ui.ScreenLeaderboard!.Show();
            return;
        }
        if (framesSinceOutcome < 3) return;
        done = true;
        var net = ui.Network!;
        net.PlayerInfo = SamplePlayer;
        // Undoes the showing of the first pass, so that the chosen case alone decides which screen
        // is on.
        ui.HideScreens();
        ui.AvatarSelect?.UpdateSelected(SamplePlayer.AvaIdx);
        switch (view)
        {
            case View.SignUp or View.Success or View.Login:
                Intro(view);
                break;
            case View.Shop:
                Shop();
                break;
            case View.Ranks:
                var ranks = ui.ScreenLeaderboard!;
                ranks.Show();
                ranks.txtLBNoInternet?.SetActive(false);
                ranks.svContent?.GameObject.Parent?.Parent?.SetActive(true);
                // The samples are written as JSON and wrapped as a message, so they go through the
                // screen's own handler; a change to the message format has to suit them too.
                ranks.HandleMessage(new ParsedMessage(MessageType.Leaderboard, WireJson.Write(SampleRanks)));
                break;
            case View.Ledger:
                var ledger = ui.ScreenGoldLedger!;
                ledger.Show();
                ledger.HandleMessage(new ParsedMessage(MessageType.GoldLedger, WireJson.Write(SampleLedger)));
                break;
            case View.Options or View.NewPassword:
                var options = ui.ScreenSettings!;
                options.Show();
                options.UpdateForConnection(true, true);
                options.btnRequestPassword?.ToggleBlocked(false);
                if (view == View.NewPassword) options.HandleMessage(new ParsedMessage(MessageType.RequestPassword, "3g1r4b2g"));
                break;
            case View.Main or View.Tutorial or View.Avatar:
                ui.ScreenMenu!.Show();
                ui.ScreenMenu.UpdateForConnection(true, true);
                // Set both ways: Main and Avatar force the tutorial prompt off, even if the
                // screen's own steps turned it on.
                ui.ScreenMenu.imgRunTutorial?.SetActive(view == View.Tutorial);
                if (view == View.Avatar) ui.AvatarSelect!.GameObject.SetActive(true);
                break;
            default:
                // Views not named above land here, and one that Play does not name either still
                // gets the plain play screen.
                Play(view);
                break;
        }
    }

    // The shop as a signed-in player sees it once the prices came, the winter board and the viking on show.
    private void Shop()
    {
        var shop = ui!.ScreenBoardsPawns!;
        shop.Show();
        shop.UpdateForConnection(true, true);
        shop.HandleMessage(new ParsedMessage(MessageType.GetPrices, WireJson.Write(SamplePrices)));
        shop.txtBPTotal!.Content = Game.Menu.UnlockBox.Format(SamplePlayer.Gold);
        shop.txtBPTotal.GameObject.Parent!.SetActive(true);
        shop.txtBPNoConnection!.GameObject.SetActive(false);
        // Each index is set before its own sprite update, and UpdateSelected runs once both
        // selectors hold their final index.
        shop.pawnSelect!.selectedIndex = 2;
        shop.pawnSelect.UpdateActiveSprite();
        shop.boardSelect!.selectedIndex = 1;
        shop.boardSelect.UpdateActiveSprite();
        shop.UpdateSelected();
    }

    private void Intro(View v)
    {
        var intro = ui!.ScreenIntro!;
        intro.Show();

        // The panels as a connected player sees them (the gallery has no server).
        {
            // SignUp and Success share panelIntro; Success then swaps the name entry inside it for
            // the box with the new code.
            intro.panelNotConnected!.SetActive(false);
            intro.panelIntro!.SetActive(v != View.Login);
            intro.panelLogin!.SetActive(v == View.Login);
            if (v == View.Success)
            {
                intro.signupBox!.SetActive(false);
                intro.successBox!.SetActive(true);
                intro.passwordBoxRemember!.SetPassword("2r3g1b4r");
            }
            if (v == View.Login)
            {
                intro.inpLoginName!.Content = "Ann of the Glade";
                intro.passwordBox!.SetPassword("1b2g3b4g");
                intro.HandleMessage(new ParsedMessage(MessageType.Login, WireJson.Write(new StatusResponse { OK = false, Message = "Wrong name or password" })));
            }
        }
    }

    private void Play(View v)
    {
        var play = ui!.ScreenPlay!;
        play.Show();
        play.UpdateForConnection(true, true);
        play.txtSGLostConnection?.GameObject.SetActive(false);
        play.profileBox?.SetPlayerData(SamplePlayer, ui.AvatarSelect?.AvatarAt(SamplePlayer.AvaIdx));
        foreach (var b in new[] { play.btnQuickGame, play.btnFriendGame, play.btnJoinGame })
            if (b?.GetComponent<Image>() is { } img) img.Color = img.Color.WithAlpha(1f);
        play.btnWatchVideo?.GameObject.SetActive(false);
        switch (v)
        {
            case View.Settings: play.MoveToSubMenu(SubMenu.QuickGameSettings); break;
            case View.Offline: play.PlayOffline(); break;
            case View.PassAndPlay: play.PlayOffline(); play.OpenPassAndPlay(); break;
            case View.Join:
                play.MoveToSubMenu(SubMenu.JoinGamePassword);
                play.HandleServerMessage(new ParsedMessage(MessageType.RoomPasswordNotMatch, ""));
                break;
            case View.Lobby:
                play.MoveToSubMenu(SubMenu.QuickGameSettings);
                // The range takes the first two sample seats, so one of the lobby's three rows
                // stays open. It needs at least two seats, or it throws.
                play.HandleServerMessage(new ParsedMessage(MessageType.FindGame, WireJson.Write(new MatchQueueResult { Players = SampleSeats[..2] })));
                break;
            case View.Room or View.Confirm:
                // Set before the room message is handled, so the handler already finds this player
                // to be the host.
                play.isGameHost = true;
                play.MoveToSubMenu(SubMenu.FriendGameSettings);
                play.HandleServerMessage(new ParsedMessage(MessageType.FindGame, WireJson.Write(SampleRoom)));
                if (v == View.Confirm) play.imgConfirm!.Show(ConfirmationType.LeaveGame);
                break;
        }
    }
}

/*
 * Holds the match HUD in one chosen state. Start launches Hold, which sets up the turn and the
 * pawns once; the two end states then show the winning screen and finish, while the others call
 * Refresh every REFRESH seconds to bring back whatever has gone. The Card state is kept up by
 * Update instead. The fields must be filled before Start, and the world needs a MatchContext by
 * then.
 */
using System.Collections;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Scenes;

/// <summary>Puts the gallery's HUD in its state and keeps the passing parts (card, countdown, feed) on screen.</summary>
public sealed class HudGalleryDriver : Component
{
    /// <summary>
    /// Seconds between passes, so a part that disappears can be missing for about this long.
    /// </summary>
    public const float REFRESH = 0.5f;

    public UIManager? ui;
    /// <summary>
    /// Order matters: index 0 is on turn in the local states and is the winner at the end, index 1
    /// is on turn in the others.
    /// </summary>
    public List<PlayerPawnCtrl> pawnList = [];
    public HudGalleryState state;
    public Camera? mainCamera;
    public Camera? endCamera;

    public override void Start()
    {
        if (ui is null) return;
        StartRoutine(Hold(ui));
    }

    private IEnumerator Hold(UIManager hud)
    {
        // Participants are indexed by team number below, so they must be in the order of the Teams
        // enum.
        var pawns = MatchContext.Of(World)!.Participants;
        bool local = state is not (HudGalleryState.Enemy or HudGalleryState.EnemyFight or HudGalleryState.Offline);
        int onTurn = local ? 0 : 1;
        // Marks the disconnect before SetPlayerData is handed the participants' data.
        if (state == HudGalleryState.Offline) pawns[1].IsDC = true;
        hud.SetPlayerData(pawns[(int)pawnList[onTurn].Team], pawnList, onTurn);
        if (local) hud.BeginTurn(false);
        else hud.EndTurn(false);
        pawnList[onTurn].SetOnTurn(true);
        if (state is HudGalleryState.End or HudGalleryState.EndOffline)
        {
            ShowWinnerOnStand(pawnList[0]);
            hud.ShowWinningScreen(Teams.Blue, state == HudGalleryState.End ? 85 : 0);
            if (state == HudGalleryState.End) ShowOnlineEnd(hud);
            // No refresh follows, so the end screen is set up once and left alone.
            yield break;
        }
        while (true)
        {
            Refresh(hud);
            yield return new WaitForSeconds(REFRESH);
        }
    }

    // The card fades after three seconds; bring it straight back.
    public override void Update()
    {
        // Checked each frame rather than in Refresh, so the card does not stay away for up to half
        // a second.
        if (state == HudGalleryState.Card && ui?.powerupInfo is { } card && !card.GameObject.ActiveSelf && Time.FrameCount > 2)
            ui.ShowPowerUp(PowerUpType.Stun);
    }

    private void Refresh(UIManager hud)
    {
        switch (state)
        {
            case HudGalleryState.Turn:
            case HudGalleryState.Countdown:
                // Adds the lines only to an empty feed; otherwise each pass would pile up three
                // more.
                if (FeedEmpty(hud))
                {
                    hud.AddStatusMessage("Sir Bramble claimed a house", Teams.Red, false);
                    hud.AddStatusMessage("Nice roll!", Teams.Green, true);
                    hud.AddStatusMessage("Thanks, good luck to you too", Teams.Blue, true);
                }
                // A missing counter counts as active through "?? true", so nothing is started
                // without one. The same pattern guards the tutorial, chat and leave boxes.
                if (state == HudGalleryState.Countdown && !(hud.txtTurnCounter?.GameObject.ActiveSelf ?? true)) hud.ShowTurnEnding();
                break;
            case HudGalleryState.Fight:
                // The view mode marks the fight as already shown; without this check the roll
                // would start again on each pass.
                if (hud.currentViewMode == GameViewMode.ZoomedByGameFight) break;
                hud.RollToKill();
                hud.SetViewMode(GameViewMode.ZoomedByGameFight, true);
                hud.SetFightRoll("Ann", "Sir Bramble", 5, 3, PowerUpType.Sword, PowerUpType.Shield);
                break;
            case HudGalleryState.EnemyFight:
                // A bot rolled next to an enemy and is picking its target: the waiting die shows its prompt again.
                if (hud.currentViewMode == GameViewMode.ZoomedByGameFight) break;
                // The roll is triggered first and then given a fixed face, 4, so the picture is
                // the same each time.
                hud.TriggerRoll();
                hud.dice?.SetManualRoll(4);
                hud.SetViewMode(GameViewMode.ZoomedByGameFight, false);
                break;
            case HudGalleryState.Tutorial:
                if (!(hud.Tutorial?.GameObject.ActiveSelf ?? true)) hud.Tutorial.Show(0);
                break;
            case HudGalleryState.Offline:
                hud.imgOfflineMessage?.GameObject.SetActive(true);
                hud.iconMessage?.GameObject.SetActive(true);
                if (FeedEmpty(hud)) hud.AddStatusMessage("Player Sir Bramble disconnected.", Teams.Red, false);
                break;
            case HudGalleryState.Chat:
                hud.iconMessage?.GameObject.SetActive(true);
                if (!(hud.imgMessageBox?.GameObject.ActiveSelf ?? true)) hud.imgMessageBox.Show();
                // Written on each pass, so anything typed into the box is replaced within about
                // half a second.
                if (hud.imgMessageBox?.inpChat is { } input) input.Content = "Watch out for the snake!";
                break;
            case HudGalleryState.Leave:
                if (!(hud.imgLeaveGame?.GameObject.ActiveSelf ?? true)) hud.imgLeaveGame.Show();
                break;
        }
    }

    /// <summary>
    /// With no feed text the comparison is null == 0, which is false, so a missing feed counts as
    /// not empty and gets no messages.
    /// </summary>
    private static bool FeedEmpty(UIManager hud) => hud.txtStatusMessages?.Content.Length == 0;

    // What the match does at its end: the winner on its stand, seen by the end camera.
    private void ShowWinnerOnStand(PlayerPawnCtrl winner)
    {
        // The cameras swap through Enabled, which is also what EndStage reads from its end camera
        // to change the lights.
        if (mainCamera is not null) mainCamera.Enabled = false;
        if (endCamera is not null) endCamera.Enabled = true;
        winner.Transform.Position = InteractionsHelper.WINNER_STAND_POSITION;
        winner.Transform.Rotation = Angles.Euler(0f, InteractionsHelper.WINNER_STAND_ROT, 0f);
        // Takes back the turn mark that Hold gave this pawn, since both end states count as local.
        winner.SetOnTurn(false);
    }

    // The end screen as an online match shows it: the gold counter, the video offer and a rematch one of two people
    // accepted.
    private static void ShowOnlineEnd(UIManager hud)
    {
        // Called after ShowWinningScreen, so these settings have the last word over what that call
        // showed.
        hud.txtGoldWon?.GameObject.SetActive(true);
        hud.txtRewardOffline?.GameObject.SetActive(false);
        hud.btnWatchVideo?.GameObject.SetActive(true);
        hud.rematchBox?.Apply(new RematchVM { State = RematchVM.OPEN, SecondsLeft = 24, Accepted = 1, People = 2 });
    }
}

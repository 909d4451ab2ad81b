/*
 * Gives a press of the back key to the first open screen in a fixed order and stops there. The
 * avatar picker is tested first because it opens over another screen. While an advert is on screen
 * the press is ignored here.
 */
using Thornvale.Engine;
using Thornvale.Game.Adverts;

namespace Thornvale.Game.Menu;

/// <summary>The back key (Escape) in the menu: it closes what is open on top, or goes one step back.</summary>
public sealed partial class MenuUIManager
{
    public override void Update()
    {
        if (!Input.GetKeyDown(Key.Back) || AdvertHandler.Of(World) is { AdvertOnScreen: true }) return;
        if (avatarSelect is { GameObject.ActiveSelf: true })
        {
            avatarSelect.Hide();
            return;
        }
        if (screenPlay is { GameObject.ActiveSelf: true })
        {
            screenPlay.GoBack();
            return;
        }
        if (screenIntro is { GameObject.ActiveSelf: true })
        {
            screenIntro.GoBack();
            return;
        }
        // True from ClosePrompt ends the press; on false the checks below still run.
        if (screenMenu is { GameObject.ActiveSelf: true } && screenMenu.ClosePrompt()) return;
        if (screenSettings is { GameObject.ActiveSelf: true })
        {
            screenSettings.GoBack();
            return;
        }
        // An open question uses up the press; without one, the next check leaves this screen for
        // the menu.
        if (screenBoardsPawns is { GameObject.ActiveSelf: true } && screenBoardsPawns.CloseQuestion()) return;
        if (screenBoardsPawns is { GameObject.ActiveSelf: true } || screenLeaderboard is { GameObject.ActiveSelf: true }
            || screenGoldLedger is { GameObject.ActiveSelf: true })
            BackToMenu();
    }
}

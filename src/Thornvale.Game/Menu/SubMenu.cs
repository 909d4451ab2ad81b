/*
 * Lists the states that ScreenPlay.MoveToSubMenu switches between, each with its own set of
 * visible boxes and buttons.
 */
namespace Thornvale.Game.Menu;

/// <summary>The sub-menus of the play screen.</summary>
public enum SubMenu
{
    GameType = 0,
    QuickGameSettings = 1,
    FriendGameSettings = 2,
    QuickGameLobby = 3,
    FriendGameLobby = 4,
    JoinGameSettings = 5,
    JoinGamePassword = 6,
    OfflineGameSettings = 7,
    PassAndPlaySettings = 8,
}

using Thornvale.Engine;

namespace Thornvale.Game.Menu;

/// <summary>The rewarded video that lets a player short of gold play a quick game anyway.</summary>
public sealed partial class ScreenPlay
{
    /// <summary>Shows a rewarded video; the advert handler calls <see cref="openQM"/> with its outcome. Set by the
    /// advert handler of the game; without one there is no video to watch.</summary>
    public static Func<bool>? showRewardedVideo;

    private void ShowRewardedVideo()
    {
        if (showRewardedVideo?.Invoke() == true) return;
        Log.Write("no rewarded video to show");
        btnWatchVideo?.DoneLoading();
    }

    /// <summary>The outcome of a rewarded video: a watched video opens the quick-game settings. The advert handler
    /// subscribes it to its reward event and the menu removes it before a board loads.</summary>
    public void openQM(bool success)
    {
        btnWatchVideo?.DoneLoading();
        if (success) MoveToSubMenu(SubMenu.QuickGameSettings);
    }
}

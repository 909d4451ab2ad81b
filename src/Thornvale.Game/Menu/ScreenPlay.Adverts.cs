using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Menu;

/// <summary>The rewarded video that lets a player short of gold play a quick game anyway.</summary>
public sealed partial class ScreenPlay
{
    // Without an advert handler there is no video to watch: the button is given straight back.
    private void ShowRewardedVideo()
    {
        if (AdvertHandler.Of(World) is { } adverts)
        {
            adverts.ShowAd(AdType.RewardMenu);
            return;
        }
        Log.Write("no rewarded video to show");
        btnWatchVideo?.DoneLoading();
    }

    /// <summary>The outcome of a rewarded video: a watched video opens the quick-game settings. Subscribed to the
    /// advert handler at start; the menu removes it before a board loads.</summary>
    public void openQM(bool success)
    {
        btnWatchVideo?.DoneLoading();
        if (success) MoveToSubMenu(SubMenu.QuickGameSettings);
    }

    // The listening ends with the screen; the menu also takes it off before a board loads.
    private void SubscribeReward()
    {
        if (AdvertHandler.Of(World) is { } adverts) Listen(() => adverts.rewardDone += openQM, () => adverts.rewardDone -= openQM);
    }

    /// <summary>Takes <see cref="openQM"/> off the advert handler (the menu does so before a board loads).</summary>
    public void UnsubscribeReward()
    {
        if (AdvertHandler.Of(World) is { } adverts) adverts.rewardDone -= openQM;
    }
}

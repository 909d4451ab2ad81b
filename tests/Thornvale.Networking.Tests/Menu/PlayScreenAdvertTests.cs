/*
 * These tests run the play screen with a real AdvertHandler in the menu's world and a player
 * holding 3 gold. One follows a video from the button press to the reward that opens the
 * quick-game settings; the other raises the reward flags by hand after a board load has begun.
 */
using Thornvale.Game.Adverts;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>The play screen's rewarded video on the game's house adverts: a player short of gold watches it and may
/// play a quick game; the menu takes the screen's listener off before a board loads.</summary>
public sealed class PlayScreenAdvertTests
{
    private static (MenuHarness Menu, AdvertHandler Handler) AtPlay()
    {
        AdvertHandler handler = null!;
        // The handler is created in the beforeMenu callback, so it exists before the menu does,
        // and the local is filled by the time the constructor returns.
        var menu = new MenuHarness(configure: s => s.SetInt(AdvertSettings.LOAD_MS_KEY, 200), beforeMenu: w => handler = AdvertHandler.Create(w));
        menu.Server.AcceptedPlayer.Gold = 3;
        menu.OpenPlay();
        Assert.True(menu.Until(() => handler.adsInitialized && !handler.rewardLoading), "the first adverts did not load");
        return (menu, handler);
    }

    [Fact]
    public void A_video_watched_to_the_end_opens_the_quick_game_settings()
    {
        var (menu, handler) = AtPlay();
        using var _ = menu;
        menu.Click("btnWatchVideo");
        var house = handler.GetComponent<HouseAdverts>()!;
        Assert.True(menu.Until(() => house.View is { Rewarded: true }), "no video opened");
        Assert.True(menu.Find<RegularIcon>("btnWatchVideo").IsLoading);

        Assert.True(menu.Until(() => menu.Play.subMenu == SubMenu.QuickGameSettings), "the reward did not open the quick game");
        Assert.False(menu.Find<RegularIcon>("btnWatchVideo").IsLoading);
        Assert.True(house.View!.rewardGranted);
    }

    [Fact]
    public void Leaving_for_a_board_takes_the_play_screens_listener_off_first()
    {
        var (menu, handler) = AtPlay();
        using var _ = menu;
        // LoadScene must come first: the flags set next announce a finished reward, and the
        // unchanged sub-menu shows that the screen no longer reacts to it.
        menu.Ui.LoadScene(0);
        handler.rewardSuccess = true;
        handler.rewardComplete = true;
        menu.Host.Step();

        Assert.Equal(SubMenu.GameType, menu.Play.subMenu);
        Assert.Same(handler, AdvertHandler.Of(menu.Host.World));
    }
}

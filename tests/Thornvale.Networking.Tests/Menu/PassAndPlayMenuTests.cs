using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Networking.Tests.Menu;

/// <summary>Pass and play from the offline settings: the seats are set on the play screen (a person with a name and a
/// pawn style, or a bot), seats that cannot be played are said to be so, and the match starts offline with them.</summary>
public sealed class PassAndPlayMenuTests
{
    private static MenuHarness AtSeats()
    {
        var menu = new MenuHarness();
        menu.OpenPlay();
        menu.Net.PlayerInfo!.UnlockedPawns = [0, 3, 5];
        menu.Play.Show();
        menu.Play.PlayOffline();
        menu.Host.Step();
        menu.Click("btnPassAndPlay");
        menu.Host.Step();
        Assert.Equal(SubMenu.PassAndPlaySettings, menu.Play.subMenu);
        Assert.False(menu.Shows("boxSGSettings"));
        return menu;
    }

    [Fact]
    public void Three_people_named_with_their_pawn_styles_start_an_offline_match_of_their_own()
    {
        using var menu = AtSeats();
        // Two people and a bot to begin with, each person on a pawn style of their own.
        Assert.Equal([0, 3, 5], menu.Play.passAndPlayBox!.Seats().Select(s => s.PawnModel));
        Assert.False(menu.Shows("inpSeatName2"));
        menu.Click("btnSeatKind2");
        menu.Host.Step();
        Assert.True(menu.Shows("inpSeatName2"));

        menu.Type("inpSeatName0", "Ann");
        menu.Type("inpSeatName1", "<b>Bob</b>");
        menu.Type("inpSeatName2", "Cid the Very Long Named");
        menu.Click(menu.Under<RegularIcon>("pawnSeat2", "imgPickLeft").GameObject);
        menu.Click("btnStartPassAndPlay");
        Assert.True(menu.Until(() => menu.Host.World.CurrentScene == "ForestLevel"), "the board did not load");

        var match = MatchContext.Of(menu.Host.World)!;
        Assert.True(match.PassAndPlay);
        Assert.False(match.Online);
        Assert.Equal(["Ann", "b>Bob/b>", "Cid the Very Lon"], match.Participants.Select(p => p.Name));
        Assert.All(match.Participants, p => Assert.False(p.IsBot));
        Assert.Equal(3, match.Participants[(int)Teams.Green].ModelIndex);
    }

    [Fact]
    public void Fewer_than_two_people_or_one_name_twice_is_said_and_starts_nothing_and_back_returns_to_the_offline_settings()
    {
        using var menu = AtSeats();
        menu.Click("btnSeatKind1");
        menu.Click("btnStartPassAndPlay");
        menu.Host.Step();
        Assert.Equal(PassAndPlaySetup.TOO_FEW, menu.Find<Text>("txtPassAndPlayError").Content);
        Assert.True(menu.Shows("txtPassAndPlayError"));

        menu.Click("btnSeatKind1");
        menu.Type("inpSeatName0", "Ann");
        menu.Type("inpSeatName1", "ANN");
        menu.Click("btnStartPassAndPlay");
        menu.Host.Step();
        Assert.Equal(PassAndPlaySetup.SAME_NAMES, menu.Find<Text>("txtPassAndPlayError").Content);
        Assert.Equal("Menu", menu.Host.World.CurrentScene);

        menu.Click("btnSGBack");
        menu.Host.Step();
        Assert.Equal(SubMenu.OfflineGameSettings, menu.Play.subMenu);
        Assert.True(menu.Shows("btnStartGameOffline"));
    }
}

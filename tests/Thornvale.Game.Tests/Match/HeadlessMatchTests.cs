/*
 * Runs whole bot matches in headless worlds. One test plays each seed twice, with the bare view
 * and with the full HUD, and requires identical results, so nothing in the view may influence the
 * rules, the timing or the random draws. The other passes in its own participants and checks that
 * they are the ones who play.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Simulation;

namespace Thornvale.Game.Tests.Match;

public sealed class HeadlessMatchTests
{
    [Theory]
    [InlineData(Boards.FOREST)]
    [InlineData(Boards.WINTER)]
    public void A_headless_view_plays_exactly_as_the_hud_with_its_die_and_cards(int board)
    {
        var layout = BoardLayouts.ForBoard(board);
        for (int seed = 1; seed <= 6; seed++)
        {
            using var headless = MatchBuilder.BuildHeadless(layout, seed);
            using var hud = MatchBuilder.BuildHeadless(layout, seed, view: w => MatchHudBuilder.Build(w));
            Assert.IsType<HeadlessView>(headless.Ctrl.ui);
            Assert.IsType<UIManager>(hud.Ctrl.ui);
            var a = Play(headless);
            Assert.True(headless.Ctrl.gameEnded);
            Assert.Equal(a, Play(hud));
        }
    }

    /// <summary>
    /// The counter is attached before the run so that no card is missed. The pawn on turn when the
    /// match ends belongs to the winner, and the exact clock lets the two runs be compared without
    /// a tolerance.
    /// </summary>
    private static (Teams Winner, int Turns, double Seconds, int Cards) Play(HeadlessMatch m)
    {
        int cards = 0;
        m.Ctrl.ui.powerupFaded += _ => cards++;
        // Reaching the time limit does not fail here; the caller checks gameEnded itself.
        m.Host.RunUntil(() => m.Ctrl.gameEnded, (float)MatchSimulation.TIME_LIMIT);
        return (m.Ctrl.pawnInstances[m.Ctrl.playerOnTurn].Team, m.Ctrl.TurnsPlayed, m.Host.World.Time.TotalTimeExact, cards);
    }

    [Fact]
    public void A_headless_world_of_its_own_plays_the_participants_it_was_given_to_the_end()
    {
        // The model indices differ from the seat numbers, so a seat number used in place of a
        // model would show.
        List<PlayerPawnTeam> seats =
        [
            new() { Team = Teams.Blue, Name = "Ann", ModelIndex = 3, IsBot = true },
            new() { Team = Teams.Red, Name = "Bob", ModelIndex = 5, IsBot = true },
            new() { Team = Teams.Green, Name = "Cid", ModelIndex = 7, IsBot = true },
        ];
        using var match = MatchBuilder.BuildHeadless(BoardLayouts.Winter, seed: 9, seats);
        Assert.True(match.Host.RunUntil(() => match.Ctrl.gameEnded, (float)MatchSimulation.TIME_LIMIT));

        var ctrl = match.Ctrl;
        Assert.Equal(["Ann", "Bob", "Cid"], ctrl.Participants.Select(p => p.Name));
        Assert.Same(ctrl.match, MatchContext.Of(match.Host.World));
        // Seats are looked up by the team's enum value, so the list above must stay in that order.
        // The model named "pawn 3" is expected at index 3.
        Assert.All(ctrl.pawnInstances, p => Assert.Equal(seats[(int)p.Team].ModelIndex, ctrl.pawnModels.ToList().FindIndex(m => m.Name == $"pawn {seats[(int)p.Team].ModelIndex}")));
        Assert.Null(match.Host.World.Find("HUD"));
        Assert.DoesNotContain(match.Host.LogLines, l => l.Contains("failed", StringComparison.Ordinal));
    }
}

using Thornvale.Game.Match;
using Thornvale.Game.Scenes.Layouts;
using Xunit.Abstractions;

namespace Thornvale.Game.Tests.Match;

public sealed class SoakTests(ITestOutputHelper output)
{
    const int TURN_LIMIT = 3000;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Seeded_all_bot_matches_end_with_a_winner(int board)
    {
        var layout = BoardLayouts.ForBoard(board);
        for (int seed = 1; seed <= 20; seed++)
        {
            using var f = new MatchFixture(seed, 0.1f);
            GameLogicCtrl.AutoPlay = true;
            f.BuildBoard(layout);
            bool ended = f.RunUntil(() => f.Ctrl.gameEnded || f.Ctrl.TurnsPlayed > TURN_LIMIT, 200000f);
            GameLogicCtrl.AutoPlay = false;
            output.WriteLine($"seed {seed}: turns {f.Ctrl.TurnsPlayed}, {f.World.Time.TotalTime:0} s, winner {f.TeamOnTurn}");
            Assert.True(ended && f.Ctrl.gameEnded, $"seed {seed} on board {board} stalled after {f.Ctrl.TurnsPlayed} turns");
        }
    }
}

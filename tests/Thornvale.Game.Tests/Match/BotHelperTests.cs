/*
 * Tests how a bot chooses its move and its name. Moves are judged by tile rank alone, so the tiles
 * are bare objects with a rank and no board around them. Names are drawn many times from a seeded
 * random source to see each team's whole list.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Match;

public sealed class BotHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tiles come back in the order of the arguments. The tests take the first as the bot's own
    /// tile and the rest as its choices.
    /// </summary>
    private List<Tile> Ranks(params int[] ranks)
    {
        var list = new List<Tile>();
        host.World.Build(() =>
        {
            foreach (int r in ranks)
            {
                var t = new GameObject("Tile").AddComponent<Tile>();
                t.proximityToFinish = r;
                list.Add(t);
            }
        });
        return list;
    }

    [Fact]
    public void Picks_the_first_of_the_lowest_ranks_below_its_own()
    {
        var tiles = Ranks(40, 41, 38, 38);
        var choice = BotHelper.MoveByRoll(tiles.Skip(1).ToList(), tiles[0]);
        // Both 38s beat the bot's 40, and the earlier one wins the tie.
        Assert.Same(tiles[2], choice);
    }

    [Fact]
    public void Nothing_closer_means_no_move_and_no_tile_underfoot_means_any()
    {
        var tiles = Ranks(10, 10, 12, 30);
        // The best choice has rank 10, the same as the bot's own tile, and only a strictly lower
        // rank is worth a move.
        Assert.Null(BotHelper.MoveByRoll(tiles.Skip(1).ToList(), tiles[0]));
        Assert.Same(tiles[1], BotHelper.MoveByRoll(tiles.Skip(1).ToList(), null));
        Assert.Null(BotHelper.MoveByRoll([], null));
    }

    [Fact]
    public void Bot_names_come_from_the_team_lists()
    {
        var random = new Random(5);
        var seen = new Dictionary<Teams, HashSet<string>>();
        foreach (var team in new[] { Teams.Blue, Teams.Red, Teams.Green, Teams.None })
        {
            seen[team] = [];
            // With at most 8 names in a list, 400 draws leave practically no chance of missing
            // one.
            for (int i = 0; i < 400; i++)
                seen[team].Add(BotHelper.GetBotNameForTeam(team, random));
        }

        Assert.Equal([8, 7, 6], new[] { seen[Teams.Blue].Count, seen[Teams.Red].Count, seen[Teams.Green].Count });
        // Bots without a team borrow from the green list, so each name drawn for them must be
        // found there.
        Assert.Subset(seen[Teams.Green], seen[Teams.None]);
        Assert.Empty(seen[Teams.Blue].Intersect(seen[Teams.Red]).Concat(seen[Teams.Red].Intersect(seen[Teams.Green])));
    }
}

/*
 * Draws many bot names per team and checks how many distinct ones turn up and how the teams' sets
 * relate.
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

    [Fact]
    public void Bot_names_come_from_the_team_lists()
    {
        var random = new Random(5);
        var seen = new Dictionary<Teams, HashSet<string>>();
        foreach (var team in new[] { Teams.Blue, Teams.Red, Teams.Green, Teams.None })
        {
            seen[team] = [];
            // With at most eight names to a team, 400 draws all but surely show each one, and the
            // fixed seed keeps the result repeatable.
            for (int i = 0; i < 400; i++)
                seen[team].Add(BotHelper.GetBotNameForTeam(team, random));
        }

        Assert.Equal([8, 7, 6], new[] { seen[Teams.Blue].Count, seen[Teams.Red].Count, seen[Teams.Green].Count });
        // The first argument is the superset: names drawn for no team must all be among Green's.
        Assert.Subset(seen[Teams.Green], seen[Teams.None]);
        Assert.Empty(seen[Teams.Blue].Intersect(seen[Teams.Red]).Concat(seen[Teams.Red].Intersect(seen[Teams.Green])));
    }
}

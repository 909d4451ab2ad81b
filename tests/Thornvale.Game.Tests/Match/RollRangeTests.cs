using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Rules;

namespace Thornvale.Game.Tests.Match;

/// <summary>A roll is a face of the die: any other number moves nothing and leaves no turn waiting.</summary>
public sealed class RollRangeTests
{
    /// <summary>
    /// 0 and 7 lie just outside the die's faces; the rest are far out, up to both ends of int.
    /// </summary>
    public static TheoryData<int> NotAFace => new() { 0, -4, 7, 1000, 100_000_000, int.MaxValue, int.MinValue };

    [Theory]
    [MemberData(nameof(NotAFace))]
    public void The_rules_take_no_walk_no_die_can_roll(int steps)
    {
        var random = MatchRandom.FromSeed(3);
        var state = MatchRules.NewMatch(MatchSetup.AllBots(MatchBoard.Forest), random);
        // A number that is no face is refused; 0 asks the rules to draw a face themselves.
        var step = MatchRules.TryApply(state, Decision.Roll(0, steps), random);
        Assert.True(step is null || step.Events.OfType<Rolled>().Single().Value is >= 1 and <= 6);
        Assert.Equal(steps == 0, step is not null);
    }

    [Theory]
    [MemberData(nameof(NotAFace))]
    public void The_controller_ignores_a_roll_that_is_no_face_and_takes_the_next_one(int roll)
    {
        using var f = new MatchFixture().Build(MatchFixture.Map(0, 0, "#######", "#######"));
        Assert.True(f.UntilPlayerTurn());
        MatchFixture.Place(f.Pawn(0), 3, 0);

        f.Roll(roll);
        Assert.False(f.Ctrl.readyToMove);
        Assert.DoesNotContain(f.Ctrl.allTiles, t => t.GetComponent<Tile>()!.isReachable);
        Assert.Contains(f.Host.LogLines, l => l == "ignored a roll of " + roll);

        // No new turn is awaited in between, so the refused roll must have left the same turn open
        // for this one.
        f.Roll(2);
        Assert.True(f.Ctrl.readyToMove);
        Assert.Contains(f.Ctrl.allTiles, t => t.GetComponent<Tile>()!.isReachable);
    }
}

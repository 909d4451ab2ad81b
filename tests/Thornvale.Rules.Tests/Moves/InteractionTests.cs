using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Moves;

/// <summary>What a move to a square leads to, as an echo names it: the classification Apply itself uses.</summary>
public sealed class InteractionTests
{
    // Blue on turn at (5, 5); Red twice at (2, 2); Green at (3, 3) and on (11, 0), house A's claim square.
    private static readonly MatchState state = State([Blue(5, 5), Red(2, 2), Green(3, 3), Red(2, 2), Green(11, 0), Blue(0, 0)]);

    public static TheoryData<int, int, InteractionType, int[]> Cases => new()
    {
        { 2, 2, InteractionType.InstantKill, [1, 3] },
        { 3, 3, InteractionType.InstantKill, [2] },
        { 3, 4, InteractionType.RollKill, [2] },
        { 2, 4, InteractionType.None, [] },
        { 2, 3, InteractionType.RollKill, [1, 3, 2] },
        { 11, 0, InteractionType.InstantKill, [4] },
        { 11, 9, InteractionType.Claim, [] },
        { 0, 9, InteractionType.None, [] },
        { 0, 1, InteractionType.None, [] },
        { 8, 8, InteractionType.None, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_square_leads_to_what_ending_there_does(int x, int z, InteractionType kind, int[] pawns)
    {
        var (k, p) = MatchRules.InteractionAt(state, x, z);
        Assert.Equal(kind, k);
        Assert.Equal(pawns, p.ToArray());
    }

    [Fact]
    public void The_values_are_the_wires()
    {
        Assert.Equal([-1, 0, 1, 2], Enum.GetValues<InteractionType>().Select(v => (int)v).Order());
        Assert.Equal([-1, 0, 1, 2], Enum.GetValues<Teams>().Select(v => (int)v).Order());
        Assert.Equal([0, 1, 2, 3], Enum.GetValues<PowerUpType>().Select(v => (int)v));
    }
}

/*
 * Checks which poster HouseAdvertPosters.For picks for a turn number and a player. The turn sets
 * the starting poster in the list, and posters for things the player has unlocked are passed over
 * in favour of later ones.
 */
using Thornvale.Game.Adverts;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Tests.Adverts;

/// <summary>A house advert never sells a player what the player already owns.</summary>
public sealed class HousePosterTests
{
    private static readonly List<int> AllPawns = [0, 1, 2, 3, 4, 5, 6, 7];

    /// <summary>
    /// In the second row the board is owned but not all pawns: turn 0 starts at the board, skips it
    /// and lands on the pawns, as turn 1 does.
    /// </summary>
    [Theory]
    [InlineData(false, false, "The Winter board", "Eight pawns to play", "Play online, win gold")]
    [InlineData(true, false, "Eight pawns to play", "Eight pawns to play", "Play online, win gold")]
    [InlineData(true, true, "Play online, win gold", "Play online, win gold", "Play online, win gold")]
    [InlineData(false, true, "The Winter board", "Play online, win gold", "Play online, win gold")]
    public void A_poster_for_what_the_player_owns_gives_way_to_the_next(bool winter, bool pawns, string first, string second, string third)
    {
        // Pawns 0 and 3 alone do not count as owning the set, so the pawn poster is still offered.
        var player = new PlayerInfoVM { UnlockedBoards = winter ? [0, 1] : [0], UnlockedPawns = pawns ? AllPawns : [0, 3] };
        Assert.Equal([first, second, third], new[] { 0, 1, 2 }.Select(i => HouseAdvertPosters.For(i, player).Title));
    }

    [Fact]
    public void Without_a_player_record_the_posters_take_turns_as_before()
    {
        Assert.Equal(HouseAdvertPosters.All.Select(p => p.Title), Enumerable.Range(0, HouseAdvertPosters.All.Count).Select(i => HouseAdvertPosters.For(i, null).Title));
        // A record that lists nothing owns nothing.
        Assert.Equal("The Winter board", HouseAdvertPosters.For(0, new PlayerInfoVM()).Title);
    }
}

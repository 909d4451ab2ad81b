/*
 * Checks how a claimable building shows its target rolls, its owner and its captions, and how long
 * its animations take. Each test builds its own BuildingRig, calls the building directly with data
 * or a result, and advances the rig's clock until Showing turns false. Owner and captions are read
 * after that, because an animated claim applies them late. AssertDice compares the rolls with the
 * dice images on both signs.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;

namespace Thornvale.Game.Tests.Pieces;

public sealed class ClaimTargetTests
{
    /// <summary>
    /// Compares the roll list first, then three positions on two signs. Positions past the end of
    /// the list must have their images switched off, so calling it without rolls checks that none
    /// are shown.
    /// </summary>
    private static void AssertDice(BuildingRig rig, params int[] rolls)
    {
        Assert.Equal(rolls, rig.Building.targetRolls);
        // Indexed by how many rolls are left, then by position, so the dice stay centred: one sits
        // at 0, two at -35 and 35, three at -60, 0 and 60.
        float[][] xs = [[], [0], [-35, 35], [-60, 0, 60]];
        for (int i = 0; i < 3; i++)
        {
            var images = rig.DiceAt(i + 1);
            Assert.Equal(2, images.Count);
            foreach (var image in images)
            {
                Assert.Equal(i < rolls.Length, image.Enabled);
                if (i >= rolls.Length) continue;
                // Faces are stored from index 0, so a roll of 5 uses LightFaces[4].
                Assert.Same(DiceArt.LightFaces[rolls[i] - 1], image.Sprite);
                Assert.Equal(Color.White, image.Color);
                Assert.Equal(new Vector2(xs[rolls.Length][i], -50), image.RectTransform.AnchoredPosition);
            }
        }
    }

    [Fact]
    public void A_tower_starts_unowned_with_three_rolls_and_its_top_sign_hidden()
    {
        using var rig = new BuildingRig(tower: true);
        var ct = rig.Building;
        Assert.Equal(Teams.None, ct.OwnedByPlayer);
        Assert.Equal(3, ct.targetRolls.Count);
        // The rolls are random here, so only their range is fixed; both ends count as valid.
        Assert.All(ct.targetRolls, r => Assert.InRange(r, 1, 6));
        AssertDice(rig, [.. ct.targetRolls]);
        Assert.All(ct.claimTexts, t => Assert.Equal("Treasure tower", t.Content));
        Assert.Equal(InteractionsHelper.GetPlayerColorByIndex(Teams.None), ct.sprImageFront!.Color);
        Assert.False(ct.sprImageTop!.GameObject.ActiveSelf);
        ct.ToggleCamView(true);
        Assert.True(ct.sprImageTop.GameObject.ActiveSelf);
        ct.ToggleCamView(false);
        Assert.False(ct.sprImageTop.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_the_tutorial_the_tower_asks_for_one_two_three()
    {
        using var rig = new BuildingRig(tower: true, tutorial: true);
        AssertDice(rig, 1, 2, 3);
    }

    [Fact]
    public void A_partial_match_fades_that_die_and_closes_up_the_rest_without_changing_the_owner()
    {
        using var rig = new BuildingRig(tower: true);
        rig.Building.SetCTData(Teams.None, [3, 3, 5]);
        // The first argument is the roll that was matched, the second is what remains. Of the two
        // threes only the first fades, and the other then moves into its place.
        rig.Building.ShowRollMatched(3, [3, 5]);
        Assert.True(rig.Building.Showing);
        Assert.Equal(1, rig.UnlockSounds);
        rig.Host.RunFor(0.5f);
        // Half a second in, the matched die is about half transparent while its neighbour is still
        // solid.
        Assert.All(rig.DiceAt(1), i => Assert.InRange(i.Color.A, 0.4f, 0.6f));
        Assert.All(rig.DiceAt(2), i => Assert.Equal(1f, i.Color.A));
        rig.Host.RunFor(1.2f);
        // After 1.7 seconds in all, the list is down to 3 and 5 and they stand at the two-dice
        // positions, white and opaque again.
        AssertDice(rig, 3, 5);
        Assert.Equal(Teams.None, rig.Building.OwnedByPlayer);
        Assert.False(rig.Building.Showing);
    }

    [Fact]
    public void Matching_the_last_roll_then_handing_over_the_tower_takes_about_one_and_a_half_seconds()
    {
        using var rig = new BuildingRig(tower: true);
        rig.Building.SetCTData(Teams.None, [5]);
        double start = rig.Now;
        // An empty remainder means that the last roll is met, yet the owner changes only through
        // the separate ShowClaimed call below.
        rig.Building.ShowRollMatched(5, []);
        Assert.True(rig.Host.RunUntil(() => !rig.Building.Showing, 3f));
        Assert.InRange(rig.Now - start, 1.5, 1.6);
        AssertDice(rig);
        rig.Building.ShowClaimed(Teams.Red);
        Assert.True(rig.Host.RunUntil(() => !rig.Building.Showing, 1f));
        Assert.Equal(Teams.Red, rig.Building.OwnedByPlayer);
        Assert.All(rig.Building.claimTexts, t => Assert.Equal("Rex's Treasure tower", t.Content));
        // The one chime belongs to the matched roll; handing over the tower adds no second one.
        Assert.Equal(1, rig.UnlockSounds);
    }

    [Fact]
    public void A_house_claim_fades_the_land_and_takes_about_one_and_a_half_seconds()
    {
        using var rig = new BuildingRig(tower: false);
        var house = rig.Building;
        Assert.All(house.claimTexts, t => Assert.Equal("Unclaimed house", t.Content));
        Assert.Equal(2, house.claimTexts.Count);
        var land = Assert.Single(house.claimTileImages);
        double start = rig.Now;
        house.ShowClaimed(Teams.Red);
        Assert.Equal(1, rig.UnlockSounds);
        rig.Host.RunFor(1.2f);
        // By 1.2 seconds the land has faded out completely, but the house still has no owner.
        // Owner, sign colours and captions are in place when the animation ends at about 1.5
        // seconds, with the land back to white.
        Assert.Equal(0f, land.Color.A);
        Assert.Equal(Teams.None, house.OwnedByPlayer);
        Assert.True(rig.Host.RunUntil(() => !house.Showing, 2f));
        Assert.InRange(rig.Now - start, 1.5, 1.6);
        Assert.Equal(Teams.Red, house.OwnedByPlayer);
        Assert.Equal(InteractionsHelper.GetPlayerColorByIndex(Teams.Red), house.sprImageFront!.Color);
        Assert.Equal(InteractionsHelper.GetPlayerColorByIndex(Teams.Red), house.sprImageTop!.Color);
        Assert.All(house.claimTexts, t => Assert.Equal("Rex's house", t.Content));
        Assert.Equal(Color.White, land.Color);
        Assert.Empty(house.targetRolls);
    }

    [Fact]
    public void Server_data_sets_owner_rolls_colours_and_captions()
    {
        using var rig = new BuildingRig(tower: true);
        var rolls = new List<int> { 4, 1 };
        rig.Building.SetCTData(Teams.Red, rolls);
        // The building keeps the very list it is given, so a later change to that list by the
        // caller would reach the building too.
        Assert.Same(rolls, rig.Building.targetRolls);
        Assert.True(rig.Building.ctInit);
        AssertDice(rig, 4, 1);
        var red = InteractionsHelper.GetPlayerColorByIndex(Teams.Red);
        Assert.Equal(red, rig.Building.sprImageFront!.Color);
        Assert.Equal(red, rig.Building.sprImageTop!.Color);
        Assert.All(rig.Building.claimTexts, t => Assert.Equal("Rex's Treasure tower", t.Content));
    }

    [Fact]
    public void A_server_roll_outside_one_to_six_leaves_its_slot_empty()
    {
        using var rig = new BuildingRig(tower: true);
        // The roll 9 has no face, so its position stays blank and a log line names it. The 2 keeps
        // the second position instead of moving up.
        rig.Building.SetCTData(Teams.None, [9, 2]);
        Assert.All(rig.DiceAt(1), i => Assert.False(i.Enabled));
        Assert.All(rig.DiceAt(2), i => Assert.Same(DiceArt.LightFaces[1], i.Sprite));
        Assert.Contains(rig.Host.LogLines, l => l.Contains("target roll 9"));
    }

    [Fact]
    public void An_owner_missing_from_the_participant_list_is_named_by_its_team()
    {
        using var rig = new BuildingRig(tower: false);
        // Index 2 is Gus, the green participant. With no entry left to give a name, the caption
        // falls back to the team's own name.
        rig.Match.Participants.RemoveAt(2);
        rig.Building.ShowClaimed(Teams.Green);
        Assert.True(rig.Host.RunUntil(() => !rig.Building.Showing, 2f));
        Assert.All(rig.Building.claimTexts, t => Assert.Equal("Green's house", t.Content));
    }
}

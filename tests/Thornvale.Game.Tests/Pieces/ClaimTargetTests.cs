/*
 * Checks how towers and houses are claimed, each test on its own BuildingRig. Most tests fix the
 * owner and rolls with SetCTData, call Claim, and let game time run, because the visible change
 * and the claimed event come after the call. AssertDice then compares the roll list with the dice
 * drawn on both signs. Towers need matching rolls; a house is claimed without any.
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
    /// Expects the given rolls in order, first in the building's list and then on the signs.
    /// </summary>
    private static void AssertDice(BuildingRig rig, params int[] rolls)
    {
        Assert.Equal(rolls, rig.Building.targetRolls);
        // Indexed by the number of rolls, then by slot, so that the row stays centred: two dice
        // sit at -35 and 35, three at -60, 0 and 60.
        float[][] xs = [[], [0], [-35, 35], [-60, 0, 60]];
        // All three slots are checked whatever the number of rolls, so a die left over from a
        // longer list is caught.
        for (int i = 0; i < 3; i++)
        {
            var images = rig.DiceAt(i + 1);
            // One image for each of the two signs; both must show the same.
            Assert.Equal(2, images.Count);
            foreach (var image in images)
            {
                Assert.Equal(i < rolls.Length, image.Enabled);
                if (i >= rolls.Length) continue;
                // Faces are stored from zero, so a roll of 5 is picture 4.
                Assert.Same(DiceArt.LightFaces[rolls[i] - 1], image.Sprite);
                Assert.Equal(Color.White, image.Color);
                Assert.Equal(new Vector2(xs[rolls.Length][i], -50), image.RectTransform.AnchoredPosition);
            }
        }
    }

    [Fact]
    public void A_tower_starts_unowned_with_three_drawn_rolls_and_its_top_sign_hidden()
    {
        using var rig = new BuildingRig(tower: true);
        var ct = rig.Building;
        Assert.Equal(Teams.None, ct.OwnedByPlayer);
        Assert.Equal(3, ct.targetRolls.Count);
        Assert.All(ct.targetRolls, r => Assert.InRange(r, 1, 6));
        // The rolls are random here, so they serve as their own expectation: this proves that the
        // signs show what was drawn.
        AssertDice(rig, [.. ct.targetRolls]);
        Assert.Equal(2, ct.timesClaimed);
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
        // Two equal rolls, so the test can tell whether one 3 uses up one die or both.
        rig.Building.SetCTData(Teams.None, [3, 3, 5]);
        Assert.True(rig.Building.Claim(Teams.Red, 3, null));
        Assert.Equal(1, rig.Matched);
        Assert.Equal(1, rig.UnlockSounds);
        rig.Host.RunFor(0.5f);
        // After half a second the first die is about half faded, while the second, also a 3, is
        // untouched.
        Assert.All(rig.DiceAt(1), i => Assert.InRange(i.Color.A, 0.4f, 0.6f));
        Assert.All(rig.DiceAt(2), i => Assert.Equal(1f, i.Color.A));
        rig.Host.RunFor(1.2f);
        // By now 1.7 seconds have passed: the used roll is gone and the other two have moved to
        // the two-dice positions.
        AssertDice(rig, 3, 5);
        Assert.Equal(Teams.None, rig.Building.OwnedByPlayer);
        Assert.Empty(rig.Claimed);
    }

    [Fact]
    public void Matching_the_last_roll_hands_over_the_tower_and_draws_three_new_rolls()
    {
        using var rig = new BuildingRig(tower: true);
        rig.Building.SetCTData(Teams.None, [5]);
        double start = rig.Now;
        Assert.True(rig.Building.Claim(Teams.Red, 5, null));
        // The last match is reported through claimedByPlayer alone; rollMatchedByPlayer is for
        // rolls that leave others open.
        Assert.Equal(0, rig.Matched);
        Assert.True(rig.Host.RunUntil(() => rig.Claimed.Count > 0, 3f));
        // The event comes when the animation ends, about 1.5 seconds after the call, and the owner
        // and new rolls are in place by then.
        Assert.InRange(rig.Claimed[0].At - start, 1.5, 1.6);
        Assert.Same(rig.Building, rig.Claimed[0].Building);
        Assert.Equal(Teams.Red, rig.Building.OwnedByPlayer);
        Assert.Equal(3, rig.Building.targetRolls.Count);
        AssertDice(rig, [.. rig.Building.targetRolls]);
        Assert.All(rig.Building.claimTexts, t => Assert.Equal("Rex's Treasure tower", t.Content));
        // Runs on for another second to show that the claim is not reported twice.
        rig.Host.RunFor(1f);
        Assert.Single(rig.Claimed);
    }

    [Fact]
    public void A_capture_online_takes_the_servers_next_rolls()
    {
        using var rig = new BuildingRig(tower: true);
        rig.Building.SetCTData(Teams.Blue, [2]);
        // With server data the next rolls are taken from RollsToOwn; the tests that pass null get
        // rolls drawn locally.
        var fromServer = new Networking.Models.NetworkGameLogic.GSClaimTarget { OwnedBy = Teams.Green, RollsToOwn = [6, 1, 4], IsFinal = true };
        Assert.True(rig.Building.Claim(Teams.Green, 2, fromServer));
        rig.Host.RunFor(2f);
        Assert.Equal(Teams.Green, rig.Building.OwnedByPlayer);
        AssertDice(rig, 6, 1, 4);
    }

    [Fact]
    public void A_roll_that_matches_nothing_does_nothing()
    {
        using var rig = new BuildingRig(tower: true);
        rig.Building.SetCTData(Teams.None, [2, 4]);
        Assert.False(rig.Building.Claim(Teams.Blue, 6, null));
        // Longer than the 1.5 seconds a claim takes, so a delayed effect would have shown up.
        rig.Host.RunFor(2f);
        Assert.Equal(0, rig.UnlockSounds);
        Assert.Equal(0, rig.Matched);
        Assert.Empty(rig.Claimed);
        AssertDice(rig, 2, 4);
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
        // A house returns false although the claim goes ahead, so the result does not tell whether
        // anything was started.
        Assert.False(house.Claim(Teams.Red, 0, null));
        Assert.Equal(1, rig.UnlockSounds);
        rig.Host.RunFor(1.2f);
        // At 1.2 seconds the land is fully faded but the claim is not yet reported; the colour
        // returns to white with the handover.
        Assert.Equal(0f, land.Color.A);
        Assert.Empty(rig.Claimed);
        Assert.True(rig.Host.RunUntil(() => rig.Claimed.Count > 0, 2f));
        Assert.InRange(rig.Claimed[0].At - start, 1.5, 1.6);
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
        // The building keeps the very list it is given, so caller and building share later changes
        // to it.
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
        rig.Building.SetCTData(Teams.None, [9, 2]);
        // There is no face for 9, so its slot is switched off and the value is logged, while the 2
        // keeps its own slot. AssertDice does not fit here, as it expects a picture for each roll
        // in the list.
        Assert.All(rig.DiceAt(1), i => Assert.False(i.Enabled));
        Assert.All(rig.DiceAt(2), i => Assert.Same(DiceArt.LightFaces[1], i.Sprite));
        Assert.Contains(rig.Host.LogLines, l => l.Contains("target roll 9"));
    }

    [Fact]
    public void An_owner_missing_from_the_participant_list_is_named_by_its_team()
    {
        using var rig = new BuildingRig(tower: false);
        // Index 2 is the green player of the rig; without that entry the caption falls back to the
        // name of the team.
        rig.Match.Participants.RemoveAt(2);
        Assert.False(rig.Building.Claim(Teams.Green, 0, null));
        Assert.True(rig.Host.RunUntil(() => rig.Claimed.Count > 0, 2f));
        Assert.All(rig.Building.claimTexts, t => Assert.Equal("Green's house", t.Content));
    }
}

/*
 * Drives one die in a headless world and checks when it rolls, when the result comes, and which
 * face and prompt it shows. Each test builds its own DieRig, starts a roll by a press or by
 * SetRolling, runs game time, then compares the die with the rig's record of rolls and sounds. The
 * rig hears the die's rolled event and answers it through SetManualRoll, so with Answers off the
 * die is left waiting and the test supplies the face itself.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Pieces;

public sealed class DiceRollerTests
{
    /// <summary>
    /// Only First and RollToKill wait for a press; Enemy and Final refuse one even when the die is
    /// not blocked.
    /// </summary>
    [Theory]
    [InlineData(TypeOfRoll.First, false, 1)]
    [InlineData(TypeOfRoll.RollToKill, false, 1)]
    [InlineData(TypeOfRoll.First, true, 0)]
    [InlineData(TypeOfRoll.RollToKill, true, 0)]
    [InlineData(TypeOfRoll.Enemy, false, 0)]
    [InlineData(TypeOfRoll.Final, false, 0)]
    public void A_press_rolls_only_when_unblocked_and_asked_to(TypeOfRoll type, bool blocked, int rolls)
    {
        using var rig = new DieRig();
        rig.Dice.SetTypeOfRoll(type);
        rig.Dice.Block(blocked);
        rig.PressDie();
        // One second outlasts the half-second roll, so diceRolling must be false again whether or
        // not the press was taken.
        rig.Host.RunFor(1f);
        Assert.Equal(rolls, rig.Rolls.Count);
        Assert.Equal(rolls, rig.RollSounds);
        // A press that is taken moves the type on to Final, while a refused one leaves it as it
        // was.
        Assert.Equal(rolls == 0 ? type : TypeOfRoll.Final, rig.Dice.currentType);
        Assert.False(rig.Dice.diceRolling);
    }

    [Fact]
    public void Two_presses_start_one_roll_and_the_prompt_reads_play_turn()
    {
        using var rig = new DieRig();
        rig.Dice.SetTypeOfRoll(TypeOfRoll.First);
        rig.PressDie();
        // The type turns to Final when the roll starts, not when it ends, so the second press
        // below finds a type that takes no press.
        Assert.Equal(TypeOfRoll.Final, rig.Dice.currentType);
        Assert.Equal("PLAY TURN", rig.Prompt.Content);
        Assert.False(rig.Prompt.GameObject.ActiveSelf);
        rig.PressDie();
        rig.Host.RunFor(1.5f);
        Assert.Single(rig.Rolls);
        Assert.Equal(1, rig.RollSounds);
        Assert.True(rig.Prompt.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_start_while_rolling_neither_restarts_the_wait_nor_replays_the_sound()
    {
        using var rig = new DieRig();
        double start = rig.Now;
        rig.Dice.SetRolling(true);
        rig.Host.RunFor(0.3f);
        // This comes 0.3 s into the wait. If it restarted the wait, the result would come at 0.8 s
        // instead of the 0.5 s asserted below.
        rig.Dice.SetRolling(true);
        rig.Host.RunFor(1f);
        Assert.Single(rig.Rolls);
        Assert.Equal(start + 0.5, rig.Rolls[0].At, 3);
        Assert.Equal(1, rig.RollSounds);
    }

    /// <summary>
    /// Frames of 0.02 and 0.1 s divide the half second evenly; 0.033 does not, and first passes it
    /// on the sixteenth frame, at 0.528 s.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(0.033f)]
    public void Offline_one_result_comes_half_a_second_after_the_start_and_the_face_shows_it(float frameTime)
    {
        using var rig = new DieRig(frameTime);
        // Twelve rolls take the rig's answers through 1 to 6 twice, so each face is compared with
        // its picture.
        for (int roll = 0; roll < 12; roll++)
        {
            // The previous pass left the type at Final, which would refuse the next press.
            rig.Dice.SetTypeOfRoll(TypeOfRoll.First);
            double start = rig.Now;
            rig.PressDie();
            rig.Host.RunFor(1f);
            Assert.Equal(roll + 1, rig.Rolls.Count);
            var (value, at) = rig.Rolls[^1];
            Assert.InRange(value, 1, 6);
            // The press lands in the frame after `start`; the result 0.5 s later, to the frame.
            Assert.InRange(at - start, 0.5, 0.5 + 2 * frameTime + 1e-6);
            // The face array starts at zero, so a roll of 3 shows LightFaces[2].
            Assert.Same(DiceArt.LightFaces[value - 1], rig.Face.Sprite);
            Assert.False(rig.Dice.diceRolling);
        }
    }

    [Fact]
    public void Offline_the_result_is_exactly_half_a_second_after_the_roll_starts()
    {
        using var rig = new DieRig(0.02f);
        double start = rig.Now;
        // Starting without a press leaves out the input frame, so the time can be checked to four
        // decimals: 25 frames of 0.02 s.
        rig.Dice.SetRolling(true);
        rig.Host.RunFor(2f);
        Assert.Single(rig.Rolls);
        Assert.Equal(0.5, rig.Rolls[0].At - start, 4);
    }

    [Fact]
    public void Online_rolled_zero_keeps_tumbling_until_the_server_result_stops_it_on_the_dark_face()
    {
        // The rig reads Answers at each roll, so setting it after the constructor still counts.
        using var rig = new DieRig { Answers = false };
        rig.Dice.SetTypeOfRoll(TypeOfRoll.Enemy);
        rig.Dice.SetRolling(true);
        rig.Host.RunFor(0.6f);
        // The half second is over and the die has asked for its roll; the rig records 0 because it
        // sent no face.
        Assert.Equal([0], rig.Rolls.Select(r => r.Value));
        Assert.True(rig.Dice.diceRolling);
        var seen = new HashSet<Texture?>();
        for (int i = 0; i < 30; i++)
        {
            rig.Host.Step();
            seen.Add(rig.Face.Sprite);
        }
        // Thirty frames show many faces, but which ones is not fixed, so five different ones are
        // enough to prove the tumble.
        Assert.True(seen.Count >= 5);
        Assert.All(seen, f => Assert.Contains(f, DiceArt.DarkFaces));

        rig.Dice.SetManualRoll(4);
        // The result stops the die within the call, with no frame in between.
        Assert.False(rig.Dice.diceRolling);
        Assert.Same(DiceArt.DarkFaces[3], rig.Face.Sprite);
        // A further second shows that no late tumble frame replaces the face and that the result
        // does not raise rolled again.
        rig.Host.RunFor(1f);
        Assert.Same(DiceArt.DarkFaces[3], rig.Face.Sprite);
        Assert.Single(rig.Rolls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_manual_roll_outside_one_to_six_stops_the_tumble_and_keeps_the_face(int bad)
    {
        using var rig = new DieRig { Answers = false };
        rig.Dice.SetRolling(true);
        // Running past the half second leaves the die tumbling and waiting for its answer when the
        // bad value arrives.
        rig.Host.RunFor(0.7f);
        var before = rig.Face.Sprite;
        rig.Dice.SetManualRoll(bad);
        Assert.False(rig.Dice.diceRolling);
        // None of these values has a picture (7 would need index 6, -3 index -4), so the last
        // tumbled face stays and the value is only logged.
        Assert.Same(before, rig.Face.Sprite);
        Assert.Contains(rig.Host.LogLines, l => l.Contains($"manual roll of {bad}"));
    }

    [Fact]
    public void Enemy_moves_the_die_to_the_top_with_dark_faces_and_other_types_bring_it_back()
    {
        using var rig = new DieRig();
        var rt = rig.Dice.GetComponent<RectTransform>()!;
        rig.Dice.SetTypeOfRoll(TypeOfRoll.Enemy);
        Assert.Equal(new Vector2(0.5f, 1f), rt.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 1f), rt.AnchorMax);
        // The offset counts from the anchor with y upwards: 350 below the top edge here, 250 above
        // the bottom edge for the other types.
        Assert.Equal(new Vector2(0, -350), rt.AnchoredPosition);
        Assert.Same(rig.Dice.diceDarkSides, rig.Dice.diceSidesToUse);
        Assert.Same(DiceArt.EnemyTapToRollImage, rig.Face.Sprite);
        Assert.Equal("ENEMY IS PLAYING", rig.Prompt.Content);
        Assert.False(rig.Dice.shouldPulsateText);

        foreach (var (type, prompt, pulses) in new[] { (TypeOfRoll.First, "TAP TO ROLL", true), (TypeOfRoll.Final, "PLAY TURN", false), (TypeOfRoll.RollToKill, "ROLL TO FIGHT", true) })
        {
            // Going back to Enemy on each pass makes every type undo the top position and dark
            // faces itself, not inherit that from the type before.
            rig.Dice.SetTypeOfRoll(TypeOfRoll.Enemy);
            rig.Dice.SetTypeOfRoll(type);
            Assert.Equal(new Vector2(0.5f, 0f), rt.AnchorMin);
            Assert.Equal(new Vector2(0.5f, 0f), rt.AnchorMax);
            Assert.Equal(new Vector2(0, 250), rt.AnchoredPosition);
            Assert.Same(rig.Dice.diceSides, rig.Dice.diceSidesToUse);
            Assert.Same(DiceArt.TapToRollImage, rig.Face.Sprite);
            Assert.Equal(prompt, rig.Prompt.Content);
            Assert.Equal(pulses, rig.Dice.shouldPulsateText);
        }
    }

    [Fact]
    public void Block_hides_the_prompt_without_stopping_a_roll()
    {
        using var rig = new DieRig();
        rig.Dice.SetRolling(true);
        rig.Dice.Block(true);
        Assert.False(rig.Prompt.GameObject.ActiveSelf);
        // The block came after the start, so the roll still runs to its end; blocking only refuses
        // new presses and hides the prompt.
        rig.Host.RunFor(1f);
        Assert.Single(rig.Rolls);
        rig.Dice.Block(false);
        Assert.True(rig.Prompt.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Half a second is 25 frames at 0.02 s but only two at 0.25 s; the outcome must be the same.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.25f)]
    public void A_tap_draws_no_face_the_die_tumbles_on_until_the_rolled_face_comes_at_any_frame_length(float frameTime)
    {
        using var rig = new DieRig(frameTime) { Answers = false };
        Assert.Same(rig.Dice, DiceRoller.instance);
        rig.Dice.SetTypeOfRoll(TypeOfRoll.First);
        rig.PressDie();
        // Five seconds is ten times the wait, long enough to expose a die that asks twice or gives
        // up and picks a face.
        rig.Host.RunFor(5f);
        // One roll asked for, no face of the die's own: still tumbling, the prompt still hidden.
        Assert.Equal([0], rig.Rolls.Select(r => r.Value));
        Assert.True(rig.Dice.diceRolling);
        Assert.False(rig.Prompt.GameObject.ActiveSelf);

        rig.Dice.SetManualRoll(2);
        rig.Host.RunFor(1f);
        Assert.False(rig.Dice.diceRolling);
        Assert.Same(DiceArt.LightFaces[1], rig.Face.Sprite);
        Assert.Single(rig.Rolls);
    }
}

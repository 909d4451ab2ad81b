/*
 * Checks how PawnPoser moves the figure for each state name given to SetState. Each test sets a
 * state, runs the rig's host for a while, then reads the transforms of the model, legs and weapon,
 * or whether an effect object is active. Poses are applied as frames pass, so at least one Step
 * must follow a state change before anything is read.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Pieces;

public sealed class PawnPoseTests
{
    [Fact]
    public void Dying_topples_the_figure_then_fades_it_and_idle_brings_it_back()
    {
        using var rig = new PawnRig();
        var model = rig.Pawn.GetComponent<PawnPoser>()!.model!;
        rig.Pawn.SetState("Die");
        rig.Host.RunFor(0.6f);
        Assert.True(model.Up.Y < 0.2f, "lying down");
        // At 0.6 s the figure is down but still full size; the shrink to zero comes only in the
        // second that follows.
        Assert.Equal(1f, model.LocalScale.X, 3);
        rig.Host.RunFor(1f);
        Assert.Equal(0f, model.LocalScale.X, 3);
        rig.Pawn.SetState("Idle");
        rig.Host.Step();
        Assert.True(model.Up.Y > 0.99f);
        Assert.Equal(1f, model.LocalScale.X, 3);
    }

    [Fact]
    public void Walking_bobs_and_swings_the_legs_and_claiming_jumps_with_the_weapon_up()
    {
        using var rig = new PawnRig();
        var poser = rig.Pawn.GetComponent<PawnPoser>()!;
        rig.Pawn.SetState("WalkForward");
        var heights = new List<float>();
        var legs = new List<float>();
        // Twenty-five frames of 0.02 s sample half a second of walking, and the spread between
        // highest and lowest value proves the motion.
        for (int i = 0; i < 25; i++)
        {
            rig.Host.Step();
            heights.Add(poser.model!.LocalPosition.Y);
            legs.Add(poser.legL!.Forward.Y);
        }
        Assert.True(heights.Max() - heights.Min() > 0.03f);
        Assert.True(legs.Max() - legs.Min() > 0.6f);

        rig.Pawn.SetState("Claim");
        rig.Host.RunFor(0.3f);
        Assert.True(poser.model!.LocalPosition.Y > 0.2f);
        // The blade points up: the weapon's forward axis is its length.
        Assert.True(rig.Pawn.weapon!.Transform.Forward.Y > 0.9f);
        rig.Host.RunFor(1.2f);
        // By 1.5 s the claim has ended and returned to Idle without another SetState call.
        Assert.Equal("Idle", rig.Animator.State);
    }

    [Theory]
    [InlineData("Dizzy", "Stars")]
    [InlineData("Sleep", "SleepZ")]
    public void Dizzy_and_sleep_show_their_effect_only_while_in_that_state(string state, string effect)
    {
        using var rig = new PawnRig();
        var fx = rig.Pawn.GameObject.FindDescendant(effect)!;
        rig.Host.Step();
        Assert.False(fx.ActiveSelf);
        rig.Pawn.SetState(state);
        rig.Host.Step();
        Assert.True(fx.ActiveSelf);
        rig.Pawn.SetState("Idle");
        rig.Host.Step();
        Assert.False(fx.ActiveSelf);
    }
}

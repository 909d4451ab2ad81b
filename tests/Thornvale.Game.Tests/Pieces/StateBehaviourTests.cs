/*
 * Drives state-machine behaviours through a real Animator in a headless world and checks what they
 * do to its parameters. Rig attaches the behaviour under test to "Busy" and leaves "Idle" plain,
 * so each test enters with Play("Busy") and, where leaving matters, goes back with Play("Idle").
 * Frames last 0.1 s, which turns a step count directly into expected time.
 */
using Thornvale.Engine;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Pieces;

public sealed class StateBehaviourTests
{
    private static (HeadlessHost Host, Animator Anim) Rig(StateBehaviour behaviour)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1f });
        Animator anim = null!;
        host.World.Build(() =>
        {
            anim = new GameObject("a").AddComponent<Animator>();
            anim.AddState("Idle").AddState("Busy").AddBehaviour("Busy", behaviour);
        });
        host.Step();
        return (host, anim);
    }

    [Fact]
    public void Reset_timer_counts_time_in_its_state_and_zeroes_on_leaving()
    {
        var (host, anim) = Rig(new ResetTimer { timerName = "t" });
        using var _ = host;
        anim.Play("Busy");
        // Five frames of 0.1 s add up to 0.5.
        host.Step(5);
        Assert.Equal(0.5f, anim.GetFloat("t"), 4);
        anim.Play("Idle");
        Assert.Equal(0f, anim.GetFloat("t"));
        // Re-entry must count from zero: two frames give 0.2, where a kept total would give 0.7.
        anim.Play("Busy");
        host.Step(2);
        Assert.Equal(0.2f, anim.GetFloat("t"), 4);
    }

    [Fact]
    public void Bool_operator_one_sets_on_entry_and_clears_the_combo_and_roll_triggers()
    {
        var (host, anim) = Rig(new BoolOperator1 { boolName = "b", status = true });
        using var _ = host;
        anim.SetTrigger("combo");
        anim.SetTrigger("roll");
        anim.SetTrigger("other");
        anim.Play("Busy");
        Assert.True(anim.GetBool("b"));
        Assert.False(anim.ConsumeTrigger("combo"));
        Assert.False(anim.ConsumeTrigger("roll"));
        Assert.True(anim.ConsumeTrigger("other"));
    }

    [Fact]
    public void Bool_operator_two_holds_the_opposite_inside_and_the_status_after()
    {
        var (host, anim) = Rig(new BoolOperator2 { boolName = "b", status = true });
        using var _ = host;
        anim.Play("Busy");
        Assert.False(anim.GetBool("b"));
        // Overwriting the bool from outside shows that the behaviour writes it again on every
        // update, not just on entry.
        anim.SetBool("b", true);
        host.Step();
        Assert.False(anim.GetBool("b"));
        anim.Play("Idle");
        Assert.True(anim.GetBool("b"));
    }
}

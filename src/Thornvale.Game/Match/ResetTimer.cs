using Thornvale.Engine;

namespace Thornvale.Game.Match;

/// <summary>Counts the seconds spent in its state into a float parameter; back to 0 on leaving.</summary>
public sealed class ResetTimer : StateBehaviour
{
    public string timerName = "";
    public float time;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state)
    {
        time += animator.Time.DeltaTime;
        animator.SetFloat(timerName, time);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
        time = 0f;
        animator.SetFloat(timerName, 0f);
    }
}

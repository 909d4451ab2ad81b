using Thornvale.Engine;

namespace Thornvale.Game.Match;

/// <summary>On entering its state sets a bool parameter and clears the "combo" and "roll" triggers.</summary>
public sealed class BoolOperator1 : StateBehaviour
{
    public string boolName = "";
    public bool status;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        animator.SetBool(boolName, status);
        animator.ResetTrigger("combo");
        animator.ResetTrigger("roll");
    }
}

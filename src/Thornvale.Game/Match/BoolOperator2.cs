using Thornvale.Engine;

namespace Thornvale.Game.Match;

/// <summary>Holds a bool parameter at the opposite of <see cref="status"/> while in its state, and sets it to
/// <see cref="status"/> on leaving.</summary>
public sealed class BoolOperator2 : StateBehaviour
{
    public string boolName = "";
    public bool status;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => animator.SetBool(boolName, !status);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state) => animator.SetBool(boolName, !status);

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => animator.SetBool(boolName, status);
}

using R = Thornvale.Rules;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    public const float FIGHT_RESULT_WAIT = 2f;
    public const float DEFEAT_VIEW_WAIT = 0.5f;
    public const float DEFEAT_DEATH_WAIT = 2f;

    /// <summary>The player picked pawn <paramref name="enemyIdx"/> to attack: played here, a decision of the player;
    /// online it goes to the server, and the fight begins with its echo.</summary>
    public void OnPickedEnemyToFight(int enemyIdx)
    {
        if (enemyIdx < 0 || enemyIdx >= pawnInstances.Count)
            return;
        if (authority is not null)
        {
            Decide(R.Decision.FightTarget(DecidingSeatNow, enemyIdx));
            return;
        }

        SetAllTargetable(false);
        readyToMove = false;
        NotifyUIForCamChange(Data.GameViewMode.Default, true);
        if (IsOnline)
            network?.PickFightTarget(enemyIdx);
    }
}

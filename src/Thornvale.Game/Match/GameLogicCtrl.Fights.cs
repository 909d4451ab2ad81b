using System.Collections;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Networking.Models;
using R = Thornvale.Rules;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    public const float FIGHT_RESULT_WAIT = 2f;
    public const float DEFEAT_VIEW_WAIT = 0.5f;
    public const float DEFEAT_DEATH_WAIT = 2f;

    /// <summary>Starts the action of the move that just ended or stopped: kill, fight offer or claim.</summary>
    public void ExecuteAction()
    {
        var attacker = PawnOnTurn;
        switch (targetTileInteraction)
        {
            case InteractionType.InstantKill:
                attacker.SetState("Attack");
                StartRoutine(ClearAttackForDefeatedFoe(pawnInstances.IndexOf(enemyTargets[0])));
                break;
            case InteractionType.RollKill:
                OfferFight(attacker);
                break;
            case InteractionType.Claim:
                ClaimHouse(attacker);
                break;
        }
    }

    private void OfferFight(PlayerPawnCtrl attacker)
    {
        foreach (var enemy in enemyTargets)
            enemy.SetTargetable(true);
        readyToMove = true;
        ui.SetUIBlocked(false);

        var participant = ParticipantOf(attacker);
        bool local = !participant.IsBot && !participant.IsNetworkPlayer;
        // After a 6 the local player may roll again instead of attacking. Nobody here rolls for a
        // bot or a remote player, so their die keeps showing that another team plays.
        if (lastTurnRoll == 6 && local)
            ui.BeginTurn(false);
        NotifyUIForCamChange(GameViewMode.ZoomedByGameFight, local);
        ClearReachableTiles();

        if (participant.IsBot)
            OnPickedEnemyToFight(pawnInstances.IndexOf(enemyTargets[0]));
    }

    /// <summary>A fight target was picked: a stunned pawn falls at once, otherwise both sides roll.</summary>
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
        NotifyUIForCamChange(GameViewMode.Default, true);

        if (IsOnline)
        {
            network?.PickFightTarget(enemyIdx);
            return;
        }

        fightingEnemyIdx = enemyIdx;
        fightTargetPicked?.Invoke(enemyIdx);
        if (pawnInstances[enemyIdx].ActivePowerUp == PowerUpType.Stun)
        {
            // No dice in this fight: after a 6 the die still offered the roll again, and a press now
            // would be taken for an attack roll.
            ui.SetUIBlocked(true);
            actionRunning = true;
            PawnOnTurn.SetState("Attack");
            StartRoutine(ClearAttackForDefeatedFoe(enemyIdx));
            return;
        }

        waitingPlayerResponse = false;
        facingEnemy = false;
        if (ParticipantOf(PawnOnTurn).IsBot)
            ui.TriggerRoll();
        else
            ui.RollToKill();
    }

    /// <summary>The attacker's fight roll is in; now the defender rolls.</summary>
    public void LetEnemyRoll(int num)
    {
        enemyTurn = true;
        currentPlayerFightRoll = num;
        var attacker = PawnOnTurn;
        int defenderIdx = fightingEnemyIdx!.Value;
        var defender = pawnInstances[defenderIdx];
        var defenderSide = ParticipantOf(defender);

        ui.SetFightRoll(ParticipantOf(attacker).Name, defenderSide.Name, num, 0, attacker.ActivePowerUp, defender.ActivePowerUp);
        ui.SetPlayerData(defenderSide, pawnInstances, defenderIdx);
        waitingPlayerResponse = true;

        if (defenderSide.IsNetworkPlayer)
        {
            ui.EndTurn(true);
        }
        else if (defenderSide.IsBot)
        {
            ui.EndTurn(true);
            ui.TriggerRoll();
        }
        else
        {
            enemyTurn = false;
            ui.BeginTurn(true);
        }
    }

    /// <summary>Both rolls are in: Swords add one, the higher roll wins, a Shield saves the loser.</summary>
    public IEnumerator DetermineFightOutcome(int pot, int feIdx, int enemyRoll)
    {
        int turn = turnSerial;
        var attacker = pawnInstances[pot];
        var defender = pawnInstances[feIdx];
        ui.SetFightRoll(ParticipantOf(attacker).Name, ParticipantOf(defender).Name, currentPlayerFightRoll, enemyRoll,
            attacker.ActivePowerUp, defender.ActivePowerUp);
        waitingPlayerResponse = false;
        yield return new WaitForSeconds(FIGHT_RESULT_WAIT);

        if (!StillTurn(turn, pot))
            yield break;

        if (attacker.ActivePowerUp == PowerUpType.Sword)
        {
            currentPlayerFightRoll += 1;
            attacker.RemovePowerUps();
        }

        if (defender.ActivePowerUp == PowerUpType.Sword)
        {
            enemyRoll += 1;
            defender.RemovePowerUps();
        }

        switch (FightOutcome(currentPlayerFightRoll, enemyRoll, attacker.ActivePowerUp == PowerUpType.Shield, defender.ActivePowerUp == PowerUpType.Shield))
        {
            case FightResult.AttackerDies:
                lastTurnRoll = 0;
                attacker.RemovePowerUps();
                defender.SetState("Attack");
                StartRoutine(ClearAttackForDefeatedFoe(pot));
                break;
            case FightResult.DefenderDies:
                defender.RemovePowerUps();
                attacker.SetState("Attack");
                StartRoutine(ClearAttackForDefeatedFoe(feIdx));
                break;
            case FightResult.AttackerShielded:
                attacker.RemovePowerUps();
                EndTurn();
                break;
            case FightResult.DefenderShielded:
                defender.RemovePowerUps();
                EndTurn();
                break;
            default:
                EndTurn();
                break;
        }
    }

    /// <summary>A fight or defeat started in turn <paramref name="turn"/> by pawn <paramref name="attackerIdx"/> may
    /// act only while that turn runs: after a 6 the same pawn plays the next turn, so the pawn alone cannot tell.</summary>
    private bool StillTurn(int turn, int attackerIdx) => turn == turnSerial && attackerIdx == playerOnTurn;

    /// <summary>The outcome table of a fight, rolls already raised by Swords.</summary>
    public static FightResult FightOutcome(int attackerRoll, int defenderRoll, bool attackerShield, bool defenderShield)
    {
        if (attackerRoll < defenderRoll)
            return attackerShield ? FightResult.AttackerShielded : FightResult.AttackerDies;
        if (attackerRoll > defenderRoll)
            return defenderShield ? FightResult.DefenderShielded : FightResult.DefenderDies;
        return FightResult.Draw;
    }

    /// <summary>Plays the defeat of the pawn at <paramref name="targetIdx"/> and puts it back on a square of its team.</summary>
    public IEnumerator ClearAttackForDefeatedFoe(int targetIdx)
    {
        int turn = turnSerial, attackerIdx = playerOnTurn;
        NotifyUIForCamChange(GameViewMode.Default, true);
        yield return new WaitForSeconds(DEFEAT_VIEW_WAIT);
        if (!StillTurn(turn, attackerIdx))
            yield break;

        if (targetTileInteraction == InteractionType.InstantKill && enemyTargets.Count > 0 && enemyTargets[0].ActivePowerUp == PowerUpType.Shield)
        {
            enemyTargets[0].RemovePowerUps();
            lastTurnRoll = 0;
            EndTurn();
            yield break;
        }

        var victim = pawnInstances[targetIdx];
        victim.SetState("Die");
        yield return new WaitForSeconds(DEFEAT_DEATH_WAIT);
        if (!StillTurn(turn, attackerIdx))
            yield break;

        var (x, z) = ReturnSquare(victim.Team);
        victim.Transform.Position = new Vector3(x, 0f, z);
        victim.Transform.Rotation = Angles.Euler(0f, 90f, 0f);
        victim.SetState("Idle");
        victim.RemovePowerUps();

        holdForAction = false;
        targetTileInteraction = InteractionType.None;
        if (fightingEnemyIdx.HasValue)
        {
            EndTurn();
            yield break;
        }

        // Online the server's rules go on from the victim's square as from any square a walk ends on: a house there
        // is claimed, enemies beside it may be fought.
        if (IsOnline && targetTiles.Count > 0)
            targetTileInteraction = InteractionsHelper.GetInteractionType(targetTiles[^1], EnemiesOf(PawnOnTurn.Team), out enemyTargets);
        PawnOnTurn.SetState("WalkForward");
    }

    /// <summary>The spawn square of the team's building whose name sorts last, else the team's start square.</summary>
    private (int X, int Z) ReturnSquare(Teams team)
    {
        for (int i = claimTargets.Length - 1; i >= 0; i--)
            if (claimTargets[i].OwnedByPlayer == team)
                return (claimTargets[i].SpawnX, claimTargets[i].SpawnZ);
        var start = InteractionsHelper.FOREST_STARTING_POSITIONS[(int)team];
        return (start.X, start.Z);
    }
}

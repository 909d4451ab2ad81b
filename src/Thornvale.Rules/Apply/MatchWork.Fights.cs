using System.Collections.Immutable;

namespace Thornvale.Rules;

// Instant kills, fight offers, the two fight rolls and defeats.
internal sealed partial class MatchWork
{
    /// <summary>
    /// The walk ends on enemy pawns: the mover stops on the square before them and attacks every one. A victim whose
    /// power-up saves it survives (and loses it); the others fall. When all fell the mover walks on and arrives on the
    /// square; otherwise the turn ends where it stopped, without an extra turn. The mover never stops on a square
    /// where another team's pawn stands: it stays further back along its walk.
    /// </summary>
    private void InstantKill(PawnState mover, ImmutableArray<(int X, int Z)> path, ImmutableArray<int> victims)
    {
        bool anySaved = false;
        foreach (int v in victims)
            anySaved |= SavedOnce(v);

        int stop = path.Length - 1;
        if (anySaved)
        {
            while (stop > 0 && OtherTeamOn(path[stop - 1].X, path[stop - 1].Z, mover.Team, onTurn))
                stop--;
        }

        var (sx, sz) = stop > 0 ? path[stop - 1] : (mover.X, mover.Z);
        if (stop > 0)
            events.Add(new Walked(onTurn, mover.X, mover.Z, path[..stop]));
        // A victim's way back must not lead onto the square the mover is about to take.
        var (ex, ez) = anySaved ? (sx, sz) : path[^1];
        SetPawn(onTurn, mover with { X = ex, Z = ez });

        foreach (int v in victims)
        {
            if (SavedOnce(v))
                UseSave(v);
            else
                Defeat(v, onTurn);
        }

        if (anySaved)
        {
            lastRoll = 0;
            EndTurn();
            return;
        }

        Arrive(sx, sz, [path[^1]]);
    }

    public void PickFightTarget(int target)
    {
        targets = [];
        defender = target;
        events.Add(new FightStarted(onTurn, target));
        if (PowerUps.Of(Pawn(target).PowerUp) is { FallsWithoutFight: true })
        {
            Defeat(target, onTurn);
            EndTurn();
            return;
        }

        phase = MatchPhase.AwaitAttackRoll;
    }

    private void AttackRoll(int seat)
    {
        attackRoll = Draw(seat);
        events.Add(new Rolled(seat, onTurn, RollKind.Attack, attackRoll));
        phase = MatchPhase.AwaitDefenceRoll;
    }

    /// <summary>Both rolls are in: power-ups add to them, the higher wins, a saving power-up spares the loser.</summary>
    private void DefenceRoll(int seat)
    {
        int roll = Draw(seat);
        events.Add(new Rolled(seat, defender, RollKind.Defence, roll));
        int attacker = onTurn, fought = defender;
        int attackTotal = attackRoll + FightBonus(attacker);
        int defenceTotal = roll + FightBonus(fought);
        var result = Outcome(attackTotal, defenceTotal, SavedOnce(attacker), SavedOnce(fought));
        events.Add(new FightDecided(attacker, fought, attackRoll, roll, attackTotal, defenceTotal, result));
        switch (result)
        {
            case FightResult.AttackerDies:
                lastRoll = 0;
                Defeat(attacker, fought);
                break;
            case FightResult.DefenderDies:
                Defeat(fought, attacker);
                break;
            case FightResult.AttackerShielded:
                UseSave(attacker);
                break;
            case FightResult.DefenderShielded:
                UseSave(fought);
                break;
        }

        EndTurn();
    }

    /// <summary>The outcome table of a fight, rolls already raised by power-ups.</summary>
    public static FightResult Outcome(int attack, int defence, bool attackerSaved, bool defenderSaved)
    {
        if (attack < defence)
            return attackerSaved ? FightResult.AttackerShielded : FightResult.AttackerDies;
        if (attack > defence)
            return defenderSaved ? FightResult.DefenderShielded : FightResult.DefenderDies;
        return FightResult.Draw;
    }

    /// <summary>The pawn falls, loses what it carried and goes back to its team's return square.</summary>
    private void Defeat(int pawn, int by)
    {
        var fallen = Pawn(pawn);
        var (rx, rz) = ReturnSquare(fallen.Team);
        var (x, z) = FreeSquare(rx, rz, fallen.Team, pawn);
        SetPawn(pawn, fallen with { X = x, Z = z, PowerUp = null });
        events.Add(new PawnDefeated(pawn, by, x, z));
    }

    /// <summary>The spawn square of the team's building that comes last in the board's order, else its start square.</summary>
    private (int X, int Z) ReturnSquare(Teams team)
    {
        for (int i = BuildingCount - 1; i >= 0; i--)
            if (Building(i).Owner == team)
                return (board.Buildings[i].SpawnX, board.Buildings[i].SpawnZ);
        return MatchBoard.START_SQUARES[(int)team];
    }
}

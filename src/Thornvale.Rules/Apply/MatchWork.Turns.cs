namespace Thornvale.Rules;

// The turn cycle: who is on turn, the extra turn after a 6, sleeping, missed turns.
internal sealed partial class MatchWork
{
    /// <summary>A 6 (or a matched tower roll) gives the same pawn another turn.</summary>
    public const int EXTRA_TURN_ROLL = 6;

    /// <summary>Closes the turn and begins the next: the script's next step in the tutorial, the same pawn after a
    /// 6, else the next pawn in creation order.</summary>
    private void EndTurn()
    {
        turns++;
        bool wasSlept = slept;
        slept = false;
        ClearWaits();
        if (TutorialScriptRunning)
        {
            AdvanceTutorial(wasSlept);
            return;
        }

        if (lastRoll == EXTRA_TURN_ROLL)
        {
            BeginTurn(again: true);
            return;
        }

        onTurn = (onTurn + 1) % PawnCount;
        BeginTurn(again: false);
    }

    /// <summary>Begins the turn of the pawn on turn; a pawn whose power-up costs it the turn loses both.</summary>
    private void BeginTurn(bool again)
    {
        lastRoll = 0;
        ClearWaits();
        var pawn = Pawn(onTurn);
        if (PowerUps.Of(pawn.PowerUp) is { MissesTurn: true } rule)
        {
            SetPawn(onTurn, pawn with { PowerUp = null });
            events.Add(new PowerUpUsed(onTurn, rule.Kind));
            if (!TutorialPlayerKeepsTurn(pawn.Team))
            {
                events.Add(new TurnMissed(onTurn));
                EndTurn();
                return;
            }
        }

        events.Add(new TurnPassed(onTurn, pawn.Team, again));
    }

    private void ClearWaits()
    {
        phase = MatchPhase.AwaitRoll;
        reachable = [];
        targets = [];
        defender = -1;
        attackRoll = 0;
    }

    public void Sleep()
    {
        lastRoll = 0;
        events.Add(new Slept(onTurn));
        slept = true;
        EndTurn();
    }

    /// <summary>The seat ran out of time: a fight's roll is made for it (with <paramref name="value"/> when the
    /// authority drew it already); any other wait ends as a sleep.</summary>
    public void TurnLimit(int value)
    {
        int seat = DecidingSeat;
        events.Add(new TurnLimitReached(seat));
        if (phase is MatchPhase.AwaitAttackRoll or MatchPhase.AwaitDefenceRoll)
            Roll(seat, value);
        else
            Sleep();
    }

    public void SetDropped(int seat, bool dropped)
    {
        SetSeat(seat, Seat(seat) with { Dropped = dropped });
        events.Add(new SeatChanged(seat, dropped));
    }

    private int DecidingSeat => phase == MatchPhase.AwaitDefenceRoll ? (int)Pawn(defender).Team : (int)Pawn(onTurn).Team;

    /// <summary>A roll of the seat: to move, to attack or to defend, by what the match waits for. A value 1–6 was
    /// drawn by the authority already; 0 draws it here.</summary>
    public void Roll(int seat, int value)
    {
        given = value;
        switch (phase)
        {
            case MatchPhase.AwaitAttackRoll:
                AttackRoll(seat);
                break;
            case MatchPhase.AwaitDefenceRoll:
                DefenceRoll(seat);
                break;
            default:
                MovementRoll(seat);
                break;
        }
    }

    private MatchRandom Generator => random ?? throw new InvalidOperationException("a look at a state cannot roll");

    /// <summary>The value of the roll being applied, when the authority drew it already.</summary>
    private int given;

    /// <summary>The die's value for the seat: the authority's, or drawn from the match's generator (the tutorial's
    /// script in the tutorial).</summary>
    private int Draw(int seat)
    {
        if (given != 0)
            return given;
        return Tutorial ? TutorialRoll(seat) : Generator.RollDie();
    }
}

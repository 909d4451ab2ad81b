using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>
/// The whole state of a match as a value: the board, the seats, the pawns in turn order with their squares and
/// power-ups, the buildings with owners and the tower's target rolls, the pickups still lying, whose turn it is and
/// what the match waits for, a running fight, the turn count, the tutorial step and the number of decisions
/// applied. Never changed: <see cref="MatchRules.Apply"/> makes the next one. Two states are equal when their
/// canonical encodings are (<see cref="StateHash"/>).
/// </summary>
public sealed record MatchState
{
    public required MatchBoard Board { get; init; }

    /// <summary>Seat i plays team i.</summary>
    public required ImmutableArray<SeatState> Seats { get; init; }

    /// <summary>Every pawn in creation order, which is the turn order; pawns are never removed.</summary>
    public required ImmutableArray<PawnState> Pawns { get; init; }

    /// <summary>By the board's building order (name order).</summary>
    public required ImmutableArray<BuildingState> Buildings { get; init; }

    public required ImmutableArray<Pickup> Pickups { get; init; }

    /// <summary>Index into <see cref="Pawns"/> of the pawn on turn.</summary>
    public int PawnOnTurn { get; init; }

    public MatchPhase Phase { get; init; }

    /// <summary>The movement roll of this turn (0 before it); a 6 gives the same pawn another turn when this one ends.
    /// Set to 6 by a matched tower roll, to 0 by a sleep, a Stun and a defeat of the mover.</summary>
    public int LastRoll { get; init; }

    /// <summary>Squares (board indices) the movement roll reaches, in search order, while <see cref="MatchPhase.AwaitSquare"/>.</summary>
    public ImmutableArray<int> Reachable { get; init; } = [];

    /// <summary>Pawns offered as fight targets, in offer order, while <see cref="MatchPhase.AwaitFightTarget"/>.</summary>
    public ImmutableArray<int> FightTargets { get; init; } = [];

    /// <summary>The pawn being fought, or −1 when no fight runs.</summary>
    public int Defender { get; init; } = -1;

    /// <summary>The attacker's roll once made (0 before).</summary>
    public int AttackRoll { get; init; }

    /// <summary>Turns closed so far (a missed turn counts).</summary>
    public int Turns { get; init; }

    public bool Tutorial { get; init; }
    public int TutorialStep { get; init; }

    /// <summary>Decisions applied so far; a decision made against an older count is stale.</summary>
    public int DecisionCount { get; init; }

    /// <summary>The team that captured the tower, or None.</summary>
    public Teams Winner { get; init; } = Teams.None;

    public bool IsOver => Phase == MatchPhase.Ended;

    public PawnState OnTurn => Pawns[PawnOnTurn];

    /// <summary>The roll the match waits for.</summary>
    public RollKind PendingRoll => Phase switch
    {
        MatchPhase.AwaitRoll => RollKind.Movement,
        MatchPhase.AwaitAttackRoll => RollKind.Attack,
        MatchPhase.AwaitDefenceRoll => RollKind.Defence,
        MatchPhase.AwaitFightTarget when LastRoll == 6 => RollKind.Movement,
        _ => RollKind.None,
    };

    /// <summary>The seat whose decision the match waits for: the defender's in a fight's defence, else the seat of
    /// the pawn on turn; −1 once the match is over.</summary>
    public int DecidingSeat => Phase switch
    {
        MatchPhase.Ended => -1,
        MatchPhase.AwaitDefenceRoll => (int)Pawns[Defender].Team,
        _ => (int)Pawns[PawnOnTurn].Team,
    };

    public BuildingState Tower => Buildings[Board.Tower];

    public int PawnCountOf(Teams team)
    {
        int n = 0;
        foreach (var p in Pawns)
            if (p.Team == team)
                n++;
        return n;
    }

    public bool Equals(MatchState? other) =>
        other is not null && (ReferenceEquals(this, other) || StateHash.Encode(this).AsSpan().SequenceEqual(StateHash.Encode(other)));

    public override int GetHashCode() => (int)StateHash.Of(this);
}

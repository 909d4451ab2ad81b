namespace Thornvale.Rules;

/// <summary>What the match waits for. Every wait belongs to one seat (<see cref="MatchState.DecidingSeat"/>).</summary>
public enum MatchPhase
{
    /// <summary>The pawn on turn rolls to move (or sleeps).</summary>
    AwaitRoll = 0,

    /// <summary>The squares of the roll are marked: pick one (or sleep).</summary>
    AwaitSquare = 1,

    /// <summary>The pawn ended next to enemies: pick one to fight, sleep, or roll again after a 6.</summary>
    AwaitFightTarget = 2,

    /// <summary>A fight target was picked: the attacker rolls.</summary>
    AwaitAttackRoll = 3,

    /// <summary>The attacker has rolled: the defender rolls.</summary>
    AwaitDefenceRoll = 4,

    /// <summary>The tower has been captured.</summary>
    Ended = 5,
}

namespace Thornvale.Rules;

/// <summary>
/// How long the game's screens take to show events, in seconds: the same durations the match presenter plays (the
/// die's tumble, a walk at 3 squares a second with a quarter turn before each straight stretch, the fight's result,
/// a defeat, a claim's sequence and the new pawn's wait, the tower's pause, a pickup and its card). An authority
/// times its bots and its turn limit from the end of what it last sent, so nobody loses time to an animation.
/// </summary>
public static class PresentationTime
{
    public const double DIE_TUMBLE = 0.5;
    public const double WALK_PER_SQUARE = 1.0 / 3.0;
    public const double TURN_ON_SPOT = 0.25;
    public const double FIGHT_RESULT = 2.0;
    public const double DEFEAT = 0.5 + 2.0;
    public const double SAVED_BY_SHIELD = 0.5;
    public const double CLAIM_SEQUENCE = 21 * 0.05 + 0.5;
    public const double NEW_PAWN = 2.0;
    public const double TOWER_ROLL_MATCHED = 3.0;
    public const double PICKUP = 1.0;
    public const double CARD = 20 * 0.01 + 3.0;

    public static double Of(IEnumerable<MatchEvent> events)
    {
        double total = 0;
        foreach (var e in events)
            total += Of(e);
        return total;
    }

    public static double Of(MatchEvent e) => e switch
    {
        Rolled => DIE_TUMBLE,
        Walked w => w.Path.Length * WALK_PER_SQUARE + w.Waypoints().Count() * TURN_ON_SPOT,
        FightDecided => FIGHT_RESULT,
        PawnDefeated => DEFEAT,
        PowerUpUsed { Kind: PowerUpType.Shield } => SAVED_BY_SHIELD,
        BuildingClaimed { IsTower: true } => CLAIM_SEQUENCE,
        BuildingClaimed => CLAIM_SEQUENCE + NEW_PAWN,
        TowerRollMatched { Remaining.Length: > 0 } => TOWER_ROLL_MATCHED,
        PickupTaken => PICKUP + CARD,
        _ => 0,
    };
}

namespace Thornvale.Rules;

/// <summary>Kinds of decision. The first four are a seat's; the others the authority's own.</summary>
public enum DecisionKind
{
    /// <summary>Roll the die (to move, to attack or to defend); the value is drawn when it is applied.</summary>
    Roll = 0,

    /// <summary>Move to a marked square.</summary>
    PickSquare = 1,

    /// <summary>Attack an offered pawn.</summary>
    PickFightTarget = 2,

    /// <summary>Pass the turn (before rolling, with the squares marked, or instead of a fight).</summary>
    Sleep = 3,

    /// <summary>The deciding seat ran out of time: a fight's roll is made for it, any other wait ends as a sleep.</summary>
    TurnLimit = 4,

    /// <summary>A seat's connection dropped: the bots play for it.</summary>
    SeatDropped = 5,

    /// <summary>A dropped seat is back.</summary>
    SeatReturned = 6,
}

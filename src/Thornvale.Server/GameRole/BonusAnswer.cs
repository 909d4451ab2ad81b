namespace Thornvale.Server.GameRole;

/// <summary>What a seat's request for its video bonus comes to. Every refusal is answered, so the end screen can say why.</summary>
public enum BonusAnswer
{
    Paid,

    /// <summary>The match still runs: the bonus belongs to its end.</summary>
    Running,

    /// <summary>The match ended longer ago than the bonus waits.</summary>
    Late,

    /// <summary>The seat's bonus of this match was paid before.</summary>
    AlreadyPaid,

    /// <summary>No match of the seat that pays one: unknown, or ended without a winner.</summary>
    None,

    /// <summary>The database could not pay it now; asking again may.</summary>
    Failed,
}

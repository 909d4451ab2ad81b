namespace Thornvale.Rules;

/// <summary>What one kind of power-up does. The rules ask these properties and never the kind itself.</summary>
/// <param name="Kind">The kind this row describes.</param>
/// <param name="Carried">The collector carries it (replacing what it carried) until it is used or its carrier falls.</param>
/// <param name="GivesTurn">Collecting it gives the collector a new turn at once, unless a fight offer or claim is pending.</param>
/// <param name="EndsTurn">Collecting it ends the turn at once, even after a 6 and before a fight offer.</param>
/// <param name="FightBonus">Added to the carrier's next fight roll; the power-up is used up by that fight.</param>
/// <param name="SavesOnce">The carrier survives its next defeat (a lost fight or an instant kill); then it is used up.</param>
/// <param name="FallsWithoutFight">Picked as a fight target, the carrier falls without rolls.</param>
/// <param name="MissesTurn">When the carrier's turn comes it loses the power-up and that turn.</param>
/// <param name="Placed">The board's spawner places it.</param>
public sealed record PowerUpRule(
    PowerUpType Kind,
    bool Carried,
    bool GivesTurn = false,
    bool EndsTurn = false,
    int FightBonus = 0,
    bool SavesOnce = false,
    bool FallsWithoutFight = false,
    bool MissesTurn = false,
    bool Placed = true);

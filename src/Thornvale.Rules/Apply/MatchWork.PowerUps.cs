namespace Thornvale.Rules;

// Collecting a pickup. What a kind does is its row of the power-up table; nothing here names a kind.
internal sealed partial class MatchWork
{
    /// <summary>The pawn on turn collects <paramref name="pickup"/>. True when that settled the turn (it ended, or a
    /// new one began); false when the move's claim, fight offer or turn end still follows.</summary>
    private bool Collect(Pickup pickup, bool pending)
    {
        var rule = PowerUps.Of(pickup.Kind);
        events.Add(new PickupTaken(onTurn, pickup.Kind, pickup.X, pickup.Z));
        if (rule.Carried)
        {
            SetPawn(onTurn, Pawn(onTurn) with { PowerUp = pickup.Kind });
            events.Add(new PowerUpApplied(onTurn, pickup.Kind));
        }

        if (rule.EndsTurn)
        {
            lastRoll = 0;
            EndTurn();
            return true;
        }

        if (rule.GivesTurn && !pending)
        {
            if (!rule.Carried)
                events.Add(new PowerUpApplied(onTurn, pickup.Kind));
            BeginTurn(again: true);
            return true;
        }

        return false;
    }

    /// <summary>A power-up that adds to its carrier's fight roll is used up by the fight.</summary>
    private int FightBonus(int pawn)
    {
        var carrier = Pawn(pawn);
        if (PowerUps.Of(carrier.PowerUp) is not { FightBonus: > 0 } rule)
            return 0;
        SetPawn(pawn, carrier with { PowerUp = null });
        events.Add(new PowerUpUsed(pawn, rule.Kind));
        return rule.FightBonus;
    }

    private bool SavedOnce(int pawn) => PowerUps.Of(Pawn(pawn).PowerUp) is { SavesOnce: true };

    /// <summary>The carrier's saving power-up is used up.</summary>
    private void UseSave(int pawn)
    {
        var carrier = Pawn(pawn);
        SetPawn(pawn, carrier with { PowerUp = null });
        events.Add(new PowerUpUsed(pawn, carrier.PowerUp!.Value));
    }
}

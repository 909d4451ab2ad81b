using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    /// <summary>Turn, movement roll, pawn and pickup of every collected pickup whose card has not faded yet, oldest
    /// first. A card fades about four seconds after its pickup, so an extra turn may collect another one meanwhile.</summary>
    private readonly Queue<(int Turn, int Roll, int Pawn, Powerup? Pickup)> cards = new();

    /// <summary>Counts marked movement rolls. Rolling again after a 6 instead of taking a fight offer starts the
    /// extra turn at once, so a card collected before that roll no longer steers the turn.</summary>
    private int rollSerial;

    // The card speaks to the local player about its own pick-up, and names whoever else collected one.
    private void OnPowerupPickedUp(Powerup pickup)
    {
        if (Presents)
        {
            cardShowing = true;
            var taker = ParticipantOf(PawnOnTurn);
            ui.ShowPowerUp(pickup.Type, IsLocal(taker) ? null : taker.Name);
            return;
        }

        // Online, a state laid out since the pickup was taken already gave its power-up: no card steers anything.
        if (IsOnline && !cards.Any(c => ReferenceEquals(c.Pickup, pickup)))
            return;
        int pawn = cards.Count > 0 ? cards.Last().Pawn : playerOnTurn;
        var collector = ParticipantOf(pawnInstances[pawn]);
        ui.ShowPowerUp(pickup.Type, IsLocal(collector) ? null : collector.Name);
    }

    /// <summary>The participant this device plays: neither a bot nor another device's player.</summary>
    private static bool IsLocal(PlayerPawnTeam participant) => !participant.IsBot && !participant.IsNetworkPlayer;

    /// <summary>Online, a state from the server replaces every card still to fade: it carries their power-ups.</summary>
    private void DropCards()
    {
        cards.Clear();
        ui.DropPowerUpCard();
    }

    /// <summary>The power-up card has gone: the collector gets its power-up and the turn goes on.</summary>
    public void OnPowerupFaded(PowerUpType type)
    {
        // Presented, the power-up was the collector's when the move was made: the card only held the events after it.
        if (Presents)
        {
            cardShowing = false;
            cardUntil = 0;
            return;
        }

        // The card outlives a fight that ends in a draw or a Shield, or a player who declines the
        // fight by sleeping or by rolling again after a 6: then the collector still gets its power-up,
        // but that turn is over and the turn now running is not touched.
        if (IsOnline && cards.Count == 0)
            return;
        var (turn, roll, pawn, _) = cards.Count > 0 ? cards.Dequeue() : (turnSerial, rollSerial, playerOnTurn, null);
        bool sameTurn = turn == turnSerial && roll == rollSerial;
        var collector = pawnInstances[pawn];
        bool pending = fightingEnemyIdx.HasValue || targetTileInteraction != InteractionType.None;

        if (type == PowerUpType.Roll)
        {
            if (sameTurn && !pending)
                GiveNewTurn();
            return;
        }

        collector.AddPowerUp(type);
        if (!sameTurn)
            return;

        if (type == PowerUpType.Stun)
        {
            lastTurnRoll = 0;
            EndTurn();
        }
        else if (pending)
        {
            // The pending kill, fight or claim ends the turn; a 6 then gives the extra turn there.
        }
        else if (lastTurnRoll == 6)
        {
            GiveNewTurn();
        }
        else
        {
            EndTurn();
        }
    }

    private void GiveNewTurn()
    {
        // The square just walked to is still green; EndTurn would clear it, BeginTurn does not.
        ClearReachableTiles();
        BeginTurn();
        if (ParticipantOf(PawnOnTurn).IsBot)
            ui.TriggerRoll();
    }
}

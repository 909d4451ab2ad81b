using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

public sealed partial class GameLogicCtrl
{
    // The card speaks to the local player about its own pick-up, and names whoever else collected one.
    private void OnPowerupPickedUp(Powerup pickup)
    {
        if (!Presents || pawnInstances.Count == 0)
            return;
        cardShowing = true;
        var taker = ParticipantOf(PawnOnTurn);
        ui.ShowPowerUp(pickup.Type, IsLocal(taker) ? null : taker.Name);
    }

    /// <summary>The participant this device plays: neither a bot nor another device's player.</summary>
    private static bool IsLocal(PlayerPawnTeam participant) => !participant.IsBot && !participant.IsNetworkPlayer;

    /// <summary>The power-up card has gone. The power-up was the collector's when the move was made: the card only
    /// held the events after it.</summary>
    public void OnPowerupFaded(PowerUpType type)
    {
        cardShowing = false;
        cardUntil = 0;
    }
}

namespace Thornvale.Game.Adverts;

/// <summary>An advert that rewards the player who watches it to the end.</summary>
public abstract class RewardedAdvert(string unitId) : Advert(unitId)
{
    public event Action? userEarnedReward;

    protected void RaiseUserEarnedReward() => userEarnedReward?.Invoke();
}

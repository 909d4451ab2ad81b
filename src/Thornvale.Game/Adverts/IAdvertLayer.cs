namespace Thornvale.Game.Adverts;

/// <summary>The advert platform the game talks to: initialise once, then make adverts per unit id. Every call
/// may come from any thread, and callbacks may arrive on a thread other than the frame thread.</summary>
public interface IAdvertLayer
{
    /// <summary>Gets the platform ready; <paramref name="onComplete"/> runs once it is.</summary>
    void Initialize(Action onComplete);

    /// <summary>A full-window advert the player closes.</summary>
    Advert CreateInterstitial(string unitId);

    /// <summary>A video advert that grants a reward when watched to the end.</summary>
    RewardedAdvert CreateRewarded(string unitId);

    /// <summary>An advert covers the game now (asked on the frame thread).</summary>
    bool AdvertOnScreen { get; }
}

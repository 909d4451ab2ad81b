namespace Thornvale.Game.Adverts;

/// <summary>One of the game's own adverts, interstitial or rewarded. Its state lives under the layer's lock; its
/// events go out through the layer's callback queue.</summary>
public sealed class HouseAdvert : RewardedAdvert
{
    internal enum State
    {
        New,
        Loading,
        Loaded,
        Showing,
        Used,
    }

    private readonly HouseAdverts layer;

    internal HouseAdvert(HouseAdverts layer, string unitId, bool rewarded) : base(unitId)
    {
        this.layer = layer;
        Rewarded = rewarded;
    }

    public bool Rewarded { get; }

    internal State state;

    // Game time the load ends; NaN until the frame step has seen the request.
    internal double loadDue = double.NaN;

    public override void Load() => layer.RequestLoad(this);

    public override bool IsLoaded() => layer.IsLoaded(this);

    public override void Show() => layer.RequestShow(this);

    internal void DeliverLoaded() => RaiseLoaded();

    internal void DeliverFailedToLoad(string message) => RaiseFailedToLoad(message);

    internal void DeliverFailedToShow(string message) => RaiseFailedToShow(message);

    internal void DeliverOpening() => RaiseOpening();

    internal void DeliverClosed() => RaiseClosed();

    internal void DeliverReward() => RaiseUserEarnedReward();
}

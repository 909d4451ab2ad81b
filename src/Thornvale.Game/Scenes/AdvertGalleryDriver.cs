using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Scenes;

/// <summary>Asks for the gallery's advert once the advert layer is ready (making a handler when the run has none).</summary>
public sealed class AdvertGalleryDriver : Component
{
    public AdType kind;
    public bool requested;

    public override void Start()
    {
        if (AdvertHandler.Of(World) is null) AdvertHandler.Create(World);
    }

    public override void Update()
    {
        if (requested || AdvertHandler.Of(World) is not { adsInitialized: true } adverts) return;
        requested = true;
        adverts.ShowAd(kind);
    }
}

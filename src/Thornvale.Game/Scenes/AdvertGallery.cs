using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Scenes;

/// <summary>A house advert over the match HUD, for looking at: "AdvertGallery" the match-start interstitial,
/// "AdvertGallery.Rewarded" the rewarded video. The advert is asked for as soon as the layer is ready and shows
/// once it has loaded.</summary>
public static class AdvertGallery
{
    public const string NAME = "AdvertGallery";

    public static void Register(World world)
    {
        world.RegisterScene(NAME, w => Build(w, AdType.GameStart));
        world.RegisterScene(NAME + ".Rewarded", w => Build(w, AdType.RewardMenu));
    }

    public static void Build(World world, AdType kind)
    {
        HudGallery.Build(world, HudGalleryState.Turn);
        new GameObject("AdvertGalleryDriver").AddComponent<AdvertGalleryDriver>().kind = kind;
    }
}

using Thornvale.Engine;

namespace Thornvale.Game.Adverts;

/// <summary>What one house advert says and shows.</summary>
public sealed record HouseAdvertPoster(string Title, string Body, string Offer, Func<Texture> Picture, Color Backdrop);

using Thornvale.Engine;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Adverts;

/// <summary>What one house advert says and shows; <see cref="Owned"/> tells when a player already has what it sells.</summary>
public sealed record HouseAdvertPoster(string Title, string Body, string Offer, Func<Texture> Picture, Color Backdrop, Func<PlayerInfoVM, bool>? Owned = null);

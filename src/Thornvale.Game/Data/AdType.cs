/*
 * Numbers the advert kinds explicitly, so reordering members keeps their values.
 */
namespace Thornvale.Game.Data;

/// <summary>Advert kind.</summary>
public enum AdType
{
    GameStart = 0,
    GameEnd = 1,
    RewardMenu = 2,
    RewardEnd = 3,
}

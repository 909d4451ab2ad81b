using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Adverts;

/// <summary>The house adverts, shown in turn: what the shop sells and what online matches pay.</summary>
public static class HouseAdvertPosters
{
    public static readonly IReadOnlyList<HouseAdvertPoster> All =
    [
        new("The Winter board", "Snowy pines, frozen ponds and a tower of ice. Take your pawns somewhere colder.",
            "Unlock it in the shop", () => AdvertArt.WinterBoardImage, Color.FromBytes(36, 62, 104, 245),
            p => p.UnlockedBoards?.Contains(Boards.WINTER) == true),
        new("Eight pawns to play", "Knights, rangers, kings and horned raiders: pick the one that marches for you.",
            "New pawns in the shop", () => AdvertArt.PawnsImage, Color.FromBytes(96, 54, 26, 245),
            p => p.UnlockedPawns?.Distinct().Count() >= PawnTemplates.MODEL_NAMES.Length),
        new("Play online, win gold", "Every online match pays gold to spend on boards and pawns. Bring two friends.",
            "Quick games from 10 gold", () => AdvertArt.OnlineGoldImage, Color.FromBytes(30, 34, 74, 245)),
    ];

    /// <summary>Paints every poster (meant for another core, so that the first advert opens without a hitch).</summary>
    public static void Warm()
    {
        foreach (var poster in All) poster.Picture();
        _ = CloseIcon;
    }

    public static HouseAdvertPoster At(int showing) => All[(showing % All.Count + All.Count) % All.Count];

    /// <summary>The poster for that showing, passing over those that sell what the player already owns.</summary>
    public static HouseAdvertPoster For(int showing, PlayerInfoVM? player)
    {
        for (int i = 0; i < All.Count; i++)
        {
            var poster = At(showing + i);
            if (player is null || poster.Owned is not { } owned || !owned(player)) return poster;
        }
        return At(showing);
    }

    public static Texture CloseIcon => AdvertArt.CloseImage;
}

using Thornvale.Game.Adverts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

// The match's two interstitials, and the rule that no advert opens while turns are being played.
public sealed partial class GameLogicCtrl
{
    private bool firstRollPlayed;

    /// <summary>Adverts wait while the match is under way: from its first roll until it has ended.</summary>
    public bool HoldsAdverts => gameInit && !gameEnded && firstRollPlayed;

    private void StartAdverts()
    {
        if (AdvertHandler.Of(World) is not { } adverts)
            return;
        ui.diceRoll += OnRollForAdverts;
        adverts.HoldWhile(this, () => HoldsAdverts);
        adverts.ShowAd(AdType.GameStart);
    }

    private void OnRollForAdverts(int roll) => firstRollPlayed = true;

    private void ShowEndAdvert() => AdvertHandler.Of(World)?.ShowAd(AdType.GameEnd);
}

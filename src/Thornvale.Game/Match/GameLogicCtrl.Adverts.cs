using Thornvale.Game.Adverts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

// The match's interstitial, and the rule that no advert opens while turns are being played. A match shows at most
// one: at its start, or at its end when it showed none at its start (a match returned to); the tutorial none.
public sealed partial class GameLogicCtrl
{
    private bool firstRollPlayed;
    private bool interstitialAsked;

    /// <summary>Adverts wait while the match is under way: from its first roll until it has ended, and for the
    /// whole tutorial.</summary>
    public bool HoldsAdverts => gameInit && !gameEnded && (firstRollPlayed || match.TutorialMode);

    private void StartAdverts()
    {
        if (AdvertHandler.Of(World) is not { } adverts)
            return;
        ui.diceRoll += OnRollForAdverts;
        adverts.HoldWhile(this, () => HoldsAdverts);
        if (match.TutorialMode || match.Resumed)
        {
            // One asked for earlier and still waiting for its load must not greet the lesson or the return either.
            adverts.Withdraw(AdType.GameStart);
            adverts.Withdraw(AdType.GameEnd);
            return;
        }
        interstitialAsked = true;
        adverts.ShowAd(AdType.GameStart);
    }

    private void OnRollForAdverts(int roll) => firstRollPlayed = true;

    private void ShowEndAdvert()
    {
        if (match.TutorialMode || interstitialAsked)
            return;
        interstitialAsked = true;
        AdvertHandler.Of(World)?.ShowAd(AdType.GameEnd);
    }
}

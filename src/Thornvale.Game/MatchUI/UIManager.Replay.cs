using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.MatchUI;

/// <summary>The end screen's "Watch replay": offered at the end of an online match this device played, whose id its
/// game server named; it goes back to the menu, which fetches the record and opens it.</summary>
public sealed partial class UIManager
{
    public const string WATCH_REPLAY = "Watch replay";

    private RegularIcon? btnWatchReplay;

    /// <summary>The end screen's button, once the HUD has one.</summary>
    public RegularIcon? WatchReplayButton => btnWatchReplay ??= GameObject.FindDescendant<RegularIcon>("btnWatchReplay");

    /// <summary>The match whose replay the button opens, or null when there is none to watch.</summary>
    private string? ReplayMatchId()
    {
        var match = MatchContext.Of(World);
        if (match is null || !match.Online || match.Watching || match.TutorialMode)
            return null;
        return match.Link is Networking.NetworkLogic { PlayerInfo.ActiveGame: { } game } && game.PlayerId != Guid.Empty ? game.PlayerId.ToString("N") : null;
    }

    /// <summary>Shows or hides the button for the end screen now opening, and wires it once.</summary>
    private void OfferReplay()
    {
        // A device that only watched won nothing and has no bonus to ask for.
        if (MatchContext.Of(World) is { Watching: true })
        {
            txtGoldWon?.GameObject.SetActive(false);
            btnWatchVideo?.GameObject.SetActive(false);
            bonusClaimed = true;
        }

        if (WatchReplayButton is not { } button)
            return;
        string? id = ReplayMatchId();
        button.GameObject.SetActive(id is not null);
        if (id is null || replayWired)
            return;
        replayWired = true;
        Listen(() => button.clicked += OnWatchReplay, () => button.clicked -= OnWatchReplay);
    }

    private bool replayWired;

    private void OnWatchReplay()
    {
        if (ReplayMatchId() is not { } id)
            return;
        UnsubscribeReward();
        World.LoadScene(MENU_SCENE, MatchContext.MenuOf(World) with { ReplayMatchId = id });
    }
}

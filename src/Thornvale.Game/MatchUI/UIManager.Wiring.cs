using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Adverts;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Networking.Models;

namespace Thornvale.Game.MatchUI;

/// <summary>What the HUD's own controls do.</summary>
public sealed partial class UIManager
{
    private void OnContinue()
    {
        UnsubscribeReward();
        World.LoadScene(MENU_SCENE, MatchContext.MenuOf(World));
    }

    // Without an advert handler there is no video to show: give the button straight back.
    private void OnWatchVideo()
    {
        if (AdvertHandler.Of(World) is { } adverts) adverts.ShowAd(AdType.RewardMenu);
        else btnWatchVideo?.DoneLoading();
    }

    /// <summary>The rewarded video's outcome: a completed one asks the game server for the bonus, once a match.
    /// While the answer is on its way and once it came, the button stays away; a failed video leaves it offered.</summary>
    public void OnRewardDone(bool isSuccess)
    {
        btnWatchVideo?.DoneLoading();
        if (bonusClaimed)
            return;
        if (isSuccess)
            AskForBonus();
        else
            btnWatchVideo?.GameObject.SetActive(true);
    }

    /// <summary>Takes the reward listener off the advert handler, so that no result reaches this HUD once the match is left.</summary>
    private void UnsubscribeReward()
    {
        if (openQM is not null && AdvertHandler.Of(World) is { } adverts) adverts.rewardDone -= openQM;
        openQM = null;
    }

    private void OnWorldClicked()
    {
        bool toggled = iconWorld!.IsToggled;
        SetViewMode(toggled ? GameViewMode.ZoomedByUser : GameViewMode.Default, true);
        toggleView?.Invoke(toggled, currentViewMode);
    }

    // The tap's tumble is over: offline the match's rules roll now (0: no face of the die's own), and the die stops
    // on the face they give.
    private void OnDiceRolled()
    {
        if (!IsOnline)
        {
            HidePassTurn();
            diceRoll?.Invoke(0);
            return;
        }
        // Online the result comes with the server's answer; an Enemy-type tumble only mirrors another roll.
        if (dice is not null && dice.currentType != TypeOfRoll.Enemy) network!.Roll();
    }

    private void OnZoomBy(int by) => zoomBy?.Invoke(by);

    private void OnPanBy(Vector2 delta)
    {
        if (currentViewMode != GameViewMode.Default) panBy?.Invoke(delta);
    }

    private void OnSleepClicked()
    {
        Source.PlayOneShot(acSnore);
        sleep?.Invoke();
    }

    private void OnMessageClicked()
    {
        if (CanChat) imgMessageBox?.Toggle();
    }

    private void OnSendChat(string text)
    {
        if (CanChat) network?.Chat(text);
    }

    private void OnPowerupFaded(PowerUpType type) => powerupFaded?.Invoke(type);

    private void OnConnectionChanged(bool connected, bool authorized) => imgOfflineMessage?.GameObject.SetActive(IsOnline && !connected);
}

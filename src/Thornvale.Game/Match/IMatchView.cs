using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Game.Match;

/// <summary>What the match controller shows and hears: the HUD, the sound holder and the camera, by the names the
/// HUD has always had. The desktop match uses the real HUD; simulations and the game server use a headless view
/// that builds nothing and rolls from the match's generator with the same timing.</summary>
public interface IMatchView
{
    /// <summary>A roll: offline 0 once a tap's tumble is over (the rules roll the face), online the server's face.</summary>
    event Action<int>? diceRoll;
    event Action<int>? playerOnTurn;
    event Action<GSClaimTarget?>? networkClaimedTarget;
    event Action<int>? zoomBy;
    event Action<Vector2>? panBy;
    event Action<bool, GameViewMode>? toggleView;
    event Action? sleep;

    /// <summary>The power-up card of a pick-up has gone.</summary>
    event Action<PowerUpType>? powerupFaded;

    /// <summary>The tutorial card (none without a HUD).</summary>
    TutorialBox? Tutorial { get; }

    /// <summary>A roll is under way (the die tumbles).</summary>
    bool DiceRolling { get; }

    void BeginTurn(bool fightMode);
    void EndTurn(bool fightMode);
    void SetUIBlocked(bool isBlocked);

    /// <summary>Rolls on behalf of a bot or another player.</summary>
    void TriggerRoll();

    void RollToKill();

    /// <summary>Shows a roll's face: after a tumble for another seat's roll, at once for the player's own (its die
    /// tumbled when tapped).</summary>
    void ShowDieRoll(int face, bool tumble)
    {
    }
    void SetViewMode(GameViewMode mode, bool forSelf);
    void SetPlayerData(PlayerPawnTeam data, List<PlayerPawnCtrl> instances, int index);
    void SetFightRoll(string currentName, string enemyName, int currentPlayerFightRoll, int enemyRoll,
        PowerUpType? currentPowerup = null, PowerUpType? enemyPowerup = null);
    /// <summary>The card of a collected power-up; <paramref name="holder"/> names its collector when that is not
    /// the local player.</summary>
    void ShowPowerUp(PowerUpType type, string? holder = null);

    /// <summary>Takes the power-up card away without reporting it faded: a state from the server replaced the
    /// turn it belonged to.</summary>
    void DropPowerUpCard()
    {
    }

    void ShowTurnEnding();
    void ShowWinningScreen(Teams winner, int yourGold);

    /// <summary>The local player's gold of the match, when it comes after the end screen opened.</summary>
    void ShowGoldWon(int gold)
    {
    }

    /// <summary>The end screen of a match the server no longer has, before any board was laid out: no winner, no gold.</summary>
    void ShowMatchGone()
    {
    }

    /// <summary>Whether the match's dice were verified, on the end screen.</summary>
    void ShowDiceVerdict(string text, bool verified)
    {
    }

    /// <summary>The part of the screen no control covers, in pixels.</summary>
    Rect BoardClearArea();

    /// <summary>The snore of a sleeping turn.</summary>
    AudioClip? acSnore { get; }

    /// <summary>The sound holder's source, for the match's one-shots (none without sound).</summary>
    AudioSource? SoundSource { get; }

    /// <summary>The camera that follows the pawn on turn (none without a window).</summary>
    Camera? MainCamera { get; }
}

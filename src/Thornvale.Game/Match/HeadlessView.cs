using System.Collections;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Game.Match;

/// <summary>The match's view where nobody watches (simulations, the game server): no HUD, no art, no sound. A roll
/// is asked of the rules after the die's tumble time (the view draws no face), and a power-up card is waited for as
/// long as the card would show, so a match plays exactly as it does with the HUD. The game server's view builds on it.</summary>
public class HeadlessView : Component, IMatchView
{
    public event Action<int>? diceRoll;
    public event Action<PowerUpType>? powerupFaded;

    // Nobody taps, zooms or chats here, and no server speaks through a view: these never happen.
    public event Action<int>? playerOnTurn { add { } remove { } }
    public event Action<GSClaimTarget?>? networkClaimedTarget { add { } remove { } }
    public event Action<int>? zoomBy { add { } remove { } }
    public event Action<Vector2>? panBy { add { } remove { } }
    public event Action<bool, GameViewMode>? toggleView { add { } remove { } }
    public event Action? sleep { add { } remove { } }

    private Routine? rolling;
    private Routine? card;
    private PowerUpType cardType;

    public TutorialBox? Tutorial => null;

    public bool DiceRolling => rolling is { IsFinished: false };

    public AudioClip? acSnore => null;

    public AudioSource? SoundSource => null;

    public Camera? MainCamera => null;

    /// <summary>Creates the view on an object of its own in the current world.</summary>
    public static HeadlessView Create() => new GameObject("MatchView").AddComponent<HeadlessView>();

    // A new turn stops a roll still tumbling, as the die does.
    public virtual void BeginTurn(bool fightMode) => StopRoutine(rolling);

    public virtual void EndTurn(bool fightMode)
    {
    }

    public virtual void SetUIBlocked(bool isBlocked)
    {
    }

    public virtual void TriggerRoll()
    {
        if (DiceRolling)
            return;
        rolling = StartRoutine(Tumble());
    }

    private IEnumerator Tumble()
    {
        yield return new WaitForSeconds(DiceRoller.ROLL_TIME);
        rolling = null;
        // No face: the rules roll it, as for the die on the HUD.
        Rolled(0);
    }

    protected virtual void Rolled(int value) => diceRoll?.Invoke(value);

    public virtual void RollToKill()
    {
    }

    public void SetViewMode(GameViewMode mode, bool forSelf)
    {
    }

    public virtual void SetPlayerData(PlayerPawnTeam data, List<PlayerPawnCtrl> instances, int index)
    {
    }

    public void SetFightRoll(string currentName, string enemyName, int currentPlayerFightRoll, int enemyRoll,
        PowerUpType? currentPowerup = null, PowerUpType? enemyPowerup = null)
    {
    }

    // A second card replaces the first, which counts as gone at once (as on the HUD).
    public void ShowPowerUp(PowerUpType type, string? holder = null)
    {
        if (card is { IsFinished: false } previous)
        {
            StopRoutine(previous);
            powerupFaded?.Invoke(cardType);
        }

        cardType = type;
        card = StartRoutine(Card(type));
    }

    public void DropPowerUpCard()
    {
        if (card is { IsFinished: false } running)
            StopRoutine(running);
        card = null;
    }

    private IEnumerator Card(PowerUpType type)
    {
        yield return PowerupUI.Timeline(null);
        powerupFaded?.Invoke(type);
    }

    public void ShowTurnEnding()
    {
    }

    public void ShowWinningScreen(Teams winner, int yourGold)
    {
    }

    public Rect BoardClearArea() => new(0, 0, World.Screen.Width, World.Screen.Height);
}

using System.Collections;
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Models.NetworkGameLogic;

namespace Thornvale.Server.GameRole;

/// <summary>
/// The view of a match the server runs: where a device's HUD would offer the die to a seat, it remembers
/// which seat may roll; a roll that seat asks for, or one the controller triggers for a bot, is drawn from the
/// match's generator and reported to the match, which echoes it to every device. Cards and everything unseen
/// are the headless view's.
/// </summary>
public sealed class AuthorityView : Component, IMatchView
{
    private HeadlessView inner = null!;
    private Routine? rolling;
    private int shownSeat = -1;

    public event Action<int>? diceRoll;

    public event Action<PowerUpType>? powerupFaded
    {
        add => inner.powerupFaded += value;
        remove => inner.powerupFaded -= value;
    }

    // The server has no taps, zoom or chat of its own.
    public event Action<int>? playerOnTurn { add { } remove { } }
    public event Action<GSClaimTarget?>? networkClaimedTarget { add { } remove { } }
    public event Action<int>? zoomBy { add { } remove { } }
    public event Action<Vector2>? panBy { add { } remove { } }
    public event Action<bool, GameViewMode>? toggleView { add { } remove { } }
    public event Action? sleep { add { } remove { } }

    /// <summary>Told of every roll: the bot's or the server's own roll beginning (pawn on turn), and every result
    /// before the controller gets it.</summary>
    internal IRollReport? Report { get; set; }

    internal GameLogicCtrl? Ctrl { get; set; }

    /// <summary>The seat the die is offered to now, or -1.</summary>
    public int RollSeat { get; private set; } = -1;

    /// <summary>The offered die is blocked (a walk or a card is under way).</summary>
    public bool Blocked { get; private set; } = true;

    /// <summary>A seat may roll now.</summary>
    public bool WaitsForRoll => RollSeat >= 0 && !Blocked && !DiceRolling;

    /// <summary>The roll offered is a fight's (the attacker's or the defender's).</summary>
    public bool WaitsForRollToKill => WaitsForRoll && fightRoll;

    private bool fightRoll;

    public TutorialBox? Tutorial => null;

    public bool DiceRolling => rolling is { IsFinished: false };

    public AudioClip? acSnore => null;

    public AudioSource? SoundSource => null;

    public Camera? MainCamera => null;

    public static AuthorityView Create()
    {
        var go = new GameObject("MatchView");
        var view = go.AddComponent<AuthorityView>();
        view.inner = go.AddComponent<HeadlessView>();
        return view;
    }

    /// <summary>The roll of <paramref name="seat"/>, who pressed its die (its device tumbled it already): applied at
    /// once. False when the die is not offered to that seat now.</summary>
    public bool TryRoll(int seat)
    {
        if (!WaitsForRoll || seat != RollSeat)
        {
            return false;
        }

        RollSeat = -1;
        Report?.RollStarted(seat);
        Roll();
        return true;
    }

    /// <summary>Rolls for the seat the die is offered to, as a bot would (a dropped player, the turn limit).</summary>
    public bool RollForSeat()
    {
        if (!WaitsForRoll)
        {
            return false;
        }

        RollSeat = -1;
        TriggerRoll();
        return true;
    }

    private void Roll()
    {
        int value = MatchContext.Of(World)!.RollDie();
        Report?.Rolled(value);
        diceRoll?.Invoke(value);
    }

    public void BeginTurn(bool fightMode)
    {
        StopRoutine(rolling);
        RollSeat = shownSeat;
        Blocked = false;
        fightRoll = fightMode;
    }

    public void EndTurn(bool fightMode)
    {
        RollSeat = -1;
        fightRoll = false;
        Blocked = true;
    }

    public void SetUIBlocked(bool isBlocked) => Blocked = isBlocked;

    /// <summary>A bot's roll (or one made for a seat): every device tumbles its die for the die's time first.</summary>
    public void TriggerRoll()
    {
        if (DiceRolling)
        {
            return;
        }

        Report?.RollStarted(-1);
        rolling = StartRoutine(Tumble());
    }

    private IEnumerator Tumble()
    {
        yield return new WaitForSeconds(DiceRoller.ROLL_TIME);
        rolling = null;
        Roll();
    }

    /// <summary>The attacker is to roll for the fight.</summary>
    public void RollToKill()
    {
        if (Ctrl?.PawnOnTurnOrNone is { } attacker)
        {
            RollSeat = (int)attacker.Team;
            Blocked = false;
            fightRoll = true;
        }
    }

    public void SetViewMode(GameViewMode mode, bool forSelf)
    {
    }

    public void SetPlayerData(PlayerPawnTeam data, List<PlayerPawnCtrl> instances, int index) => shownSeat = (int)data.Team;

    public void SetFightRoll(string currentName, string enemyName, int currentPlayerFightRoll, int enemyRoll,
        PowerUpType? currentPowerup = null, PowerUpType? enemyPowerup = null)
    {
    }

    public void ShowPowerUp(PowerUpType type) => inner.ShowPowerUp(type);

    public void ShowTurnEnding()
    {
    }

    public void ShowWinningScreen(Teams winner, int yourGold)
    {
    }

    public Rect BoardClearArea() => inner.BoardClearArea();
}

/// <summary>What the match hears of the rolls of its view.</summary>
internal interface IRollReport
{
    /// <summary>A roll begins: by <paramref name="seat"/>'s press (its die tumbled already), or -1 for one the server makes.</summary>
    void RollStarted(int seat);

    /// <summary>The result, before the controller routes it.</summary>
    void Rolled(int value);
}

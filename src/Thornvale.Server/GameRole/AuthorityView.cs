using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Server.GameRole;

/// <summary>
/// The view of a match the server runs: where a device's HUD would offer the die to a seat, it remembers
/// which seat may roll; a roll that seat asks for, or one the controller triggers for a bot, is drawn from the
/// match's generator and reported to the match, which echoes it to every device. Cards and everything unseen
/// are the headless view's.
/// </summary>
public sealed class AuthorityView : HeadlessView
{
    private int shownSeat = -1;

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

    public static new AuthorityView Create() => new GameObject("MatchView").AddComponent<AuthorityView>();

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

    protected override void Rolled(int value)
    {
        Report?.Rolled(value);
        base.Rolled(value);
    }

    public override void BeginTurn(bool fightMode)
    {
        base.BeginTurn(fightMode);
        RollSeat = shownSeat;
        Blocked = false;
        fightRoll = fightMode;
    }

    public override void EndTurn(bool fightMode)
    {
        RollSeat = -1;
        fightRoll = false;
        Blocked = true;
    }

    public override void SetUIBlocked(bool isBlocked) => Blocked = isBlocked;

    /// <summary>A bot's roll (or one made for a seat): every device tumbles its die for the die's time first.</summary>
    public override void TriggerRoll()
    {
        if (DiceRolling)
        {
            return;
        }

        Report?.RollStarted(-1);
        base.TriggerRoll();
    }

    /// <summary>The attacker is to roll for the fight.</summary>
    public override void RollToKill()
    {
        if (Ctrl?.PawnOnTurnOrNone is { } attacker)
        {
            RollSeat = (int)attacker.Team;
            Blocked = false;
            fightRoll = true;
        }
    }

    public override void SetPlayerData(PlayerPawnTeam data, List<PlayerPawnCtrl> instances, int index) => shownSeat = (int)data.Team;
}

/// <summary>What the match hears of the rolls of its view.</summary>
internal interface IRollReport
{
    /// <summary>A roll begins: by <paramref name="seat"/>'s press (its die tumbled already), or -1 for one the server makes.</summary>
    void RollStarted(int seat);

    /// <summary>The result, before the controller routes it.</summary>
    void Rolled(int value);
}

using System.Globalization;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Game.Networking.Helpers;

namespace Thornvale.Server.GameRole;

/// <summary>What a person may decide, and when.</summary>
public enum DecisionKind
{
    Roll,
    Square,
    FightTarget,
    Sleep,
}

/// <summary>A decision as a seat sent it: the square's coordinates or the pawn index where the kind has one.</summary>
public readonly record struct Decision(DecisionKind Kind, int X = 0, int Z = 0)
{
    public static Decision Roll => new(DecisionKind.Roll);

    public static Decision Sleep => new(DecisionKind.Sleep);

    public static Decision Square(int x, int z) => new(DecisionKind.Square, x, z);

    public static Decision Fight(int pawn) => new(DecisionKind.FightTarget, pawn);

    public override string ToString() => Kind switch
    {
        DecisionKind.Square => "square " + X + "," + Z,
        DecisionKind.FightTarget => "fight target " + X,
        _ => Kind.ToString().ToLowerInvariant(),
    };
}

public sealed partial class ServerMatch
{
    private readonly record struct Held(int Seat, Decision Decision, double Until, int After);

    /// <summary>The match waits for a person's or a bot's decision (not for a walk, a claim, a card or a roll to play out).</summary>
    public bool WaitsForDecision => !Ended && Ctrl.gameInit && (view.WaitsForRoll || Ctrl.WaitsForSquare || Ctrl.WaitsForFightTarget);

    /// <summary>The seat the match waits for, or -1.</summary>
    public int WaitingSeat => !WaitsForDecision ? -1 : view.WaitsForRoll ? view.RollSeat : Ctrl.DecidingSeat;

    /// <summary>A decision of <paramref name="seat"/>: applied when legal now; held for a moment when the match is still
    /// playing out the step before it (the sender's clock ran ahead); otherwise refused with a log line.
    /// True when it was applied at once.</summary>
    public bool Decide(int seat, Decision decision)
    {
        if (TryApply(seat, decision))
            return true;
        if (!Ended && !WaitsForDecision && held.Count < MAX_HELD)
        {
            held.Add(new Held(seat, decision, GameTime + settings.HoldMilliseconds / 1000.0, decisionsApplied));
            return false;
        }

        Refuse(seat, decision);
        return false;
    }

    private void RetryHeld()
    {
        for (int i = 0; i < held.Count; i++)
        {
            var h = held[i];
            // Held for the moment the match waits next; once another decision came first, it is stale (a second tap).
            if (h.After != decisionsApplied)
            {
                held.RemoveAt(i--);
                Refuse(h.Seat, h.Decision);
            }
            else if (TryApply(h.Seat, h.Decision))
            {
                held.RemoveAt(i--);
            }
            else if (WaitsForDecision || Ended || GameTime >= h.Until)
            {
                held.RemoveAt(i--);
                Refuse(h.Seat, h.Decision);
            }
        }
    }

    private void Refuse(int seat, Decision decision) =>
        logger.LogInformation("match {Match}: refused {Decision} from seat {Seat}: not legal now", Id, decision, seat);

    private bool TryApply(int seat, Decision d)
    {
        if (!TryApplyNow(seat, d))
            return false;
        decisionsApplied++;
        return true;
    }

    private int decisionsApplied;

    private bool TryApplyNow(int seat, Decision d)
    {
        if (Ended || !Ctrl.gameInit || seat < 0 || seat >= Seats.Count || Seats[seat].IsBotSeat || Seats[seat].BotPlaying)
            return false;
        bool onTurn = Ctrl.PawnOnTurnOrNone is { } pawn && (int)pawn.Team == seat && Ctrl.DecidingSeat == seat;
        switch (d.Kind)
        {
            case DecisionKind.Roll:
                return view.TryRoll(seat);
            case DecisionKind.Square:
                return onTurn && Ctrl.ReachableSquare(d.X, d.Z) is { } tile && Ctrl.ApplySquare(tile);
            case DecisionKind.FightTarget:
                return onTurn && Ctrl.ApplyFightTarget(d.X);
            case DecisionKind.Sleep:
                return onTurn && !view.WaitsForRollToKill && Ctrl.ApplySleep();
            default:
                return false;
        }
    }

    // ---- the turn limit, dropped players and an empty match ----

    private void Supervise()
    {
        double now = GameTime;
        if (!Ctrl.gameInit || Ended)
            return;

        bool anyPerson = false, anyConnected = false;
        foreach (var s in Seats)
        {
            if (s.IsBotSeat)
                continue;
            anyPerson = true;
            if (s.Connected)
            {
                anyConnected = true;
            }
            else if (!s.BotPlaying && now - s.AwaySince >= settings.DropGraceSeconds)
            {
                s.BotPlaying = true;
                s.Participant.IsBot = true;
                logger.LogInformation("match {Match}: a bot plays seat {Seat} until its player is back", Id, s.Index);
            }
        }

        if (anyPerson && !anyConnected)
        {
            if (now - nobodySince >= settings.AbandonSeconds)
            {
                Kill("nobody connected for " + settings.AbandonSeconds + " s");
                return;
            }
        }
        else
        {
            nobodySince = now;
        }

        int seat = WaitingSeat;
        if (seat >= 0 && Seats[seat].BotPlaying)
        {
            // The controller plays a bot's seat by itself; a seat taken over mid-decision is decided here once.
            if (!view.RollForSeat())
                Ctrl.DecideAsBot();
            return;
        }

        // The limit is on a person's thinking: it counts from the moment the match began to wait for this decision.
        var key = (Ctrl.TurnsPlayed * 1000 + decisionsApplied, seat, seat >= 0 && !Seats[seat].IsBotSeat);
        if (key != waitKey)
        {
            waitKey = key;
            waitSince = now;
            warned = false;
        }

        if (!key.Item3)
            return;
        double waited = now - waitSince;
        if (!warned && waited >= settings.TurnLimitSeconds - settings.TurnWarningSeconds)
        {
            warned = true;
            Broadcast(new ParsedMessage(MessageType.AtTurnEnd, ""));
        }

        if (waited >= settings.TurnLimitSeconds)
        {
            waitSince = now;
            warned = false;
            logger.LogInformation("match {Match}: seat {Seat} ran out of time", Id, seat);
            // A fight's roll is made for the seat; any other wait ends the turn as a sleep.
            if (!(view.WaitsForRollToKill && view.RollForSeat()) && !Ctrl.ApplySleep())
                view.RollForSeat();
        }
    }

    // ---- what a seat asks for ----

    /// <summary>The whole state of the match for <paramref name="seat"/>.</summary>
    public InitGameVM StateFor(int seat)
    {
        var ctrl = Ctrl;
        var pawns = new List<GSPawn>(ctrl.pawnInstances.Count);
        foreach (var p in ctrl.pawnInstances)
            pawns.Add(ToGsPawn(p));
        // A pawn on its way stands where its walk ends, carrying what it picks up there: that is the board every
        // device will have once the walk is played out, and a device laid out now does not play the walk.
        Powerup? collecting = null;
        if (ctrl.targetTiles.Count > 0 && ctrl.PawnOnTurnOrNone is not null)
        {
            var end = ctrl.targetTiles[^1];
            pawns[ctrl.playerOnTurn].Position = new PosData(end.X, end.Z, 0f);
            if (end.powerup is { IsDestroyed: false, destroyed: false } pickup)
            {
                collecting = pickup;
                pawns[ctrl.playerOnTurn].ActivePowerup = pickup.Type;
            }
        }

        var pickups = new List<PowerupLocation>();
        foreach (var p in ctrl.powerUps)
            if (!p.IsDestroyed && !p.destroyed && p != collecting)
                pickups.Add(new PowerupLocation { Type = p.Type, TileX = (int)p.Transform.Position.X, TileZ = (int)p.Transform.Position.Z });

        var targets = new List<GSClaimTarget>(ctrl.claimTargets.Length);
        foreach (var t in ctrl.claimTargets)
            targets.Add(new GSClaimTarget { OwnedBy = t.OwnedByPlayer, RollsToOwn = [.. t.targetRolls], IsFinal = t.finishClaim });

        var players = new List<PlayerShortInfoVM>(Seats.Count);
        foreach (var s in Seats)
            players.Add(new PlayerShortInfoVM { Name = s.Participant.Name, AvaIdx = s.Participant.AvaIdx, Pawns = s.Participant.ModelIndex, IsDC = s.Participant.IsDC });

        bool fight = ctrl.fightingEnemyIdx is not null;
        return new InitGameVM
        {
            Pawns = pawns,
            Players = players,
            IndexInGame = seat,
            PowerupLocations = pickups,
            ClaimTargets = targets,
            PlayerOnTurn = ctrl.playerOnTurn,
            RollFight = fight,
            FoughtPawnIdx = ctrl.fightingEnemyIdx ?? -1,
            RollForCurrent = fight && ctrl.waitingPlayerResponse ? ctrl.currentPlayerFightRoll : 0,
            RollForFought = 0,
            TargetablePawns = ctrl.WaitsForFightTarget ? ctrl.enemyTargets.FindAll(e => e.IsTargetable).ConvertAll(ToGsPawn) : null,
            LastRoll = ctrl.WaitsForSquare ? ctrl.lastTurnRoll : 0,
        };
    }

    /// <summary>Answers a seat's state request (before the first frame there is no state yet: it comes with the next).</summary>
    public void SendState(int seat)
    {
        if (Dead)
        {
            Send(seat, new ParsedMessage(MessageType.MatchDead, "gone"));
            return;
        }

        // A state is answered where the match waits for a decision: laid out in the middle of a walk, a claim or a
        // roll, a device would not play out the rest of that step and would stay on a turn the server has left.
        if (!StateSettled)
        {
            if (!pendingStates.Contains(seat))
                pendingStates.Add(seat);
            return;
        }

        Send(seat, new ParsedMessage(MessageType.InitGame, WireJson.Write(StateFor(seat))));
    }

    private readonly List<int> pendingStates = [];

    // Nor while a pickup's short show runs (a fight may be offered meanwhile): the pawn gets the pickup only at its
    // end, and a device laid out before would never see it handed over.
    private bool StateSettled => Ctrl.gameInit && (Ended || (WaitsForDecision && !Array.Exists(Ctrl.powerUps, p => p.BeingTaken && !p.IsDestroyed)));

    private void SendPendingStates()
    {
        if (pendingStates.Count == 0 || !(StateSettled || Dead))
            return;
        var seats = pendingStates.ToArray();
        pendingStates.Clear();
        foreach (int seat in seats)
            SendState(seat);
    }

    /// <summary>A chat line of a seat: no markup, at most a line, and only as often as the seat's allowance.</summary>
    public void Chat(int seat, string text)
    {
        var s = Seats[seat];
        if (!s.Chat.TryTake())
        {
            logger.LogInformation("match {Match}: dropped a chat line of seat {Seat}: too many", Id, seat);
            return;
        }

        string line = PlainText.Chat(StripMarkup(text)).Trim();
        if (line.Length == 0)
            return;
        Broadcast(new ParsedMessage(MessageType.Chat, WireJson.Write(new ChatVM { PlayerIdx = seat, Message = line })));
    }

    /// <summary>Removes every tag (from '&lt;' to the next '&gt;'), and any '&lt;' or '&gt;' left over.</summary>
    internal static string StripMarkup(string text)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, PlainText.MAX_CHAT * 2));
        bool inTag = false;
        foreach (char c in text)
        {
            if (sb.Length >= PlainText.MAX_CHAT * 2)
                break;
            if (c == '<')
                inTag = true;
            else if (c == '>')
                inTag = false;
            else if (!inTag)
                sb.Append(c);
        }

        return sb.ToString();
    }

    internal static GSPawn ToGsPawn(PlayerPawnCtrl p) => new()
    {
        Team = p.Team,
        Position = new PosData(p.X, p.Z, 0f),
        ActivePowerup = p.ActivePowerUp,
    };
}

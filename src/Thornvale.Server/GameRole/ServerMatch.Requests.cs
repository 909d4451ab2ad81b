using Microsoft.Extensions.Logging;
using Thornvale.Game.Data;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules;
using GamePowerUp = Thornvale.Game.Data.PowerUpType;
using GameTeams = Thornvale.Game.Data.Teams;

namespace Thornvale.Server.GameRole;

public sealed partial class ServerMatch
{
    /// <summary>The whole state of the match for <paramref name="seat"/>. The server never plays anything out, so the
    /// state is always one a device can be laid out from.</summary>
    public InitGameVM StateFor(int seat)
    {
        var s = state;
        var pawns = new List<GSPawn>(s.Pawns.Length);
        foreach (var p in s.Pawns)
            pawns.Add(ToGsPawn(p));

        var pickups = new List<PowerupLocation>(s.Pickups.Length);
        foreach (var p in s.Pickups)
            pickups.Add(new PowerupLocation { Type = (GamePowerUp)p.Kind, TileX = p.X, TileZ = p.Z });

        var targets = new List<GSClaimTarget>(s.Buildings.Length);
        for (int i = 0; i < s.Buildings.Length; i++)
            targets.Add(new GSClaimTarget { OwnedBy = (GameTeams)s.Buildings[i].Owner, RollsToOwn = [.. s.Buildings[i].TargetRolls], IsFinal = i == s.Board.Tower });

        var players = new List<PlayerShortInfoVM>(Seats.Count);
        foreach (var seatOf in Seats)
            players.Add(new PlayerShortInfoVM { Name = seatOf.Participant.Name, AvaIdx = seatOf.Participant.AvaIdx, Pawns = seatOf.Participant.ModelIndex, IsDC = seatOf.Participant.IsDC });

        bool fight = s.Defender >= 0 && s.Phase is MatchPhase.AwaitAttackRoll or MatchPhase.AwaitDefenceRoll;
        List<GSPawn>? offered = null;
        if (s.Phase == MatchPhase.AwaitFightTarget)
        {
            offered = new List<GSPawn>(s.FightTargets.Length);
            foreach (int t in s.FightTargets)
                offered.Add(ToGsPawn(s.Pawns[t]));
        }

        return new InitGameVM
        {
            Pawns = pawns,
            Players = players,
            IndexInGame = seat,
            PowerupLocations = pickups,
            ClaimTargets = targets,
            PlayerOnTurn = s.PawnOnTurn,
            RollFight = fight,
            FoughtPawnIdx = fight ? s.Defender : -1,
            RollForCurrent = s.Phase == MatchPhase.AwaitDefenceRoll ? s.AttackRoll : 0,
            RollForFought = 0,
            TargetablePawns = offered,
            // The turn's movement roll while the turn still runs on it: the squares it marked, or (in a fight or
            // an offer) whether a 6 gives the pawn another turn when the fight is over.
            LastRoll = s.Phase is MatchPhase.AwaitSquare or MatchPhase.AwaitFightTarget or MatchPhase.AwaitAttackRoll or MatchPhase.AwaitDefenceRoll ? s.LastRoll : 0,
        };
    }

    /// <summary>Answers a seat's state request.</summary>
    public void SendState(int seat)
    {
        if (Dead)
        {
            Send(seat, new ParsedMessage(MessageType.MatchDead, "gone"));
            return;
        }

        Send(seat, new ParsedMessage(MessageType.InitGame, WireJson.Write(StateFor(seat))));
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
}

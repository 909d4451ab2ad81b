using Thornvale.Game.Helpers;
using Thornvale.Game.Match;

namespace Thornvale.TestSupport;

/// <summary>A board in words, the same for a device's screen and the rules' state, so the two can be compared: each
/// pawn's team, square and power-up, the pawn on turn, the pickups lying, each building's owner.</summary>
public static class BoardWords
{
    public static string Of(GameLogicCtrl c) => string.Join(";",
        c.pawnInstances.Select(p => $"{p.Team}@{p.X},{p.Z}:{p.ActivePowerUp}")
            .Append("turn " + c.playerOnTurn)
            .Concat(c.powerUps.Where(p => !p.IsDestroyed && !p.destroyed).Select(p => $"{p.Type}@{(int)p.Transform.Position.X},{(int)p.Transform.Position.Z}").Order(StringComparer.Ordinal))
            .Concat(c.claimTargets.Select(t => t.OwnedByPlayer.ToString())));

    /// <summary>The rules' board in the same words; once the match is over its winning pawn stands where a device's
    /// end screen puts it, on the winner's stand.</summary>
    public static string Of(Rules.MatchState s) => string.Join(";",
        s.Pawns.Select((p, i) => PawnOf(s, p, i))
            .Append("turn " + s.PawnOnTurn)
            .Concat(s.Pickups.Select(p => $"{p.Kind}@{p.X},{p.Z}").Order(StringComparer.Ordinal))
            .Concat(s.Buildings.Select(b => b.Owner.ToString())));

    private static string PawnOf(Rules.MatchState s, Rules.PawnState p, int i) => s.IsOver && i == s.PawnOnTurn
        ? $"{p.Team}@{(int)InteractionsHelper.WINNER_STAND_POSITION.X},{(int)InteractionsHelper.WINNER_STAND_POSITION.Z}:{p.PowerUp}"
        : $"{p.Team}@{p.X},{p.Z}:{p.PowerUp}";
}

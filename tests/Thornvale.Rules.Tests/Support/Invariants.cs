using Thornvale.Rules;

namespace Thornvale.Rules.Tests.Support;

/// <summary>What must hold of every state the rules make.</summary>
internal static class Invariants
{
    public static void Check(MatchState s)
    {
        var board = s.Board;
        Assert.InRange(s.PawnOnTurn, 0, s.Pawns.Length - 1);
        for (int i = 0; i < s.Pawns.Length; i++)
        {
            var p = s.Pawns[i];
            bool onSquare = board.SquareAt(p.X, p.Z) >= 0 || MatchBoard.START_SQUARES[(int)p.Team] == (p.X, p.Z);
            Assert.True(onSquare, $"pawn {i} of {p.Team} stands on ({p.X}, {p.Z}), no square");
            for (int j = i + 1; j < s.Pawns.Length; j++)
            {
                var q = s.Pawns[j];
                Assert.False(p.Team != q.Team && p.IsAt(q.X, q.Z), $"pawns {i} ({p.Team}) and {j} ({q.Team}) share ({p.X}, {p.Z})");
            }

            if (p.PowerUp is { } k)
                Assert.True(PowerUps.Of(k).Carried, $"pawn {i} carries {k}, which is never carried");
        }

        foreach (var team in new[] { Teams.Blue, Teams.Red, Teams.Green })
            Assert.InRange(s.PawnCountOf(team), team < (Teams)s.Seats.Length ? 1 : 0, 3);
        for (int i = 0; i < s.Buildings.Length; i++)
        {
            var b = s.Buildings[i];
            Assert.True(b.Owner == Teams.None || (int)b.Owner < s.Seats.Length);
            if (i != board.Tower)
                Assert.Empty(b.TargetRolls);
            else
                Assert.All(b.TargetRolls, r => Assert.InRange(r, 1, 6));
        }

        Assert.Equal(s.Pickups.Length, s.Pickups.Select(p => (p.X, p.Z)).Distinct().Count());
        Assert.Equal(s.IsOver, s.Winner != Teams.None);
        if (s.IsOver)
            Assert.Equal(s.Winner, s.Tower.Owner);
        switch (s.Phase)
        {
            case MatchPhase.AwaitSquare:
                Assert.All(s.Reachable, r => Assert.InRange(r, 0, board.SquareCount - 1));
                break;
            case MatchPhase.AwaitFightTarget:
                Assert.NotEmpty(s.FightTargets);
                Assert.All(s.FightTargets, t => Assert.NotEqual(s.OnTurn.Team, s.Pawns[t].Team));
                break;
            case MatchPhase.AwaitAttackRoll or MatchPhase.AwaitDefenceRoll:
                Assert.InRange(s.Defender, 0, s.Pawns.Length - 1);
                Assert.NotEqual(s.OnTurn.Team, s.Pawns[s.Defender].Team);
                break;
        }

        if (s.Phase is not (MatchPhase.AwaitAttackRoll or MatchPhase.AwaitDefenceRoll))
            Assert.Equal(-1, s.Defender);
    }
}

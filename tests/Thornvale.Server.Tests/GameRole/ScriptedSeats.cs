using Thornvale.Server.GameRole;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>People at the seats of a match, deciding through the match's own door as their messages would: they
/// roll when the die is theirs, pick a square the roll marked (mostly the one nearest the tower) and the first target
/// offered, and now and then sleep or send a decision that is not theirs to make.</summary>
internal sealed class ScriptedSeats(ServerMatch match, int seed, double mischief = 0)
{
    private readonly Random random = new(seed);

    public int Refusable { get; private set; }

    /// <summary>Decides for the seat the match waits for, if a person sits there.</summary>
    public void Act()
    {
        int seat = -1;
        bool roll = false, square = false, fight = false;
        var reachable = new List<(int X, int Z, int Near)>();
        int target = -1;
        int pawns = 0;
        // What a device would know from the echoes; read on the match's thread.
        match.Post(m =>
        {
            seat = m.WaitingSeat;
            var state = m.State;
            roll = state.PendingRoll != Rules.RollKind.None && state.Phase != Rules.MatchPhase.AwaitFightTarget;
            square = state.Phase == Rules.MatchPhase.AwaitSquare;
            fight = state.Phase == Rules.MatchPhase.AwaitFightTarget;
            foreach (int t in state.Reachable)
                reachable.Add((state.Board.X(t), state.Board.Z(t), state.Board.Rank(t)));
            target = fight && state.FightTargets.Length > 0 ? state.FightTargets[0] : -1;
            pawns = state.Pawns.Length;
            if (seat < 0 || m.Seats[seat].IsBotSeat)
                return;

            if (mischief > 0 && random.NextDouble() < mischief)
            {
                // Someone else's turn, a square off the board, a pawn that is no target.
                int other = (seat + 1 + random.Next(2)) % 3;
                m.Decide(other, Decision.Roll);
                m.Decide(seat, Decision.Square(-5, 1000));
                m.Decide(seat, Decision.Fight(pawns + 3));
                Refusable += 3;
            }

            if (square && random.NextDouble() < 0.03)
                m.Decide(seat, Decision.Sleep);
            else if (roll)
                m.Decide(seat, Decision.Roll);
            else if (square && reachable.Count > 0)
            {
                // Mostly toward the tower, as a person plays; now and then anywhere.
                var pick = random.NextDouble() < 0.25 ? reachable[random.Next(reachable.Count)] : reachable.MinBy(r => r.Near);
                m.Decide(seat, Decision.Square(pick.X, pick.Z));
            }
            else if (fight && target >= 0)
                m.Decide(seat, Decision.Fight(target));
        });
    }
}

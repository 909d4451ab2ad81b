namespace Thornvale.Rules;

/// <summary>
/// The bots' rules, choosing from <see cref="MatchRules.Legal"/>: roll as soon as a roll is wanted; move to the
/// marked square closest to the tower (lowest rank; ties to the first in search order), but only if it is closer
/// than where the pawn stands (any square when it stands on none), else sleep; attack the first pawn offered; never
/// roll again instead of fighting. A bot draws nothing itself: the roll's value is drawn when it is applied.
/// </summary>
public static class MatchBot
{
    /// <summary>The bots' decision for <paramref name="seat"/>, or null when the match does not wait for it.</summary>
    public static Decision? Choose(MatchState state, int seat)
    {
        if (state.IsOver || seat != state.DecidingSeat)
            return null;
        return state.Phase switch
        {
            MatchPhase.AwaitSquare => ChooseSquare(state, seat),
            MatchPhase.AwaitFightTarget => Decision.FightTarget(seat, state.FightTargets[0]),
            _ => Decision.Roll(seat),
        };
    }

    private static Decision ChooseSquare(MatchState state, int seat)
    {
        var board = state.Board;
        var pawn = state.OnTurn;
        int standing = board.SquareAt(pawn.X, pawn.Z);
        int best = MatchBoard.NO_SQUARE;
        foreach (int square in state.Reachable)
        {
            if (standing != MatchBoard.NO_SQUARE && board.Rank(square) >= board.Rank(standing))
                continue;
            if (best == MatchBoard.NO_SQUARE || board.Rank(square) < board.Rank(best))
                best = square;
        }

        return best == MatchBoard.NO_SQUARE ? Decision.Sleep(seat) : Decision.Square(seat, board.X(best), board.Z(best));
    }
}

namespace Thornvale.Rules;

// The tutorial: until its last step every turn end shows the next step, puts the first three pawns on its squares
// and gives the player's pawn the turn again; every roll of the player is the step's.
internal sealed partial class MatchWork
{
    private bool TutorialScriptRunning => Tutorial && step < TutorialScript.LAST_STEP;

    /// <summary>The next step (the same one again after a sleep through a tower step that still wants its roll),
    /// its squares, and the player's turn.</summary>
    private void AdvanceTutorial(bool wasSlept)
    {
        if (!(wasSlept && TowerAwaitsScriptedRoll()))
            step++;
        var squares = TutorialScript.Squares(step);
        var placed = new (int X, int Z)[Math.Min(squares.Count, PawnCount)];
        for (int i = 0; i < placed.Length; i++)
        {
            var p = Pawn(i);
            placed[i] = FreeSquare(squares[i].X, squares[i].Z, p.Team, i);
            SetPawn(i, p with { X = placed[i].X, Z = placed[i].Z });
        }

        events.Add(new TutorialStepBegan(step, Freeze(placed)));
        BeginTurn(again: true);
    }

    private bool TowerAwaitsScriptedRoll()
    {
        var pawn = Pawn(onTurn);
        int square = board.SquareAt(pawn.X, pawn.Z);
        return square >= 0 && board.BuildingAt(square) == board.Tower
            && Building(board.Tower).TargetRolls.Contains(TutorialScript.Roll(step));
    }

    /// <summary>The player's roll is the step's (even when the bots play for the player). A bot's is too while the script runs (it only ever defends then);
    /// after it, a bot's roll is drawn from the faces the tower does not want, so only the player can capture it.</summary>
    private int TutorialRoll(int seat)
    {
        if (seat == TutorialScript.PLAYER_SEAT || TutorialScriptRunning)
            return TutorialScript.Roll(step);
        var wanted = Building(board.Tower).TargetRolls;
        Span<int> faces = stackalloc int[6];
        int n = 0;
        for (int face = 1; face <= 6; face++)
            if (!wanted.Contains(face))
                faces[n++] = face;
        return n == 0 ? Generator.RollDie() : faces[Generator.Next(n)];
    }

    /// <summary>A Stun costs the tutorial's player no turn: the turn it was collected in already ended on it, and
    /// missing the next as well would skip a step of the script.</summary>
    private bool TutorialPlayerKeepsTurn(Teams team) => Tutorial && (int)team == TutorialScript.PLAYER_SEAT;
}

using System.Numerics;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

/// <summary>The words the tutorial's next card opens with: what the step just played did (a pawn defeated, a new
/// pawn won) and why the pawns now jump to other squares (the next lesson sets the board up its own way).</summary>
public static class TutorialRecap
{
    /// <summary>Where the first three pawns stood, and how many pawns there were, when a step began.</summary>
    public sealed record Start(Vector3[] Positions, int PawnCount);

    private const float MOVED = 0.5f;

    /// <summary>The recap at the end of a step that began as <paramref name="start"/> and whose next step puts the
    /// first pawns on <paramref name="next"/>; none when nothing happened worth a word.</summary>
    public static string? Of(Start start, IReadOnlyList<PlayerPawnCtrl> pawns, IReadOnlyList<Vector3> next, Func<int, bool> wasDefeated)
    {
        var happened = new List<string>();
        var defeated = new HashSet<int>();
        for (int i = 0; i < 3 && i < pawns.Count && i < start.Positions.Length; i++)
        {
            if (!wasDefeated(i)) continue;
            defeated.Add(i);
            happened.Add(i == 0
                ? "Your pawn lost the fight and went home."
                : "You defeated " + pawns[i].Team + "'s pawn and sent it home.");
        }
        if (pawns.Count > start.PawnCount) happened.Add("Your claim gave you a new pawn.");

        var moves = new List<string>();
        for (int i = 0; i < 3 && i < pawns.Count && i < next.Count; i++)
        {
            if (!Far(pawns[i].Transform.Position, next[i])) continue;
            if (i == 0)
                moves.Add(i < start.Positions.Length && !Far(start.Positions[i], next[i]) ? "your pawn goes back" : "your pawn moves on");
            else
                moves.Add(pawns[i].Team + "'s pawn " + (defeated.Contains(i) ? "stands again" : "moves too"));
        }
        if (moves.Count > 0) happened.Add("The next lesson sets the board up: " + Join(moves) + ".");
        return happened.Count == 0 ? null : string.Join(" ", happened);
    }

    private static bool Far(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) > MOVED || MathF.Abs(a.Z - b.Z) > MOVED;

    private static string Join(List<string> parts) =>
        parts.Count == 1 ? parts[0] : string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1];
}

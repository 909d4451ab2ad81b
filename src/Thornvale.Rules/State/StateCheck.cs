/*
 * Collects every fault of a match state as text, so a caller can refuse a state before the rules
 * index into it. Problems works in two stages. The first tests that the lists exist and have
 * fitting lengths, and returns at once on a fault, because the second uses those lists without
 * asking again. The second passes one shared list through the checks of pawns, buildings, pickups
 * and the current wait, which append to it, and then tests the single numbers and the end of the
 * match.
 */
namespace Thornvale.Rules;

/// <summary>
/// What must hold of every state the rules make; a state built from outside (a peer's message, a stored record)
/// is checked here before the rules are applied to it. <see cref="Problems"/> names each fault, none for a sound
/// state; nothing here throws.
/// </summary>
public static class StateCheck
{
    public const int MAX_SEATS = 3;
    public const int MAX_PAWNS = MAX_SEATS * MatchWork.MAX_PAWNS_PER_TEAM;

    public static bool IsSound(MatchState state) => Problems(state).Count == 0;

    public static IReadOnlyList<string> Problems(MatchState s)
    {
        var problems = new List<string>();
        // A default ImmutableArray has no array behind it, so even reading its Length throws; an
        // empty one passes here.
        if (s.Board is null || s.Seats.IsDefault || s.Pawns.IsDefault || s.Buildings.IsDefault || s.Pickups.IsDefault
            || s.Reachable.IsDefault || s.FightTargets.IsDefault)
        {
            problems.Add("a part of the state is missing");
            return problems;
        }

        var board = s.Board;
        if (s.Seats.Length is < 2 or > MAX_SEATS)
            problems.Add($"{s.Seats.Length} seats");
        if (s.Pawns.Length is < 2 or > MAX_PAWNS)
            problems.Add($"{s.Pawns.Length} pawns");
        if (s.Buildings.Length != board.Buildings.Count)
            problems.Add($"{s.Buildings.Length} buildings on a board of {board.Buildings.Count}");
        // Seat and building counts must fit from here on: teams index by seat, and the tower is
        // read from Buildings by the board's index.
        if (problems.Count > 0)
            return problems;

        Pawns(s, problems);
        Buildings(s, problems);
        Pickups(s, problems);
        Waits(s, problems);
        if (s.LastRoll is < 0 or > 6)
            problems.Add($"last roll {s.LastRoll}");
        if (s.Turns < 0 || s.DecisionCount < 0)
            problems.Add("negative counts");
        if (s.TutorialStep is < 0 or > TutorialScript.LAST_STEP || (!s.Tutorial && s.TutorialStep != 0))
            problems.Add($"tutorial step {s.TutorialStep}");
        // Ended and a winner must come together, and the winner must own the tower.
        if (s.IsOver != (s.Winner != Teams.None) || (s.IsOver && s.Tower.Owner != s.Winner))
            problems.Add("the winner does not match the end");
        return problems;
    }

    private static void Pawns(MatchState s, List<string> problems)
    {
        var board = s.Board;
        var counts = new int[MAX_SEATS];
        for (int i = 0; i < s.Pawns.Length; i++)
        {
            var p = s.Pawns[i];
            // The team indexes counts and START_SQUARES below, so None (−1), or Green (2) in a
            // match of two seats, is reported and skipped.
            if ((int)p.Team < 0 || (int)p.Team >= s.Seats.Length)
            {
                problems.Add($"pawn {i} has team {p.Team}");
                continue;
            }

            counts[(int)p.Team]++;
            // Off the board, a pawn may stand only on its own team's start square.
            if (board.SquareAt(p.X, p.Z) < 0 && MatchBoard.START_SQUARES[(int)p.Team] != (p.X, p.Z))
                problems.Add($"pawn {i} of {p.Team} stands on ({p.X}, {p.Z}), no square");
            // IsDefined comes first because PowerUps.Of throws for an unknown kind. A Roll is
            // defined but not carried, so it is a fault.
            if (p.PowerUp is { } k && (!Enum.IsDefined(k) || !PowerUps.Of(k).Carried))
                problems.Add($"pawn {i} carries {k}");
            // Starting at i + 1 meets each pair once; pawns of one team may share a square.
            for (int j = i + 1; j < s.Pawns.Length; j++)
            {
                var q = s.Pawns[j];
                if (p.Team != q.Team && p.IsAt(q.X, q.Z))
                    problems.Add($"pawns {i} ({p.Team}) and {j} ({q.Team}) share ({p.X}, {p.Z})");
            }
        }

        // The total alone does not suffice: two Blue pawns in a match of two seats pass it, but
        // leave Red with 0.
        for (int seat = 0; seat < s.Seats.Length; seat++)
            if (counts[seat] is < 1 or > MatchWork.MAX_PAWNS_PER_TEAM)
                problems.Add($"{(Teams)seat} has {counts[seat]} pawns");
    }

    private static void Buildings(MatchState s, List<string> problems)
    {
        for (int i = 0; i < s.Buildings.Length; i++)
        {
            var b = s.Buildings[i];
            if (b.TargetRolls.IsDefault)
            {
                problems.Add($"building {i} has no target list");
                continue;
            }

            if (b.Owner != Teams.None && ((int)b.Owner < 0 || (int)b.Owner >= s.Seats.Length))
                problems.Add($"building {i} is owned by {b.Owner}");
            if (i != s.Board.Tower && b.TargetRolls.Length > 0)
                problems.Add($"house {i} has target rolls");
            // Fewer rolls than the maximum, even none, are accepted.
            if (i == s.Board.Tower && (b.TargetRolls.Length > MatchRules.TOWER_TARGET_ROLLS || b.TargetRolls.Any(r => r is < 1 or > 6)))
                problems.Add("the tower's target rolls are no faces of the die");
        }
    }

    private static void Pickups(MatchState s, List<string> problems)
    {
        var seen = new HashSet<(int, int)>();
        foreach (var p in s.Pickups)
        {
            // Add returns false for a square already taken, so a second pickup there is the one
            // reported.
            if (!Enum.IsDefined(p.Kind) || s.Board.SquareAt(p.X, p.Z) < 0 || !seen.Add((p.X, p.Z)))
                problems.Add($"pickup {p.Kind} at ({p.X}, {p.Z})");
        }
    }

    private static void Waits(MatchState s, List<string> problems)
    {
        // The mover's team is needed to tell enemies below, so a bad index ends this check.
        if (s.PawnOnTurn < 0 || s.PawnOnTurn >= s.Pawns.Length)
        {
            problems.Add($"pawn on turn {s.PawnOnTurn}");
            return;
        }

        var mover = s.Pawns[s.PawnOnTurn].Team;
        bool fight = s.Phase is MatchPhase.AwaitAttackRoll or MatchPhase.AwaitDefenceRoll;
        if (!Enum.IsDefined(s.Phase))
            problems.Add($"phase {s.Phase}");
        if (s.Phase != MatchPhase.AwaitSquare && s.Reachable.Length > 0)
            problems.Add("squares marked outside a square wait");
        if (s.Reachable.Any(r => r < 0 || r >= s.Board.SquareCount))
            problems.Add("a marked square is off the board");
        // This holds both ways, unlike the marked squares above, which may be empty during their
        // own wait.
        if ((s.Phase == MatchPhase.AwaitFightTarget) != (s.FightTargets.Length > 0))
            problems.Add("fight targets outside a fight offer, or an offer of none");
        if (s.FightTargets.Any(t => t < 0 || t >= s.Pawns.Length || s.Pawns[t].Team == mover))
            problems.Add("a fight target is no enemy pawn");
        if (fight != (s.Defender >= 0))
            problems.Add($"defender {s.Defender} in phase {s.Phase}");
        if (s.Defender >= s.Pawns.Length || (s.Defender >= 0 && s.Pawns[s.Defender].Team == mover))
            problems.Add($"defender {s.Defender} is no enemy pawn");
        // Only while the defender's roll is awaited does an attack roll stand; in AwaitAttackRoll
        // it must still be 0.
        bool rolled = s.Phase == MatchPhase.AwaitDefenceRoll;
        if (rolled ? s.AttackRoll is < 1 or > 6 : s.AttackRoll != 0)
            problems.Add($"attack roll {s.AttackRoll} in phase {s.Phase}");
    }
}

/*
 * Collects every reason a board could not carry a match, as readable text; an empty list means the
 * board passes. Check tries the starting rolls and the camera bounds itself, then hands the same
 * list to the rank, building and, on the forest, tutorial checks, so one run reports all problems
 * together. Reachable squares come from the game's own rules and not from a second path search, so
 * the answers follow the rules when they change. The layout tests match on the problem texts, so
 * rewording one means changing its test.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Tests.Layouts;

/// <summary>Everything a board layout must give for a whole match (and, on the forest, the tutorial) to be playable.</summary>
internal static class BoardRequirements
{
    /// <summary>Start squares lie left of the camera bounds; the few tiles leading off them may too.</summary>
    private const int START_APPROACH = 3;
    private const int MIN_HOUSES = 5;

    public static List<string> Check(BoardLayout layout)
    {
        var problems = new List<string>();
        // The forest's starting squares serve for whichever board is checked, winter included.
        var starts = InteractionsHelper.FOREST_STARTING_POSITIONS;
        var search = new RulesReach(layout);

        foreach (var start in starts)
            for (int roll = 1; roll <= 6; roll++)
                if (Reach(layout, search, start.X, start.Z, roll).Count == 0)
                    problems.Add($"from start ({start.X}, {start.Z}) a roll of {roll} reaches nothing");

        int board = layout.BoardId;
        foreach (var s in layout.Squares)
        {
            // Both edges of the bounds count as inside.
            bool inside = s.X >= Boards.GetXBound(false, board) && s.X <= Boards.GetXBound(true, board)
                && s.Z >= Boards.GetZBound(false, board) && s.Z <= Boards.GetZBound(true, board);
            // Distance is counted in steps along x and z. From start (-8, 0), the tile (-6, 1) is
            // 2 + 1 = 3 away and excused, while (-4, 0) at 4 is not excused by that start.
            bool nearStart = starts.Any(p => Math.Abs(p.X - s.X) + Math.Abs(p.Z - s.Z) <= START_APPROACH);
            if (!inside && !nearStart)
                problems.Add($"tile ({s.X}, {s.Z}) lies outside the camera bounds");
        }

        CheckRanks(layout, problems);
        CheckBuildings(layout, problems);
        if (board == Boards.FOREST)
            CheckTutorial(layout, search, problems);
        return problems;
    }

    private static void CheckRanks(BoardLayout layout, List<string> problems)
    {
        var tower = layout.Tower;
        int towerRank = layout.SquareAt(tower.ClaimX, tower.ClaimZ)!.ProximityToFinish;
        // The claim tile may rank 0 or 1, and other squares may tie with it but not rank below it.
        if (towerRank > 1 || layout.Squares.Any(s => s.ProximityToFinish < towerRank))
            problems.Add("the tower's claim tile is not the closest square to the tower");

        foreach (var s in layout.Squares)
        {
            if (s.X == tower.ClaimX && s.Z == tower.ClaimZ)
                continue;
            // With a strictly lower neighbour at every other tile, walking downhill can neither
            // loop nor get stuck before the tower's claim tile.
            bool falls = Neighbours(s.X, s.Z).Any(n => layout.SquareAt(n.X, n.Z) is { } m && m.ProximityToFinish < s.ProximityToFinish);
            if (!falls)
                problems.Add($"tile ({s.X}, {s.Z}) has no neighbour closer to the tower");
        }

        // The same 6 to 88 range limits the squares counted for power-ups below, so the board must
        // have tiles at or beyond both ends.
        if (layout.Squares.Min(s => s.ProximityToFinish) > 6 || layout.Squares.Max(s => s.ProximityToFinish) < 88)
            problems.Add("distance ranks do not span 6-88");

        // Each pick rules out itself and four neighbours, so 5 x 9 + 1 candidates always leave room for a tenth.
        int candidates = layout.Squares.Count(s => !s.ClaimZone && s.ProximityToFinish is >= 6 and <= 88);
        if (candidates <= 5 * (InteractionsHelper.POWERUPS_PER_BOARD - 1))
            problems.Add($"only {candidates} squares can hold power-ups");
    }

    private static void CheckBuildings(BoardLayout layout, List<string> problems)
    {
        if (layout.Buildings.Count(b => !b.IsTower) < MIN_HOUSES)
            problems.Add("fewer than five houses");
        // The match orders buildings by name and online matches address them by that position,
        // so every way of sorting must agree.
        var names = layout.Buildings.Select(b => b.Name).ToList();
        var ordinal = names.OrderBy(n => n, StringComparer.Ordinal);
        bool agree = ordinal.SequenceEqual(names.OrderBy(n => n, StringComparer.InvariantCulture))
            && ordinal.SequenceEqual(names.OrderBy(n => n, StringComparer.OrdinalIgnoreCase));
        // Characters beyond plain ASCII are refused even when the sorts agree.
        if (!agree || names.Any(n => n.Any(c => c > 127)))
            problems.Add("building names are not in plain ordinal order");
        foreach (var b in layout.Buildings)
        {
            var spawn = layout.SquareAt(b.SpawnX, b.SpawnZ);
            // Only houses need a spawn square; the tower's is not checked.
            if (!b.IsTower && (spawn is null || spawn.ClaimZone))
                problems.Add($"{b.Name} spawns pawns off the board or on a claim tile");
            // Fails when the square is missing, is not a claim tile, or belongs to another
            // building.
            if (layout.SquareAt(b.ClaimX, b.ClaimZ) is not { ClaimZone: true } claim || claim.Building != b.Name)
                problems.Add($"{b.Name} has no claim tile");
        }
    }

    /// <summary>The tutorial script played on this board: each step's pawn squares and scripted roll must work.</summary>
    private static void CheckTutorial(BoardLayout layout, RulesReach search, List<string> problems)
    {
        bool IsTile(int x, int z) => layout.SquareAt(x, z) is not null;
        bool IsHouseClaim((int X, int Z) s) => layout.Buildings.Any(b => !b.IsTower && b.ClaimX == s.X && b.ClaimZ == s.Z);
        // The box is created only to read its scripted positions and rolls; no tutorial is run.
        var script = new TutorialBox();
        (int X, int Z) Pawn(int step, int pawn) => ((int)script.GetPositions(step)[pawn].X, (int)script.GetPositions(step)[pawn].Z);
        // Pawn 0 is the player, so a step's moves start from its square with that step's scripted
        // roll.
        List<(int X, int Z)> Moves(int step) => Reach(layout, search, Pawn(step, 0).X, Pawn(step, 0).Z, script.GetRoll(step));

        // One pattern turns down both a missing square and a claim tile.
        if (layout.SquareAt(13, 0) is not { ClaimZone: false })
            problems.Add("tutorial: (13, 0) is not a plain tile for the Shield");
        if (!IsTile(2, 0) || !IsTile(3, 0) || !IsTile(4, 0))
            problems.Add("tutorial: (2, 0), (3, 0), (4, 0) are not a row of tiles");
        // Step 1 must land on the enemy's own square, while step 2 needs only a square one step
        // away from it.
        if (!Moves(1).Contains(Pawn(1, 1)))
            problems.Add("tutorial: step 1's roll does not reach the enemy");
        if (!Moves(2).Any(s => Math.Abs(s.X - Pawn(2, 1).X) + Math.Abs(s.Z - Pawn(2, 1).Z) == 1))
            problems.Add("tutorial: step 2's roll does not reach a square next to the enemy");
        if (!Moves(3).Any(IsHouseClaim))
            problems.Add("tutorial: step 3's roll reaches no house's claim tile");
        if (!Moves(4).Contains((13, 0)))
            problems.Add("tutorial: step 4's roll does not reach the Shield on (13, 0)");
        if (layout.Tower.ClaimX != 10 || layout.Tower.ClaimZ != 20)
            problems.Add("tutorial: (10, 20) is not the tower's claim tile");
        // From step 5 to the last index, inclusive, the player must already stand on the claim
        // tile.
        for (int step = 5; step <= TutorialBox.MAX_IDX; step++)
            if (Pawn(step, 0) != (layout.Tower.ClaimX, layout.Tower.ClaimZ))
                problems.Add($"tutorial: step {step} does not put the player on the tower's claim tile");

        // Starting squares may lie off the map, as (-8, 0) does on a forest whose map begins at x
        // -7, so they are accepted without a tile.
        var startSquares = InteractionsHelper.FOREST_STARTING_POSITIONS.Select(p => (p.X, p.Z)).ToHashSet();
        for (int step = 1; step <= TutorialBox.MAX_IDX; step++)
            for (int pawn = 0; pawn < 3; pawn++)
                if (!startSquares.Contains(Pawn(step, pawn)) && !IsTile(Pawn(step, pawn).X, Pawn(step, pawn).Z))
                    problems.Add($"tutorial: pawn square ({Pawn(step, pawn).X}, {Pawn(step, pawn).Z}) is not a tile");
    }

    private static List<(int X, int Z)> Reach(BoardLayout layout, RulesReach search, int x, int z, int roll) => search.Squares(x, z, roll);

    /// <summary>The squares the rules mark for a roll from a square of the layout's board.</summary>
    private sealed class RulesReach(BoardLayout layout)
    {
        private readonly Rules.MatchBoard board = Rules.MatchBoard.From(layout);

        /// <summary>
        /// Plays one roll in a fresh match, so nothing carries over between calls. The roll is
        /// passed in with the decision, and the fixed seed keeps runs repeatable.
        /// </summary>
        public List<(int X, int Z)> Squares(int x, int z, int roll)
        {
            var random = Rules.MatchRandom.FromSeed(1);
            var start = Rules.MatchRules.NewMatch(Rules.MatchSetup.AllBots(board), random);
            // Only pawn 0 is moved; the others stay where the new match put them.
            var state = start with { Pawns = start.Pawns.SetItem(0, start.Pawns[0] with { X = x, Z = z }) };
            var rolled = Rules.MatchRules.TryApply(state, Rules.Decision.Roll(0, roll), random)?.State;
            // A refused roll gives null and a roll with nothing to pick leaves another phase; both
            // become an empty list, which Check reports as reaching nothing.
            if (rolled is not { Phase: Rules.MatchPhase.AwaitSquare })
                return [];
            return [.. rolled.Reachable.Select(s => (board.X(s), board.Z(s)))];
        }
    }

    /// <summary>
    /// Diagonals do not count. Some of these may be off the board, so the caller looks each one up
    /// and skips those with no square.
    /// </summary>
    private static IEnumerable<(int X, int Z)> Neighbours(int x, int z) => [(x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1)];
}

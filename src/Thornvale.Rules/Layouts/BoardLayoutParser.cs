/*
 * Turns board text into a BoardLayout in two stages. Parse goes through the lines once, switching
 * between header and map mode, and only collects: header values, raw map rows, and building lines
 * with their line index. Build then gives the map characters coordinates, joins each building line
 * to its upper-case square and lower-case claim tile, and checks that the two agree. Building
 * lines wait for that second stage because they can be checked only against the whole map, so they
 * may stand before or after it.
 */
using System.Globalization;

namespace Thornvale.Rules.Layouts;

/// <summary>
/// Reads the board text format: a header (scene, board id, map origin), the map between
/// "map" and "end", then one "building" line per upper-case letter on the map. Distance
/// ranks to the tower are worked out here, as walking distance from the tower's claim tile,
/// so they can never disagree with the map. Authoring mistakes throw a FormatException
/// naming the line.
/// </summary>
public static class BoardLayoutParser
{
    /// <summary>Rank given to a tile that no walk connects to the tower.</summary>
    public const int CUT_OFF_RANK = 999;

    public static BoardLayout Parse(string text)
    {
        string? scene = null;
        // Nullable because 0 is a valid board id and cannot stand for a missing line.
        int? board = null;
        (int X, int Z)? origin = null;
        var mapRows = new List<string>();
        var buildingLines = new List<(int Line, string[] Parts)>();
        bool inMap = false;

        var lines = text.Replace("\r", "").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // On the map '#' is a tile, so comments are stripped only outside it. Map rows lose
            // trailing blanks only: trimming the left side would shift every column and so every
            // x.
            string line = inMap ? lines[n].TrimEnd() : StripComment(lines[n]);
            if (inMap)
            {
                if (line == "end")
                    inMap = false;
                else
                    mapRows.Add(line);
                continue;
            }

            if (line.Length == 0)
                continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "scene":
                    scene = parts.Length == 2 ? parts[1] : throw Error(n, "scene needs one name");
                    break;
                case "board":
                    board = Int(parts, 1, n);
                    break;
                case "origin":
                    origin = (Int(parts, 1, n), Int(parts, 2, n));
                    break;
                case "map":
                    inMap = true;
                    break;
                case "building":
                    buildingLines.Add((n, parts));
                    break;
                default:
                    throw Error(n, $"unknown line '{parts[0]}'");
            }
        }

        // Still in map mode after the last line means the building lines below the map were
        // swallowed as rows, so this check comes before the others.
        if (inMap)
            throw new FormatException("board map has no 'end'");
        if (scene is null || board is null || origin is null)
            throw new FormatException("board needs 'scene', 'board' and 'origin'");
        if (mapRows.Count == 0 || mapRows.Any(r => r.Length != mapRows[0].Length))
            throw new FormatException("board map rows must be present and of one length");

        return Build(scene, board.Value, origin.Value, mapRows, buildingLines);
    }

    private static BoardLayout Build(
        string scene, int board, (int X, int Z) origin, List<string> rows, List<(int Line, string[] Parts)> buildingLines)
    {
        var tiles = new List<(int X, int Z, char Key)>();
        var buildingSquares = new Dictionary<char, (int X, int Z)>();
        var features = new Dictionary<(int X, int Z), BoardFeature>();

        for (int r = 0; r < rows.Count; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                // The origin is the map's top-left character; x grows with the column and z falls
                // with the row. With origin (-2, 5), row 1, column 3 is (1, 4).
                int x = origin.X + c, z = origin.Z - r;
                char ch = rows[r][c];
                switch (ch)
                {
                    case '.':
                        break;
                    case '#':
                        // Key '\0' marks a plain tile; a letter marks the claim tile of that
                        // building.
                        tiles.Add((x, z, '\0'));
                        break;
                    case '~':
                        features[(x, z)] = BoardFeature.Water;
                        break;
                    case '*':
                        features[(x, z)] = BoardFeature.Woods;
                        break;
                    case '^':
                        features[(x, z)] = BoardFeature.Rocks;
                        break;
                    case >= 'a' and <= 'z':
                        // Stored in upper case so the key equals the one its building has in
                        // buildingSquares. The building's own square is not added to the tiles, so
                        // no walk crosses it.
                        tiles.Add((x, z, char.ToUpperInvariant(ch)));
                        break;
                    case >= 'A' and <= 'Z':
                        if (!buildingSquares.TryAdd(ch, (x, z)))
                            throw new FormatException($"building '{ch}' appears twice on the map");
                        break;
                    default:
                        throw new FormatException($"unknown map character '{ch}' at ({x}, {z})");
                }
            }
        }

        var buildings = new Dictionary<char, BoardBuilding>();
        foreach (var (n, parts) in buildingLines)
        {
            // Four parts are the keyword, key, kind and name; seven add 'spawn X Z'. Without a
            // spawn, pawns appear on the claim tile.
            if (parts.Length is not (4 or 7) || parts[1].Length != 1 || parts[2] is not ("house" or "tower"))
                throw Error(n, "expected 'building KEY house|tower NAME [spawn X Z]'");
            char key = parts[1][0];
            if (!buildingSquares.TryGetValue(key, out var at))
                throw Error(n, $"building '{key}' is not on the map");
            var claims = tiles.Where(t => t.Key == key).ToList();
            // The summed distance must be 1, so the claim tile shares a side with the building; a
            // diagonal neighbour gives 2 and is refused.
            if (claims.Count != 1 || Math.Abs(claims[0].X - at.X) + Math.Abs(claims[0].Z - at.Z) != 1)
                throw Error(n, $"building '{key}' needs exactly one claim tile next to it");
            var claim = claims[0];
            (int X, int Z) spawn = (claim.X, claim.Z);
            if (parts.Length == 7)
            {
                if (parts[4] != "spawn")
                    throw Error(n, "expected 'spawn X Z'");
                spawn = (Int(parts, 5, n), Int(parts, 6, n));
                if (!tiles.Any(t => t.X == spawn.X && t.Z == spawn.Z))
                    throw Error(n, $"spawn square of '{key}' is not a tile");
            }

            // The arguments are (x, z), so yaw is measured from +z towards +x: a claim tile at +z
            // gives 0, at +x 90, at -z 180 and at -x -90 degrees.
            float yaw = MathF.Atan2(claim.X - at.X, claim.Z - at.Z) * 180f / MathF.PI;
            var building = new BoardBuilding(parts[3], parts[2] == "tower", at.X, at.Z, claim.X, claim.Z, spawn.X, spawn.Z, yaw);
            if (!buildings.TryAdd(key, building))
                throw Error(n, $"building '{key}' is described twice");
        }

        // The loop above went from lines to map; this one goes from map to lines, catching a
        // letter that was drawn but never described.
        foreach (var key in buildingSquares.Keys)
        {
            if (!buildings.ContainsKey(key))
                throw new FormatException($"building '{key}' has no building line");
        }

        if (tiles.Any(t => t.Key != '\0' && !buildings.ContainsKey(t.Key)))
            throw new FormatException("a claim tile has no building");
        if (buildings.Values.Count(b => b.IsTower) != 1)
            throw new FormatException("a board needs exactly one tower");
        if (buildings.Values.Select(b => b.Name).Distinct(StringComparer.Ordinal).Count() != buildings.Count)
            throw new FormatException("building names must be unique");

        var tower = buildings.Values.Single(b => b.IsTower);
        var ranks = WalkingDistances(tiles, (tower.ClaimX, tower.ClaimZ));
        // Keeps the map's reading order, top row first and left to right, which fixes each
        // square's index. The lookup by key cannot fail, as claim tiles without a building were
        // refused above.
        var squares = tiles
            .Select(t => new BoardSquare(
                t.X, t.Z, t.Key != '\0', t.Key == '\0' ? null : buildings[t.Key].Name, ranks[(t.X, t.Z)]))
            .ToList();
        // Ordinal order by unique name makes a building's index independent of the order of its
        // lines and of the machine's culture.
        var ordered = buildings.Values.OrderBy(b => b.Name, StringComparer.Ordinal).ToList();
        // Both ends are inclusive: origin (-2, 5) with 4 rows of 10 characters spans x -2 to 7 and
        // z 2 to 5.
        var extent = (origin.X, origin.X + rows[0].Length - 1, origin.Z - rows.Count + 1, origin.Z);
        return new BoardLayout(scene, board, squares, ordered, features, extent);
    }

    /// <summary>
    /// Breadth-first search from the goal: tiles leave the queue in order of distance, so the first
    /// rank a tile gets is its shortest walk.
    /// </summary>
    private static Dictionary<(int X, int Z), int> WalkingDistances(List<(int X, int Z, char Key)> tiles, (int X, int Z) goal)
    {
        // The cut-off rank doubles as "not reached yet", so tiles the search never meets simply
        // keep it.
        var ranks = tiles.ToDictionary(t => (t.X, t.Z), _ => CUT_OFF_RANK);
        var queue = new Queue<(int X, int Z)>();
        ranks[goal] = 0;
        queue.Enqueue(goal);
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            int next = ranks[(x, z)] + 1;
            foreach (var n in new[] { (x + 1, z), (x - 1, z), (x, z + 1), (x, z - 1) })
            {
                // Coordinates that are not tiles have no entry and block the walk. A ranked tile
                // is not queued again, which ends the search: from a tile of rank 1, next is 2,
                // and the goal's 0 is not above it.
                if (ranks.TryGetValue(n, out int r) && r > next)
                {
                    ranks[n] = next;
                    queue.Enqueue(n);
                }
            }
        }

        return ranks;
    }

    private static string StripComment(string line)
    {
        // A line holding only a comment becomes empty, and Parse skips it.
        int hash = line.IndexOf('#');
        return (hash >= 0 ? line[..hash] : line).Trim();
    }

    /// <summary>
    /// A missing part and an unreadable number give the same error, so callers need not check the
    /// part count first.
    /// </summary>
    private static int Int(string[] parts, int index, int line) =>
        index < parts.Length && int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw Error(line, "expected a whole number");

    /// <summary>
    /// Callers pass the zero-based line index; adding 1 gives the number an editor shows.
    /// </summary>
    private static FormatException Error(int line, string message) => new($"board line {line + 1}: {message}");
}

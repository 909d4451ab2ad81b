using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Art;

public static partial class SceneryArt
{
    /// <summary>
    /// Scenery for a whole board: woods and rocks where the map marks them, a sprinkle over open
    /// ground, a dense treeline framing the board. Nothing tall stands on or next to a tile or
    /// building, so the overview always shows every square and pawn.
    /// </summary>
    public static List<Mesh> Scatter(BoardLayout layout, BoardPalette pal)
    {
        // Spatial cells, so the renderer can skip the scenery the camera does not see.
        var cells = new Dictionary<(int, int), ChunkedMesh>();
        string name = pal.Winter ? "winter-scenery" : "forest-scenery";
        var (minX, maxX, minZ, maxZ) = layout.Extent;
        const int margin = 12;
        var near = NearDistances(layout, minX - margin, maxX + margin, minZ - margin, maxZ + margin);

        for (int x = minX - margin; x <= maxX + margin; x++)
        {
            for (int z = minZ - margin; z <= maxZ + margin; z++)
            {
                int d = near[(x, z)];
                if (d == 0)
                    continue;
                var cell = (FloorDiv(x, CELL), FloorDiv(z, CELL));
                if (!cells.TryGetValue(cell, out var mesh))
                    cells[cell] = mesh = new ChunkedMesh($"{name}-{cell.Item1}-{cell.Item2}-");
                var feature = layout.FeatureAt(x, z);
                bool inside = x >= minX && x <= maxX && z >= minZ && z <= maxZ;
                float roll = ArtHash.Unit(x, z, 1);
                float jitter = d >= 2 ? 0.22f : 0.1f;
                var at = new Vector3(x + ArtHash.Range(x, z, 2, -jitter, jitter), GroundY(x, z, minX, maxX, minZ, maxZ), z + ArtHash.Range(x, z, 3, -jitter, jitter));
                float yaw = ArtHash.Range(x, z, 4, 0, MathF.Tau);
                float shade = ArtHash.Unit(x, z, 5);

                if (feature == BoardFeature.Water)
                {
                    if (!pal.Winter && roll < 0.12f)
                        LilyPad(mesh, at with { Y = -0.2f }, yaw);
                    continue;
                }

                if (feature == BoardFeature.Rocks)
                {
                    Rock(mesh, at, yaw, d >= 2 ? 1.3f : 0.8f, pal, shade, pal.Winter);
                    continue;
                }

                // A treeline hugs the map edge and thins out over the hills beyond.
                int outside = Math.Max(Math.Max(minX - x, x - maxX), Math.Max(minZ - z, z - maxZ));
                // Keep the start squares open, and the ground behind them, where the follow camera stands at the start.
                if (NearStart(x, z) && roll < 0.95f)
                {
                    if (roll > 0.8f && !pal.Winter)
                        Flowers(mesh, at, x, z);
                    continue;
                }

                float treeChance = feature == BoardFeature.Woods ? 0.7f : inside ? 0.1f : outside <= 4 ? 0.35f : 0.05f;
                if (d >= 2 && roll < treeChance)
                {
                    Tree(mesh, at, yaw, ArtHash.Range(x, z, 6, 0.85f, 1.35f) * (inside ? 1f : 1.2f), pal, shade, x, z);
                }
                else if (d >= 2 && roll < treeChance + 0.05f)
                {
                    Rock(mesh, at, yaw, ArtHash.Range(x, z, 7, 0.6f, 1.1f), pal, shade, pal.Winter);
                }
                else if (roll > 0.8f)
                {
                    if (pal.Winter && d >= 2 && roll > 0.985f)
                        Snowman(mesh, at, yaw);
                    else if (pal.Winter || roll > 0.92f)
                        Bush(mesh, at, yaw, d >= 2 ? 1f : 0.7f, pal, shade);
                    else
                        Flowers(mesh, at, x, z);
                }
            }
        }

        return cells.Values.SelectMany(c => c.Finish()).ToList();
    }

    private const int CELL = 10;

    private static int FloorDiv(int a, int b) => (int)MathF.Floor(a / (float)b);

    private static bool NearStart(int x, int z)
    {
        foreach (var start in InteractionsHelper.FOREST_STARTING_POSITIONS)
        {
            bool around = Math.Abs(x - start.X) <= 2 && Math.Abs(z - start.Z) <= 2;
            bool behind = x < start.X && x >= start.X - 7 && Math.Abs(z - start.Z) <= 3;
            if (around || behind)
                return true;
        }

        return false;
    }

    /// <summary>A round pad in each team's colour under its start square.</summary>
    public static Mesh StartPads()
    {
        var b = new MeshBuilder();
        for (int team = 0; team < InteractionsHelper.FOREST_STARTING_POSITIONS.Length; team++)
        {
            var start = InteractionsHelper.FOREST_STARTING_POSITIONS[team];
            var at = new Vector3(start.X, GroundArt.GROUND_Y, start.Z);
            b.Cylinder(at, 0.5f, 0.48f, 0.05f, new Color(0.92f, 0.9f, 0.84f), 20);
            b.Cylinder(at + new Vector3(0, 0.05f, 0), 0.4f, 0.4f, 0.02f, InteractionsHelper.GetPlayerColorByIndex((Teams)team), 20);
        }

        return b.ToMesh("start-pads");
    }

    private static void Tree(ChunkedMesh mesh, Vector3 at, float yaw, float scale, BoardPalette pal, float shade, int x, int z)
    {
        if (pal.Winter || ArtHash.Unit(x, z, 8) < 0.4f)
            Fir(mesh, at, yaw, scale * 1.1f, pal, shade, pal.Winter);
        else
            RoundTree(mesh, at, yaw, scale, pal, shade);
    }

    /// <summary>Height of the ground grid at a square centre, matching the hills past the map edge.</summary>
    private static float GroundY(int x, int z, int minX, int maxX, int minZ, int maxZ)
    {
        int outside = Math.Max(Math.Max(minX - x, x - maxX), Math.Max(minZ - z, z - maxZ));
        float y = GroundArt.GROUND_Y;
        if (outside > 3)
            y += (outside - 3) * 0.09f * (0.6f + 0.8f * ArtHash.Unit(x / 3, z / 3, 11));
        return y;
    }

    /// <summary>Chebyshev distance of each square to the nearest tile or building, capped at 3.</summary>
    private static Dictionary<(int X, int Z), int> NearDistances(BoardLayout layout, int x0, int x1, int z0, int z1)
    {
        var occupied = new HashSet<(int, int)>(layout.Squares.Select(s => (s.X, s.Z)));
        foreach (var b in layout.Buildings)
        {
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                    if (b.IsTower || (dx == 0 && dz == 0))
                        occupied.Add((b.X + dx, b.Z + dz));
        }

        var result = new Dictionary<(int X, int Z), int>();
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int best = 3;
                for (int dx = -2; dx <= 2 && best > 0; dx++)
                    for (int dz = -2; dz <= 2; dz++)
                        if (occupied.Contains((x + dx, z + dz)))
                            best = Math.Min(best, Math.Max(Math.Abs(dx), Math.Abs(dz)));
                result[(x, z)] = best;
            }
        }

        return result;
    }
}

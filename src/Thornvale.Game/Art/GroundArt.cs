using System.Numerics;
using Thornvale.Engine;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Art;

/// <summary>
/// The ground under and around a board as one smooth-shaded vertex grid: grass or snow,
/// worn paths under the tiles, sunken water or ice, and low hills rising past the map edge.
/// </summary>
public static class GroundArt
{
    public const float GROUND_Y = -0.06f;
    public const int MARGIN = 26;

    /// <summary>Quads per side of one ground block; blocks are separate meshes so unseen ones are skipped.</summary>
    private const int BLOCK = 16;

    public static List<Mesh> Build(BoardLayout layout, BoardPalette palette)
    {
        var (minX, maxX, minZ, maxZ) = layout.Extent;
        int x0 = minX - MARGIN, x1 = maxX + MARGIN, z0 = minZ - MARGIN, z1 = maxZ + MARGIN;
        int w = x1 - x0 + 2, d = z1 - z0 + 2;
        var heights = new float[w, d];
        var colors = new Color[w, d];
        for (int i = 0; i < w; i++)
        {
            for (int j = 0; j < d; j++)
            {
                // Vertex (i, j) is the corner shared by squares (x0 + i - 1 .. x0 + i, z0 + j - 1 .. z0 + j).
                int cx = x0 + i, cz = z0 + j;
                Color sum = new(0, 0, 0, 0);
                int water = 0;
                for (int a = -1; a <= 0; a++)
                {
                    for (int b = -1; b <= 0; b++)
                    {
                        var (c, isWater) = SquareColor(layout, palette, cx + a, cz + b);
                        sum = new Color(sum.R + c.R, sum.G + c.G, sum.B + c.B, 1f);
                        if (isWater) water++;
                    }
                }

                colors[i, j] = new Color(sum.R / 4f, sum.G / 4f, sum.B / 4f, 1f);
                // Any water corner sinks, so the flat water surface cuts a ragged shoreline into the banks.
                float y = GROUND_Y;
                if (water > 0)
                    y = water == 4 ? -0.34f : -0.2f + 0.03f * (4 - water);
                int outside = Math.Max(Math.Max(minX - cx, cx - maxX - 1), Math.Max(minZ - cz, cz - maxZ - 1));
                if (outside > 3)
                    y += (outside - 3) * 0.09f * (0.6f + 0.8f * ArtHash.Unit(cx / 3, cz / 3, 11));
                heights[i, j] = y;
            }
        }

        var normals = new Vector3[w, d];
        for (int i = 0; i < w; i++)
        {
            for (int j = 0; j < d; j++)
            {
                float hx = heights[Math.Min(i + 1, w - 1), j] - heights[Math.Max(i - 1, 0), j];
                float hz = heights[i, Math.Min(j + 1, d - 1)] - heights[i, Math.Max(j - 1, 0)];
                normals[i, j] = Vector3.Normalize(new Vector3(-hx, 2f, -hz));
            }
        }

        var blocks = new List<Mesh>();
        for (int bi = 0; bi < w - 1; bi += BLOCK)
        {
            for (int bj = 0; bj < d - 1; bj += BLOCK)
            {
                int ni = Math.Min(BLOCK, w - 1 - bi), nj = Math.Min(BLOCK, d - 1 - bj);
                var builder = new MeshBuilder();
                var index = new int[ni + 1, nj + 1];
                for (int i = 0; i <= ni; i++)
                {
                    for (int j = 0; j <= nj; j++)
                    {
                        int gi = bi + i, gj = bj + j;
                        var pos = new Vector3(x0 + gi - 0.5f, heights[gi, gj], z0 + gj - 0.5f);
                        index[i, j] = builder.AddVertex(pos, normals[gi, gj], new Vector2(gi / (float)w, gj / (float)d), colors[gi, gj]);
                    }
                }

                for (int i = 0; i < ni; i++)
                {
                    for (int j = 0; j < nj; j++)
                    {
                        int a = index[i, j], b = index[i + 1, j], c = index[i + 1, j + 1], e = index[i, j + 1];
                        // Outward (up) for the mesh winding: cross(b - a, c - a) must point to +y.
                        builder.AddTriangle(a, e, c);
                        builder.AddTriangle(a, c, b);
                    }
                }

                blocks.Add(builder.ToMesh($"ground-{bi}-{bj}"));
            }
        }

        return blocks;
    }

    private static (Color Color, bool Water) SquareColor(BoardLayout layout, BoardPalette palette, int x, int z)
    {
        float speck = ArtHash.Range(x, z, 3, -0.035f, 0.035f);
        if (layout.SquareAt(x, z) is not null || layout.Buildings.Any(b => b.X == x && b.Z == z))
            return (Shade(palette.Path, speck), false);

        var feature = layout.FeatureAt(x, z);
        if (feature == BoardFeature.Water)
            return (Shade(palette.Bank, speck), true);

        // Broad patches of two greens (or snow tones), smoothly blended over 5-square cells.
        float patch = Smooth(x / 5f, z / 5f);
        var grass = Color.Lerp(palette.Grass, palette.GrassAlt, patch);
        if (feature == BoardFeature.Woods)
            grass = Color.Lerp(grass, palette.GrassAlt, 0.6f);
        return (Shade(grass, speck), false);
    }

    public const float WATER_Y = -0.12f;

    /// <summary>
    /// The flat surface of ponds, streams or ice over every water square and its neighbours; the
    /// sunken ground around water rises through it, which draws the shoreline. Deeper blue away
    /// from the shore.
    /// </summary>
    public static Mesh Water(BoardLayout layout, BoardPalette palette)
    {
        var b = new MeshBuilder();
        var (minX, maxX, minZ, maxZ) = layout.Extent;
        for (int x = minX; x <= maxX; x++)
        {
            for (int z = minZ; z <= maxZ; z++)
            {
                bool wet = false;
                for (int dx = -1; dx <= 1 && !wet; dx++)
                    for (int dz = -1; dz <= 1; dz++)
                        wet |= layout.FeatureAt(x + dx, z + dz) == BoardFeature.Water;
                if (!wet)
                    continue;
                Color Corner(int dx, int dz)
                {
                    int n = 0;
                    for (int a = -1; a <= 0; a++)
                        for (int c = -1; c <= 0; c++)
                            if (layout.FeatureAt(x + (dx > 0 ? 1 : 0) + a, z + (dz > 0 ? 1 : 0) + c) == BoardFeature.Water) n++;
                    return Color.Lerp(palette.Water, palette.WaterDeep, Math.Max(0, n - 1) / 3f);
                }

                // Corners in board order; winding is up (+y) for this layout of quads.
                float y = WATER_Y;
                var p0 = new Vector3(x - 0.5f, y, z - 0.5f);
                var p1 = new Vector3(x - 0.5f, y, z + 0.5f);
                var p2 = new Vector3(x + 0.5f, y, z + 0.5f);
                var p3 = new Vector3(x + 0.5f, y, z - 0.5f);
                int i = b.AddVertex(p0, Vector3.UnitY, Vector2.Zero, Corner(-1, -1));
                b.AddVertex(p1, Vector3.UnitY, Vector2.Zero, Corner(-1, 1));
                b.AddVertex(p2, Vector3.UnitY, Vector2.Zero, Corner(1, 1));
                b.AddVertex(p3, Vector3.UnitY, Vector2.Zero, Corner(1, -1));
                b.AddTriangle(i, i + 1, i + 2);
                b.AddTriangle(i, i + 2, i + 3);
            }
        }

        return b.ToMesh("water");
    }

    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R + k, 0, 1), Math.Clamp(c.G + k, 0, 1), Math.Clamp(c.B + k, 0, 1), 1f);

    private static float Smooth(float fx, float fz)
    {
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        float tx = fx - ix, tz = fz - iz;
        tx = tx * tx * (3 - 2 * tx);
        tz = tz * tz * (3 - 2 * tz);
        float a = ArtHash.Unit(ix, iz, 7), b = ArtHash.Unit(ix + 1, iz, 7);
        float c = ArtHash.Unit(ix, iz + 1, 7), e = ArtHash.Unit(ix + 1, iz + 1, 7);
        return (a + (b - a) * tx) * (1 - tz) + (c + (e - c) * tx) * tz;
    }
}

namespace Thornvale.Game.Art;

/// <summary>Stable pseudo-random numbers from coordinates, so scenery looks the same on every run and machine.</summary>
public static class ArtHash
{
    public static float Unit(int x, int z, int salt)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)z * 668265263u + (uint)salt * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    public static float Range(int x, int z, int salt, float min, float max) => min + (max - min) * Unit(x, z, salt);
}

namespace Thornvale.Game.Data;

/// <summary>A board square with a facing (yaw in degrees).</summary>
public sealed class PosData
{
    public int X { get; set; }
    public int Z { get; set; }
    public float YRot { get; set; }

    public PosData()
    {
    }

    public PosData(int x, int z, float yRot)
    {
        X = x;
        Z = z;
        YRot = yRot;
    }
}

using System.Numerics;

namespace Thornvale.Game.Match;

/// <summary>One frame of a pawn's procedural pose: offsets and Euler angles (degrees) of its moving parts.</summary>
public struct PawnPose
{
    public Vector3 ModelOffset;
    public Vector3 ModelEuler;
    public Vector3 ModelScale;
    public Vector3 HeadEuler;
    public Vector3 ArmREuler;
    public Vector3 ArmLEuler;

    /// <summary>The weapon in the hand: −70 holds it upright while the arm hangs, +90 extends it along the arm.</summary>
    public Vector3 WeaponEuler;
    public float LegLPitch;
    public float LegRPitch;

    public static PawnPose Rest => new()
    {
        ModelScale = Vector3.One,
        ArmREuler = new Vector3(-25f, 0f, -8f),
        ArmLEuler = new Vector3(-40f, 0f, 10f),
        WeaponEuler = new Vector3(-70f, 0f, 0f),
    };
}

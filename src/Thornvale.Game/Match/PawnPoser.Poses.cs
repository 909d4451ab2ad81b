/*
 * Computes every limb angle, offset and scale of a pawn from a state name and the seconds spent in
 * it. LateUpdate passes in the animator's state, its time and the idle timer, and Apply copies the
 * returned pose onto the transforms. Nothing is kept between frames, so a given time yields the
 * same pose whatever the frame rate. Smooth turns a stretch of time into a 0 to 1 weight, and Lerp
 * blends angles with it.
 */
using System.Numerics;

namespace Thornvale.Game.Match;

public sealed partial class PawnPoser
{
    public const float WALK_CYCLE = 0.4f;
    /// <summary>
    /// Matches the Attack timings below: recovery starts at 0.42 s and takes 0.28 s, so changing
    /// one means changing the other.
    /// </summary>
    public const float ATTACK_LENGTH = 0.7f;
    public const float CLAIM_LENGTH = 1.2f;
    public const float DIE_LENGTH = 1.4f;

    /// <summary>The pose of a state at <paramref name="t"/> seconds into it; pure so it can be checked alone.</summary>
    public static PawnPose Pose(string state, float t, float idleTime = 0f)
    {
        // Each case overwrites only the parts it moves. Starting from a blank struct instead would
        // leave ModelScale at zero and the model invisible.
        var p = PawnPose.Rest;
        switch (state)
        {
            case "WalkForward":
            {
                float ph = t / WALK_CYCLE * MathF.Tau;
                float s = MathF.Sin(ph);
                p.LegLPitch = 38f * s;
                p.LegRPitch = -38f * s;
                p.ArmREuler = new Vector3(-25f - 30f * s, 0f, -8f);
                p.ArmLEuler = new Vector3(-40f + 20f * s, 0f, 10f);
                // The body is highest as the legs pass and lowest at full stride: at t = 0.1 the
                // legs are at ±38 and the lift is 0, at t = 0.2 they are level and it is 0.05.
                p.ModelOffset = new Vector3(0f, 0.05f * MathF.Abs(MathF.Cos(ph)), 0f);
                p.ModelEuler = new Vector3(6f, 0f, 3f * s);
                break;
            }
            case "Attack":
            {
                // Wind up over the head, strike down while lunging, then recover.
                float wind = Smooth(t / 0.22f), strike = Smooth((t - 0.22f) / 0.14f), back = Smooth((t - 0.42f) / 0.28f);
                // The weights run in sequence, so nested blends chain the angles −25, −200, −60
                // and back to −25. At t = 0.29 wind is 1 and strike 0.5, giving −130.
                float arm = Lerp(Lerp(-25f, -200f, wind), -60f, strike);
                p.ArmREuler = new Vector3(Lerp(arm, -25f, back), 0f, -8f);
                p.WeaponEuler = new Vector3(Lerp(Lerp(-70f, 70f, wind), -70f, back), 0f, 0f);
                float lunge = 0.32f * strike * (1f - back);
                p.ModelOffset = new Vector3(0f, 0.03f * strike * (1f - back), lunge);
                p.ModelEuler = new Vector3(Lerp(-8f * wind, 14f, strike) * (1f - back), 0f, 0f);
                p.LegLPitch = -25f * strike * (1f - back);
                p.LegRPitch = 20f * strike * (1f - back);
                break;
            }
            case "Claim":
            {
                // Two hops with the weapon held high.
                float hop = t < CLAIM_LENGTH ? MathF.Abs(MathF.Sin(MathF.PI * t / (CLAIM_LENGTH / 2f))) : 0f;
                // Hops peak at 0.3 s and 0.9 s; past CLAIM_LENGTH hop stays 0, so the pawn stands
                // while its raised arm keeps swaying.
                p.ModelOffset = new Vector3(0f, 0.32f * hop, 0f);
                p.ArmREuler = new Vector3(-175f + 10f * MathF.Sin(t * 12f), 0f, -12f);
                p.WeaponEuler = new Vector3(85f, 0f, 0f);
                p.ArmLEuler = new Vector3(-60f, 0f, 30f * hop);
                p.LegLPitch = -25f * hop;
                p.LegRPitch = -25f * hop;
                p.HeadEuler = new Vector3(-12f * hop, 0f, 0f);
                break;
            }
            case "Die":
            {
                // Topple forward from the feet, then shrink into the ground.
                float fall = MathF.Min(t / 0.55f, 1f);
                // Squaring fall makes the topple speed up: halfway through, the pitch is only 22
                // of 88 degrees.
                p.ModelEuler = new Vector3(88f * fall * fall, 0f, 6f * fall);
                // Shrinking starts at 0.75 s, after the fall ends at 0.55 s, and is complete at
                // 1.35 s, just inside DIE_LENGTH.
                float fade = Smooth((t - 0.75f) / 0.6f);
                p.ModelScale = new Vector3(MathF.Max(1f - fade, 0f));
                p.ModelOffset = new Vector3(0f, -0.1f * fade, 0f);
                p.ArmREuler = new Vector3(-120f * fall, 0f, -30f * fall);
                p.ArmLEuler = new Vector3(-120f * fall, 0f, 30f * fall);
                break;
            }
            case "Dizzy":
            {
                float w = t * MathF.Tau * 0.8f;
                // Cosine on one axis and sine on the other make the lean circle round instead of
                // rocking along a line.
                p.ModelEuler = new Vector3(6f * MathF.Cos(w), 0f, 11f * MathF.Sin(w));
                p.HeadEuler = new Vector3(0f, 0f, 14f * MathF.Sin(w + 0.8f));
                p.ArmREuler = new Vector3(-10f, 0f, -35f - 10f * MathF.Sin(w));
                p.ArmLEuler = new Vector3(-10f, 0f, 35f + 10f * MathF.Sin(w));
                break;
            }
            case "Sleep":
            {
                float breathe = MathF.Sin(t * 1.6f);
                p.HeadEuler = new Vector3(30f + 3f * breathe, 0f, 8f);
                p.ModelEuler = new Vector3(10f, 0f, 0f);
                p.ModelScale = new Vector3(1f, 1f + 0.025f * breathe, 1f);
                p.ArmREuler = new Vector3(-5f, 0f, -4f);
                p.ArmLEuler = new Vector3(-10f, 0f, 6f);
                break;
            }
            // Any state name without its own case, "Idle" included, gets this breathing stance.
            default:
            {
                p.ModelScale = new Vector3(1f, 1f + 0.012f * MathF.Sin(t * 2.4f), 1f);
                // Every few seconds of standing the pawn glances aside.
                float g = idleTime % 5f;
                // The half sine is 0 at both 3 s and 4.2 s, so the head turns out to 28 degrees
                // and returns without a jump.
                p.HeadEuler = new Vector3(0f, g is > 3f and < 4.2f ? 28f * MathF.Sin(MathF.PI * (g - 3f) / 1.2f) : 0f, 0f);
                break;
            }
        }
        return p;
    }

    /// <summary>
    /// The clamp lets callers pass times outside their phase: 0 before it begins, 1 once it is
    /// over.
    /// </summary>
    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

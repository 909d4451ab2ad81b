using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Match;

/// <summary>Per-frame animations of the die: face cycling and the pulsing prompt. The state is shared by every
/// caller in a world for its whole run, so a new roll continues from the face the last one stopped on.</summary>
public static class GraphicAnimator
{
    public const float FACE_INTERVAL = 0.1f;
    public const float PULSE_MAX = 1.2f;
    public const float PULSE_MIN = 1f;
    public const float PULSE_SPEED = 0.4f;

    /// <summary>The animation state of one world.</summary>
    public sealed class Phases
    {
        /// <summary>Per pulsating element: true while it grows.</summary>
        public readonly Dictionary<GameObject, bool> pulsators = [];

        public int diceSideIdx;
        public float diceSideTime;
    }

    public static Phases For(World world) => world.State<Phases>();

    /// <summary>Shows the next face every 0.1 s, in array order, wrapping around.</summary>
    public static void RollDice(Image image, Texture?[] faces, float frameTime)
    {
        var s = For(image.World);
        ref int diceSideIdx = ref s.diceSideIdx;
        ref float diceSideTime = ref s.diceSideTime;
        diceSideTime += frameTime;
        // Float sums of frame times fall a crumb short (5 × 0.02 < 0.1): accept them as reached.
        if (diceSideTime < FACE_INTERVAL - 1e-5f) return;
        diceSideTime = 0f;
        diceSideIdx++;
        if (diceSideIdx >= faces.Length) diceSideIdx = 0;
        image.Sprite = faces[diceSideIdx];
    }

    /// <summary>Grows the element to 1.2 and back to 1 at 0.4 a second, landing exactly on both ends.</summary>
    public static void Pulsate(GameObject element, float frameTime)
    {
        var pulsators = For(element.World).pulsators;
        if (!pulsators.TryGetValue(element, out bool growing))
        {
            growing = true;
            pulsators[element] = true;
        }
        var t = element.Transform;
        if (growing && t.LocalScale.X < PULSE_MAX)
        {
            t.LocalScale += Vector3.One * PULSE_SPEED * frameTime;
            if (t.LocalScale.X >= PULSE_MAX)
            {
                t.LocalScale = new Vector3(PULSE_MAX);
                pulsators[element] = false;
            }
        }
        else if (!growing && t.LocalScale.X > PULSE_MIN)
        {
            t.LocalScale -= Vector3.One * PULSE_SPEED * frameTime;
            if (t.LocalScale.X <= PULSE_MIN)
            {
                t.LocalScale = new Vector3(PULSE_MIN);
                pulsators[element] = true;
            }
        }
    }
}

/*
 * Moves the menu camera back and forth by a time-scaled step per frame, with goingFwd choosing the
 * direction and the z position deciding when to turn.
 */
using Thornvale.Engine;

namespace Thornvale.Game.Menu.Widgets;

/// <summary>The menu camera's slow drift: 0.1 units a second forward to 6 units beyond its start, back, for ever.</summary>
public sealed class MenuCameraZoomer : Component
{
    public const float SPEED = 0.1f;
    public const float RANGE = 6f;

    public bool goingFwd = true;
    public float startingZ;

    /// <summary>
    /// The turning points are measured from here, so the camera must be placed before Start runs.
    /// </summary>
    public override void Start() => startingZ = Transform.Position.Z;

    public override void Update()
    {
        float step = SPEED * Time.DeltaTime;
        if (goingFwd)
        {
            Transform.Translate(Transform.Forward * step, local: true);
            var p = Transform.Position;
            if (p.Z >= startingZ + RANGE)
            {
                // A long frame can overshoot, so z is set exactly on the limit before turning and
                // the error does not build up.
                Transform.Position = p with { Z = startingZ + RANGE };
                goingFwd = false;
            }
        }
        else
        {
            Transform.Translate(-Transform.Forward * step, local: true);
            var p = Transform.Position;
            if (p.Z <= startingZ)
            {
                Transform.Position = p with { Z = startingZ };
                goingFwd = true;
            }
        }
    }
}

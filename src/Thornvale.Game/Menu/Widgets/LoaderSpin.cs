using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Menu.Widgets;

/// <summary>A spinning loader picture: half a turn per second about its own z axis.</summary>
public sealed class LoaderSpin : Component
{
    public const float DEGREES_PER_SECOND = 180f;

    public override void Update() => Transform.Rotate(new Vector3(0f, 0f, DEGREES_PER_SECOND * Time.DeltaTime));
}

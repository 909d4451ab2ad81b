using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Pieces;

/// <summary>Keeps a top sign lying flat in the overview camera's orientation whatever way its building faces.</summary>
public sealed class FlatToOverview : Component
{
    public static readonly System.Numerics.Quaternion OVERVIEW = Angles.Euler(90f, 90f, 0f);

    public override void OnEnable() => Transform.Rotation = OVERVIEW;

    public override void LateUpdate() => Transform.Rotation = OVERVIEW;
}

using Thornvale.Engine;
using Thornvale.Game.Match;

namespace Thornvale.Game.Scenes.Pieces;

/// <summary>Keeps a top sign lying flat in the overview camera's orientation whatever way its building faces.</summary>
public sealed class FlatToOverview : Component
{
    public override void OnEnable() => Transform.Rotation = GameLogicCtrl.OVERVIEW_ROTATION;

    public override void LateUpdate() => Transform.Rotation = GameLogicCtrl.OVERVIEW_ROTATION;
}

using Thornvale.Engine;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Scenes.Layouts;

namespace Thornvale.Game.Scenes;

public static partial class BoardScene
{
    /// <summary>The match's own pieces on top of the board: the HUD (with the die and the power-up card).</summary>
    static void BuildMatch(World world, BoardLayout layout, BoardSceneObjects objects)
    {
        objects.Hud = MatchHudBuilder.Build(world);
    }
}

using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Scenes.Layouts;

namespace Thornvale.Game.Scenes;

public static partial class BoardScene
{
    /// <summary>A board's world without its match: ground, squares, buildings, scenery and light (the menu's backdrop).</summary>
    public static void BuildWorld(BoardLayout layout)
    {
        bool winter = layout.BoardId != Data.Boards.FOREST;
        var palette = winter ? BoardPalette.Snow : BoardPalette.Forest;
        var board = new GameObject("Board");
        BuildGround(board, layout, palette);
        BuildTiles(board, layout, palette);
        BuildBuildings(board, layout, winter);
        BuildScenery(board, layout, palette);
        BuildLight(palette);
    }
}

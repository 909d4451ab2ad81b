using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Rules.Layouts;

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

    /// <summary>A model of a board on a grass (or snow) slab: its squares and buildings, at the origin, for a display
    /// case (the shop). Its meshes are the board's own, shared through the art cache.</summary>
    public static GameObject BuildMiniature(BoardLayout layout)
    {
        bool winter = layout.BoardId != Data.Boards.FOREST;
        var palette = winter ? BoardPalette.Snow : BoardPalette.Forest;
        var board = new GameObject("Miniature" + layout.BoardId);
        var (minX, maxX, minZ, maxZ) = layout.Extent;
        var slab = new GameObject("Slab", board).AddComponent<MeshRenderer>();
        var centre = new System.Numerics.Vector3((minX + maxX) / 2f, -0.35f, (minZ + maxZ) / 2f);
        var size = new System.Numerics.Vector3(maxX - minX + 3f, 0.7f, maxZ - minZ + 3f);
        slab.Mesh = BoardArtCache.For(layout, "miniature-slab", () => new MeshBuilder().Box(centre, size, palette.Grass).ToMesh("miniature-slab"));
        slab.Material = new Material("miniature-slab", Color.White) { Emission = 0.3f };
        BuildTiles(board, layout, palette);
        BuildBuildings(board, layout, winter);
        return board;
    }
}

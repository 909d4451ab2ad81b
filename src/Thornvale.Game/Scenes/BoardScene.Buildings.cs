/*
 * Stands a layout's houses and tower under one "Buildings" root and returns their objects in
 * layout order, which the scene build searches by name to give claim tiles their target.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Match;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Scenes.Pieces;

namespace Thornvale.Game.Scenes;

public static partial class BoardScene
{
    private static List<GameObject> BuildBuildings(GameObject board, BoardLayout layout, bool winter)
    {
        var root = new GameObject("Buildings", board);
        var list = new List<GameObject>();
        // Counts houses only, so a tower takes no look from them: house, tower, house gives the
        // houses 0 and 1. The art warm-up counts the same way and must keep doing so, because a
        // house's mesh is cached by name and whichever asks first decides its look.
        int variant = 0;
        foreach (var b in layout.Buildings)
        {
            var target = b.IsTower
                ? BuildingFactory.CreateTower(b.Name, root, BuildingMesh(layout, b, variant, winter), BuildingArt.TOWER_FRONT_Z, BuildingArt.TOWER_SIGN_Y, BuildingArt.TOWER_TOP_Y + 1f)
                : BuildingFactory.CreateHouse(b.Name, root, BuildingMesh(layout, b, variant, winter), BuildingArt.HOUSE_FRONT_Z, BuildingArt.HOUSE_GABLE_Y - 0.04f, 2f);
            if (!b.IsTower)
                variant++;
            target.Transform.Position = new Vector3(b.X, 0, b.Z);
            target.Transform.Rotation = Angles.Yaw(b.Yaw);
            target.SpawnX = b.SpawnX;
            target.SpawnZ = b.SpawnZ;

            // The overview sign floats behind the building, so it never hides the claim tile in front.
            var top = target.GameObject.FindDescendant("sprImageTop")!;
            top.Transform.LocalPosition += new Vector3(0, 0, b.IsTower ? -1.1f : -0.5f);
            list.Add(target.GameObject);
        }

        return list;
    }
}

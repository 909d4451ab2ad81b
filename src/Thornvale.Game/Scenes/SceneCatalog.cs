using Thornvale.Engine;

namespace Thornvale.Game.Scenes;

/// <summary>Every scene the game can open by name (the executable's --scene picks one). One line per scene.</summary>
public static class SceneCatalog
{
    public static void RegisterAll(World world)
    {
        Menu.MenuScene.Register(world);
        Menu.MenuGallery.Register(world);
        world.RegisterScene(ShowcaseScene.NAME, ShowcaseScene.Build);
        BoardScene.Register(world);
        HudGallery.Register(world);
        AdvertGallery.Register(world);
        Gallery.PiecesGallery.RegisterAll(world);
    }
}

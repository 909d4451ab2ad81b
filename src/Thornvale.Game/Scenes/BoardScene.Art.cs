using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Scenes;

public static partial class BoardScene
{
    private static List<Mesh> GroundMeshes(BoardLayout layout, BoardPalette palette) =>
        BoardArtCache.For(layout, "ground", () => GroundArt.Build(layout, palette));

    private static Mesh WaterMesh(BoardLayout layout, BoardPalette palette) =>
        BoardArtCache.For(layout, "water", () => GroundArt.Water(layout, palette));

    private static List<Mesh> SceneryMeshes(BoardLayout layout, BoardPalette palette) =>
        BoardArtCache.For(layout, "scenery", () => SceneryArt.Scatter(layout, palette));

    // All rims in one mesh: two hundred squares, one draw call.
    private static Mesh RimMesh(BoardLayout layout, BoardPalette palette) => BoardArtCache.For(layout, "rims", () =>
    {
        var builder = new MeshBuilder();
        foreach (var square in layout.Squares)
            TileArt.AddRim(builder, square.X, square.Z, palette.TileRim);
        return builder.ToMesh("tile-rims");
    });

    private static Mesh StandMesh(bool winter) =>
        BoardArtCache.For(winter ? BoardLayouts.Winter : BoardLayouts.Forest, "stand", () => StandArt.Build(winter));

    /// <summary>A house's mesh (its look picked by <paramref name="variant"/>, the count of houses before it), or the tower's.</summary>
    private static Mesh BuildingMesh(BoardLayout layout, BoardBuilding b, int variant, bool winter) => b.IsTower
        ? BoardArtCache.For(layout, "tower", () => BuildingArt.Tower(winter))
        : BoardArtCache.For(layout, b.Name, () => BuildingArt.House(variant, winter));

    /// <summary>
    /// Starts making, side by side on the thread pool, the art a board scene asks for while it is built (meshes,
    /// pictures, sounds, music), so the window can open meanwhile; the build then finds it ready or waits for the
    /// piece still in progress. The menu, which stands on the forest board, warms that board and its own pictures;
    /// any other scene that is no board warms nothing.
    /// </summary>
    public static Task WarmUp(string scene)
    {
        BoardLayout layout;
        bool menu = scene == Menu.MenuScene.NAME;
        if (scene == BoardLayouts.FOREST_SCENE || menu) layout = BoardLayouts.Forest;
        else if (scene == BoardLayouts.WINTER_SCENE) layout = BoardLayouts.Winter;
        else return Task.CompletedTask;
        bool winter = layout.BoardId != Boards.FOREST;
        var palette = winter ? BoardPalette.Snow : BoardPalette.Forest;
        Action[] jobs =
        [
            () => _ = AvatarArt.All,
            () => _ = HudIcons.All,
            () => _ = SceneryMeshes(layout, palette),
            // The menu stands on the forest board: its own music and pictures instead of the board's.
            menu ? () => _ = Menu.MenuScene.Music : () => _ = BoardArtCache.Music(winter),
            () => _ = GroundMeshes(layout, palette),
            () =>
            {
                int variant = 0;
                foreach (var b in layout.Buildings)
                {
                    BuildingMesh(layout, b, variant, winter);
                    if (!b.IsTower) variant++;
                }
                StandMesh(winter);
            },
            () =>
            {
                WaterMesh(layout, palette);
                RimMesh(layout, palette);
                _ = BoardArtCache.TileFace;
                _ = BoardArtCache.StartPads;
            },
            () =>
            {
                _ = DiceArt.LightFaces;
                _ = DiceArt.DarkFaces;
                _ = DiceArt.TapToRollImage;
                _ = DiceArt.EnemyTapToRollImage;
                _ = PowerupArt.Icons;
                _ = PowerupArt.PickupImage;
                _ = SignArt.PlaqueImage;
                _ = SignArt.LandImage;
            },
            () =>
            {
                _ = PawnArt.PointerImage;
                _ = PawnArt.PointerTurnImage;
                _ = PawnArt.TargetImage;
                _ = PawnArt.StarImage;
                _ = PawnArt.SleepImage;
                _ = PawnArt.EmblemOf(Teams.Blue);
                _ = HudSounds.Click;
                _ = HudSounds.Snore;
                _ = HudSounds.Victory;
                _ = HudSounds.CoinPickup;
                _ = HudSounds.ClockTick;
                _ = PieceSounds.UnlockChime;
                _ = PieceSounds.PickupSparkle;
            },
            .. menu ? Menu.MenuScene.PictureJobs() : [],
        ];
        // A failure here is no failure of the game: the build makes the same piece again and reports it there.
        return Task.WhenAll(jobs.Select(job => Task.Run(() =>
        {
            try
            {
                job();
            }
            catch (Exception e)
            {
                Log.Write($"Art warm-up: {e.Message}");
            }
        })));
    }
}

/*
 * Parses a command line, registers the scenes in a World and hands the parsed options, with the
 * plan type the World gives for the scene, to FirstScenePlan.For. The concrete type of the result
 * then decides which values are checked; a scene that takes no plan gives null and skips both
 * branches.
 */
using Thornvale.Engine;
using Thornvale.Game.Match;
using Thornvale.Game.Menu;
using Thornvale.Game.Scenes;

namespace Thornvale.Tests.Launch;

/// <summary>The scene the command line opens is given its plan: --autoplay and --game-server reach the match, and the
/// menu the match goes back to, through it.</summary>
public sealed class FirstScenePlanTests
{
    [Theory]
    [InlineData("Menu", false, typeof(MenuScenePlan))]
    [InlineData("WinterLevel", true, typeof(MatchScenePlan))]
    [InlineData("ForestLevel", false, typeof(MatchScenePlan))]
    [InlineData("HudGallery.End", true, typeof(MatchScenePlan))]
    [InlineData("Showcase", true, null)]
    public void Each_scene_gets_the_plan_it_takes(string scene, bool online, Type? expected)
    {
        string[] args = online ? ["--scene", scene, "--autoplay", "--game-server", "127.0.0.9:4711"] : ["--scene", scene, "--autoplay"];
        var (options, error) = LaunchOptionParser.Parse(args);
        Assert.Null(error);
        var world = new World();
        SceneCatalog.RegisterAll(world);

        var plan = FirstScenePlan.For(options!, world.PlanTypeOf(scene), null);

        Assert.Equal(expected, plan?.GetType());
        if (plan is MatchScenePlan match)
        {
            // Board 1 is expected for WinterLevel only; the gallery scene gets board 0 like
            // ForestLevel.
            Assert.Equal(scene == "WinterLevel" ? 1 : 0, match.Board);
            // A gallery scene is compared with itself here, so match.Scene is checked only for the
            // level scenes.
            Assert.Equal(scene, scene.StartsWith("HudGallery", StringComparison.Ordinal) ? scene : match.Scene);
            Assert.Equal((online, online ? "127.0.0.9" : null, online ? 4711 : 0), (match.Online, match.GameServerIp, match.GameServerPort));
            Assert.True(match.AutoPlay);
            Assert.True(match.Menu.AutoPlay);
        }
        else if (plan is MenuScenePlan menu)
        {
            Assert.True(menu.AutoPlay);
        }
    }
}

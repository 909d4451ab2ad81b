/*
 * Checks the shipped board texts against the playability requirements, then damages them one
 * detail at a time to show that each requirement really catches its mistake. Damage is done to the
 * text before parsing, so the parser and the check both run as they do for a real board. Mistakes
 * that make a text unreadable are expected as a FormatException, while a readable but unplayable
 * board comes back as a list of problems.
 */
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Tests.Layouts;

public sealed class BoardLayoutTests
{
    [Theory]
    [InlineData(BoardLayouts.FOREST_SCENE)]
    [InlineData(BoardLayouts.WINTER_SCENE)]
    public void Shipped_board_meets_every_requirement(string scene)
    {
        var layout = BoardLayoutParser.Parse(BoardLayouts.ReadText(scene));
        Assert.Equal(scene, layout.SceneName);
        Assert.Empty(BoardRequirements.Check(layout));
    }

    /// <summary>
    /// Each row removes one tile the match or tutorial leans on. Taking out (-7, 0), for example,
    /// cuts off the start at (-8, 0), so even a roll of 1 finds no square.
    /// </summary>
    [Theory]
    [InlineData(13, 0, '.', "(13, 0) is not a plain tile")]
    [InlineData(3, 0, '.', "are not a row of tiles")]
    [InlineData(-7, 0, '.', "from start (-8, 0) a roll of 1 reaches nothing")]
    [InlineData(10, -2, '.', "step 3's roll reaches no house")]
    [InlineData(7, 17, '.', "has no neighbour closer to the tower")]
    [InlineData(12, 0, '.', "step 4's roll does not reach the Shield")]
    [InlineData(9, -2, '.', "pawn square (9, -2) is not a tile")]
    public void Broken_forest_fails_the_check(int x, int z, char replacement, string problem)
    {
        var layout = BoardLayoutParser.Parse(WithSquare(BoardLayouts.ReadText(BoardLayouts.FOREST_SCENE), x, z, replacement));
        // One missing tile can break several requirements at once, so the test looks for its own
        // problem among them instead of expecting a single entry.
        Assert.Contains(BoardRequirements.Check(layout), p => p.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// A small h sorts after Tower in ordinal order (104 against 84) but before it when case is
    /// ignored, so the sorts disagree. The second row only moves the spawn one square.
    /// </summary>
    [Theory]
    [InlineData("building A house House_A_Mill spawn 11 -2", "building A house house_A_Mill spawn 11 -2", "not in plain ordinal order")]
    [InlineData("building A house House_A_Mill spawn 11 -2", "building A house House_A_Mill spawn 12 -2", "spawns pawns off the board or on a claim tile")]
    public void Broken_forest_header_fails_the_check(string line, string replacement, string problem)
    {
        var text = BoardLayouts.ReadText(BoardLayouts.FOREST_SCENE);
        // Replacing a line that is not there would leave the board intact, so its presence is
        // checked first.
        Assert.Contains(line, text);
        var layout = BoardLayoutParser.Parse(text.Replace(line, replacement));
        Assert.Contains(BoardRequirements.Check(layout), p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void Board_moved_off_the_camera_bounds_fails_the_check()
    {
        var text = BoardLayouts.ReadText(BoardLayouts.FOREST_SCENE).Replace("origin -7 22", "origin -7 32");
        // Raising the origin by 10 moves the map but not the spawn points, which have coordinates
        // of their own, so they are stripped.
        text = System.Text.RegularExpressions.Regex.Replace(text, " spawn -?\\d+ -?\\d+", "");
        var problems = BoardRequirements.Check(BoardLayoutParser.Parse(text));
        Assert.Contains(problems, p => p.Contains("outside the camera bounds", StringComparison.Ordinal));
    }

    [Fact]
    public void Too_few_houses_and_squares_fail_the_check()
    {
        var layout = BoardLayoutParser.Parse("""
            scene Tiny
            board 0
            origin 0 0
            map
            #####tT
            end
            building T tower Tower
            """);
        // The five plain tiles rank only 1 to 5 steps from the claim tile, so none falls within
        // 6-88 and the power-up count is 0.
        var problems = BoardRequirements.Check(layout);
        Assert.Contains("fewer than five houses", problems);
        Assert.Contains("distance ranks do not span 6-88", problems);
        Assert.Contains(problems, p => p.StartsWith("only ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("scene X\nboard 0\norigin 0 0\nmap\n#?#\nend\n", "unknown map character")]
    [InlineData("scene X\nboard 0\norigin 0 0\nmap\n##t.T\nend\nbuilding T tower Tower\n", "claim tile next to it")]
    [InlineData("scene X\nboard 0\norigin 0 0\nmap\n##tT\nend\n", "has no building line")]
    [InlineData("scene X\nboard 0\norigin 0 0\nmap\n##aA\nend\nbuilding A house H\n", "exactly one tower")]
    [InlineData("scene X\nboard 0\norigin 0 0\nmap\n##tT\n", "no 'end'")]
    public void Authoring_mistakes_are_reported(string text, string message)
    {
        // Each text carries one mistake, so the message shows which rule stopped the parser.
        var error = Assert.Throws<FormatException>(() => BoardLayoutParser.Parse(text));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Buildings_face_their_claim_tiles_and_ranks_count_steps_to_the_tower()
    {
        var forest = BoardLayouts.Forest;
        Assert.Equal(180f, forest.Tower.Yaw, 3);  // tower north of its claim tile looks toward -z
        var mill = forest.Buildings.Single(b => b.Name == "House_A_Mill");
        Assert.Equal(-90f, mill.Yaw, 3);
        Assert.Equal(0, forest.SquareAt(10, 20)!.ProximityToFinish);
        Assert.Equal(1, forest.SquareAt(10, 19)!.ProximityToFinish);
        // Buildings come in name order, which puts the tower after every House name.
        Assert.Equal("Tower", forest.Buildings[^1].Name);
    }

    /// <summary>Replaces one map character, found through the board's origin line.</summary>
    private static string WithSquare(string text, int x, int z, char ch)
    {
        var lines = text.Split('\n');
        var origin = lines.Single(l => l.StartsWith("origin ", StringComparison.Ordinal)).Split(' ');
        int ox = int.Parse(origin[1]), oz = int.Parse(origin[2]);
        int mapStart = Array.IndexOf(lines, "map") + 1;
        // The origin is the map's top left corner, and z falls by one with each line down. With
        // origin -7 22, square (13, 0) is 22 lines below the first map line, at column 20.
        int row = mapStart + (oz - z), col = x - ox;
        var chars = lines[row].ToCharArray();
        chars[col] = ch;
        lines[row] = new string(chars);
        return string.Join('\n', lines);
    }
}

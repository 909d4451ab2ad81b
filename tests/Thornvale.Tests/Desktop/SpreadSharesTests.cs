using Thornvale.Engine.Desktop;

namespace Thornvale.Tests.Desktop;

/// <summary>A view spread over frames draws every opaque mesh exactly once per picture, in about equal shares.</summary>
public sealed class SpreadSharesTests
{
    [Theory]
    [InlineData(new long[] { 100, 100, 100, 100 }, 4, new[] { 1, 2, 3, 4 })]
    [InlineData(new long[] { 10, 10, 10, 10, 10, 10, 10, 10 }, 4, new[] { 2, 4, 6, 8 })]
    // One mesh outweighs the rest: the runs it fills stay empty, and none is lost or drawn twice.
    [InlineData(new long[] { 1000, 1, 1, 1 }, 4, new[] { 1, 1, 1, 4 })]
    // Fewer meshes than frames.
    [InlineData(new long[] { 5, 5 }, 4, new[] { 1, 1, 2, 2 })]
    [InlineData(new long[] { }, 3, new[] { 0, 0, 0 })]
    [InlineData(new long[] { 7, 9, 11 }, 1, new[] { 3 })]
    public void Shares_cover_every_mesh_once_in_order(long[] triangles, int shares, int[] expected)
    {
        var ends = new List<int>();
        SceneRenderer.PlanShares(triangles, shares, ends);
        Assert.Equal(expected, ends);
    }

    [Fact]
    public void Shares_of_the_menu_s_mix_of_meshes_stay_within_one_mesh_of_an_even_split()
    {
        // Scenery chunks of a thousand triangles among pawn parts of a hundred, as the menu's forest has them.
        var triangles = Enumerable.Range(0, 100).Select(i => i % 3 == 0 ? 900L + i : 60L + i).ToArray();
        var ends = new List<int>();
        SceneRenderer.PlanShares(triangles, 4, ends);
        Assert.Equal(4, ends.Count);
        Assert.Equal(triangles.Length, ends[^1]);
        long total = triangles.Sum(), biggest = triangles.Max();
        int from = 0;
        foreach (int end in ends)
        {
            long share = triangles[from..end].Sum();
            Assert.InRange(share, total / 4 - biggest, total / 4 + biggest);
            from = end;
        }
    }
}

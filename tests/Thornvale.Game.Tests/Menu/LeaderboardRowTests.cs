using Thornvale.Engine;
using Thornvale.Game.Menu;
using Thornvale.Game.Networking;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Menu;

namespace Thornvale.Game.Tests.Menu;

/// <summary>The leaderboard's rows as the menu scene builds them.</summary>
public sealed class LeaderboardRowTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { Seed = 1, FrameTime = 0.05f });

    public LeaderboardRowTests()
    {
        host.World.Settings.SetString(NetworkSettings.SOCIAL_URL_KEY, "ftp://127.0.0.1/none");
        SceneCatalog.RegisterAll(host.World);
        host.LoadScene(MenuScene.NAME);
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    // The rank once ran into the avatar's ring; it keeps a gap from it at every length a rank can have.
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(57)]
    [InlineData(1234)]
    public void The_rank_keeps_clear_of_the_avatar_ring(int rank)
    {
        var rows = host.World.FindObjectsOfType<RowRanking>(true).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            row.SetData(rank, 3, "Ann of the Glade", 5);
            var number = row.txtNum!.GetComponent<RectTransform>()!.GetScreenRect();
            var ring = row.GameObject.FindDescendant("imgAvaRing")!.GetComponent<RectTransform>()!.GetScreenRect();
            float scale = host.World.Screen.Height / 1920f;
            Assert.True(ring.X - number.XMax >= 20 * scale, $"{row.Name}: rank ends at {number.XMax}, ring starts at {ring.X}");
            // A rank of four digits still fits its box at the size it is drawn at; a longer one shrinks to fit.
            Assert.True(row.txtNum.Content.Length * row.txtNum.FontSize * 0.7f <= number.Width / scale, $"{row.Name}: rank {rank} is wider than its box");
        }
    }
}

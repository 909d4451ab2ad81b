using System.Reflection;
using Thornvale.Engine;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Tests.MatchUI;

public sealed class HudBuilderTests : IDisposable
{
    readonly HudFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Every_control_the_hud_looks_up_by_name_exists()
    {
        var missing = typeof(UIManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(field => field.FieldType.IsSubclassOf(typeof(Component)) || field.FieldType == typeof(GameObject))
            .Where(field => field.Name != nameof(UIManager.network) && field.GetValue(f.ui) is null)  // offline: no connection manager
            .Select(field => field.Name)
            .ToList();
        Assert.Empty(missing);
        Assert.Equal(9, f.ui.turnImages.Count);
        Assert.Equal(36, f.ui.avatars.Length);
        Assert.All(new[] { f.ui.acSnore, f.ui.acVictory, f.ui.acCoinPickup, f.ui.acClockTick }, Assert.NotNull);
    }

    [Fact]
    public void Avatars_differ_from_each_other()
    {
        var art = f.ui.avatars;
        for (int i = 0; i < art.Length; i++)
            for (int j = i + 1; j < art.Length; j++)
                Assert.False(art[i].Pixels.AsSpan().SequenceEqual(art[j].Pixels), $"avatars {i} and {j} are the same picture");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]  // waiting: the die sits at the top, and another team's pick-up can show its card
    public void Controls_on_screen_at_the_same_time_do_not_overlap_at_720p(bool localTurn)
    {
        f.ui.SetPlayerData(Thornvale.Game.Match.GameLogicCtrl.pawns[0], f.pawnList, 0);
        if (localTurn) f.ui.BeginTurn(false);
        else f.ui.EndTurn(false);
        f.ui.iconMessage!.GameObject.SetActive(true);
        string[] names = ["imgPlayerOnTurn", "boxTurnOrder", "iconWorld", "iconSleepTurn", "iconMessage", "zoomControls",
            "imgDice", "txtRollPrompt", "txtTurnCounter", "txtStatusMessages", "slotTutorial", "txtPickFightTarget",
            "imgPowerupCard", "imgOfflineMessage"];
        var rects = names.ToDictionary(n => n, n => f.Find(n).GetComponent<RectTransform>()!.GetScreenRect());
        foreach (var a in names)
            foreach (var b in names)
                if (string.CompareOrdinal(a, b) < 0 && !SharedOnPurpose(a, b))
                {
                    var overlap = rects[a].Intersect(rects[b]);
                    Assert.True(overlap.Width * overlap.Height < 1f, $"{a} overlaps {b}");
                }
    }

    // The prompt is the die's own child; the connection banner only shows online, the tutorial card only offline.
    static bool SharedOnPurpose(string a, string b) => (a, b) is ("imgDice", "txtRollPrompt") or ("imgOfflineMessage", "slotTutorial");
}

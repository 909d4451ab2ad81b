using System.Reflection;
using Thornvale.Engine;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Tests.MatchUI;

public sealed class HudBuilderTests : IDisposable
{
    private readonly HudFixture f = new();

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
    [InlineData(1280, 720, true)]
    [InlineData(1280, 720, false)]  // waiting: the die sits at the top, and another team's pick-up can show its card
    [InlineData(1920, 1080, true)]
    [InlineData(1280, 800, true)]  // a 16:10 laptop screen: the fight panels come closer to the left column
    [InlineData(1280, 800, false)]
    public void Controls_on_screen_at_the_same_time_do_not_overlap(int width, int height, bool localTurn)
    {
        using var screen = new HudFixture(width: width, height: height);
        var ui = screen.ui;
        ui.SetPlayerData(screen.Match.Participants[0], screen.pawnList, 0);
        if (localTurn) ui.BeginTurn(false);
        else ui.EndTurn(false);
        ui.iconMessage!.GameObject.SetActive(true);
        string[] names = ["imgPlayerOnTurn", "boxTurnOrder", "iconWorld", "iconSleepTurn", "iconMessage", "zoomControls",
            "imgDice", "txtRollPrompt", "txtTurnCounter", "txtStatusMessages", "slotTutorial", "imgTutorial", "txtPickFightTarget",
            "imgPowerupCard", "imgOfflineMessage", "rollPlayer", "rollEnemy", "txtVs"];
        // The tutorial card moves with its steps: wherever a step puts it, it covers nothing.
        for (int step = 0; step <= TutorialBox.MAX_IDX; step++)
        {
            ui.Tutorial!.Show(step);
            var rects = names.ToDictionary(n => n, n => screen.Find(n).GetComponent<RectTransform>()!.GetScreenRect());
            Assert.True(rects["imgTutorial"].Y >= 0 && rects["imgTutorial"].YMax <= height, $"the card of step {step} leaves the screen");
            foreach (var a in names)
                foreach (var b in names)
                    if (string.CompareOrdinal(a, b) < 0 && !SharedOnPurpose(a, b))
                    {
                        var overlap = rects[a].Intersect(rects[b]);
                        Assert.True(overlap.Width * overlap.Height < 1f, $"{a} overlaps {b} (tutorial step {step})");
                    }
        }
    }

    // The prompt is the die's own child and "VS" the attacker panel's, the card its slot's; the connection banner only
    // shows online, the tutorial card only offline; the power-up card is a passing pop-up over whatever is up (a fight
    // can start under it).
    private static bool SharedOnPurpose(string a, string b) =>
        (a, b) is ("imgDice", "txtRollPrompt") or ("rollPlayer", "txtVs") or ("imgOfflineMessage", "slotTutorial") or ("imgOfflineMessage", "imgTutorial")
        or ("imgTutorial", "slotTutorial")
        || a == "imgPowerupCard" && b is "rollEnemy" or "rollPlayer" or "txtVs";
}

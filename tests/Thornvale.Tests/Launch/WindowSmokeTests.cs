using Thornvale.Tests.Support;

namespace Thornvale.Tests.Launch;

/// <summary>Opens the real window (under Xvfb in CI) and looks at what it drew.</summary>
public sealed class WindowSmokeTests
{
    [DisplayFact]
    public void Showcase_draws_a_full_frame_with_its_panel()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"thornvale-smoke-{Guid.NewGuid():N}.png");
        try
        {
            var run = GameProcess.Run(["--scene", "Showcase", "--window", "1280x720", "--frames", "120", "--screenshot", shot]);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StdErr}");
            // Without a sound card ALSA's probes are kept off the terminal; the log says the game runs silent.
            Assert.DoesNotContain("ALSA", run.StdErr);
            var png = PngImage.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));

            Assert.True(DistinctColours(png, 0, 0, png.Width, png.Height) > 2000, "the frame looks blank");
            // The gallery panel sits on the left: darker than the lit set beside it, and full of lettering.
            var panel = MeanLuminance(png, 60, 80, 380, 640);
            var set = MeanLuminance(png, 700, 320, 1000, 560);
            Assert.True(set - panel > 0.2, $"panel {panel:F2} does not stand out from the set {set:F2}");
            Assert.True(DistinctColours(png, 60, 80, 380, 200) > 100, "no text on the panel");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DisplayFact]
    public void Without_a_scene_the_game_opens_its_menu_over_the_forest()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"thornvale-menu-{Guid.NewGuid():N}.png");
        try
        {
            // No server answers on this machine's default address: the menu opens its account screen offline.
            var run = GameProcess.Run(["--window", "1280x720", "--frames", "150", "--screenshot", shot]);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StdErr}");
            Assert.Contains("Starting scene Menu", run.Log);
            Assert.DoesNotContain("Start of ", run.Log);
            Assert.DoesNotContain("Update of ", run.Log);
            var png = PngImage.Load(shot);

            // Sky above, the board's greens below, and the dark account panel in the middle.
            var (r, g, b) = png.Pixel(640, 8);
            Assert.True(b > r && b > 150, $"no sky at the top: {(r, g, b)}");
            var panel = MeanLuminance(png, 500, 250, 780, 450);
            var ground = MeanLuminance(png, 20, 500, 300, 700);
            Assert.True(ground - panel > 0.1, $"panel {panel:F2} does not stand out from the ground {ground:F2}");
            Assert.True(DistinctColours(png, 400, 130, 880, 200) > 50, "no title on the panel");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static int DistinctColours(PngImage png, int x0, int y0, int x1, int y1)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }

    private static double MeanLuminance(PngImage png, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                sum += (0.2126 * r + 0.7152 * g + 0.0722 * b) / 255.0;
            }
        return sum / ((x1 - x0) * (y1 - y0));
    }
}

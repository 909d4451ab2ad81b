using Thornvale.Rules;
using Thornvale.Rules.Records;
using Thornvale.Tests.Support;

namespace Thornvale.Tests.Launch;

/// <summary>--replay FILE in the real window (under Xvfb in CI): the record's board opens with the replay's bar and
/// plays, deciding nothing.</summary>
public sealed class ReplayWindowTests
{
    [DisplayFact]
    public void A_record_opens_on_its_board_and_plays_with_the_bar_along_the_bottom()
    {
        var dir = Directory.CreateTempSubdirectory("thornvale-replay-window-").FullName;
        try
        {
            var (_, record) = BotMatch.Record(MatchBoard.ForBoard(Rules.Layouts.BoardLayouts.WINTER_BOARD), 3);
            string file = Path.Combine(dir, "winter" + MatchRecordFile.EXTENSION);
            MatchRecordFile.Save(record, file);
            string shot = Path.Combine(dir, "replay.png");
            var run = GameProcess.Run(["--replay", file, "--window", "1280x720", "--frames", "240", "--screenshot", shot]);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StdErr}");
            Assert.Contains("Starting scene WinterLevel", run.Log);
            Assert.DoesNotContain("couldnt send to server", run.Log);
            var png = PngImage.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // The bar's dark panel along the bottom middle stands out from the snowy board above it.
            double Mean(int y0, int y1) => Enumerable.Range(420, 440).SelectMany(x => Enumerable.Range(y0, y1 - y0).Select(y => png.Pixel(x, y)))
                .Average(p => (p.R + p.G + p.B) / 3.0);
            double bar = Mean(685, 705), board = Mean(520, 600);
            Assert.True(board - bar > 40, $"no bar along the bottom: {bar:F0} under a board of {board:F0}");
            Assert.DoesNotContain("dropped a", run.Log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/*
 * Runs the game as a process to write match records with --simulate --record and to play them back
 * with --replay --headless. The exit code carries the verdict: 0 when the replay reaches the
 * recorded end, 1 when it ends elsewhere or the records cannot be saved, and 2 when the file
 * cannot be read or judged. Files go into a temporary folder that Dispose deletes.
 */
using System.Text.RegularExpressions;
using Thornvale.Rules;
using Thornvale.Rules.Records;
using Thornvale.Tests.Support;

namespace Thornvale.Tests.Launch;

public sealed class RecordCommandTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("thornvale-records-");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void Simulate_saves_a_record_per_seed_and_each_replays_to_the_line_it_printed()
    {
        // Neither "new" nor "records" exists yet, so the run has to create both levels.
        string records = Path.Combine(dir.FullName, "new", "records");
        var run = GameProcess.Run(["--simulate", "3", "--board", "winter", "--seed", "-1", "--threads", "2", "--record", records], withDisplay: false);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"records: 3 files in {records}", run.StdOut);
        // Three matches from seed -1 are the seeds -1, 0 and 1. In ordinal order "-" comes before
        // the digits, which puts the file of seed -1 first.
        var files = Directory.GetFiles(records).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "winter-seed-1.tvrec.json", "winter-seed0.tvrec.json", "winter-seed1.tvrec.json" }, files);
        foreach (var line in run.StdOut.Split('\n').Where(l => l.StartsWith("seed ", StringComparison.Ordinal)))
        {
            // Group 1 keeps the minus sign, so "seed -1: " leads to winter-seed-1.tvrec.json;
            // group 2 is the hash that the replay has to end with.
            var m = Regex.Match(line, @"^seed (-?\d+): .*hash ([0-9a-f]{16})$");
            var replay = GameProcess.Run(["--replay", Path.Combine(records, $"winter-seed{m.Groups[1].Value}.tvrec.json"), "--headless"], withDisplay: false);
            Assert.Equal(0, replay.ExitCode);
            Assert.Contains($"winter, seed {m.Groups[1].Value}, 3 seats", replay.StdOut);
            Assert.Contains($"ends in the recorded final state: ", replay.StdOut);
            Assert.EndsWith($"hash {m.Groups[2].Value}", replay.StdOut.TrimEnd());
        }
    }

    [Fact]
    public void A_record_altered_by_one_roll_ends_elsewhere_with_code_1_naming_the_roll()
    {
        var (_, record) = BotMatch.Record(MatchBoard.Forest, 5);
        // Only a roll below 6 is picked, so that adding one gives at most 6 and the altered value
        // is still one a die can show.
        int i = record.Decisions.ToList().FindIndex(d => d.Decision.Kind == DecisionKind.Roll && d.Decision.Value < 6);
        var roll = record.Decisions[i];
        // The with expressions and SetItem build new objects, so record keeps its own decisions.
        var altered = record with { Decisions = record.Decisions.SetItem(i, roll with { Decision = roll.Decision with { Value = roll.Decision.Value + 1 } }) };
        var path = Path.Combine(dir.FullName, "altered.tvrec.json");
        MatchRecordFile.Save(altered, path);

        var run = GameProcess.Run(["--replay", path, "--headless"], withDisplay: false);
        Assert.Equal(1, run.ExitCode);
        // The message counts decisions from one: the roll at index 4 is reported as decision 5.
        Assert.Contains($"Decision {i + 1} of {record.Decisions.Length} (Roll(", run.StdOut);
    }

    /// <summary>
    /// The word "missing" is a marker for writing no file at all; the other values are written as
    /// the file's content.
    /// </summary>
    [Theory]
    [InlineData("missing", "Cannot read the record")]
    [InlineData("{\"format\": \"thornvale-match-record\", \"version\": 9}", "version 9")]
    [InlineData("<html>", "not well-formed JSON")]
    public void A_file_that_cannot_be_read_or_judged_is_code_2_with_one_line(string content, string says)
    {
        var path = Path.Combine(dir.FullName, "bad.tvrec.json");
        if (content != "missing") File.WriteAllText(path, content);

        var run = GameProcess.Run(["--replay", path, "--headless"], withDisplay: false);
        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith($"Cannot replay {path}: ", lines[0]);
        Assert.Contains(says, lines[0]);
    }

    [Fact]
    public void Records_into_a_folder_that_cannot_be_made_fail_with_code_1_and_the_reason()
    {
        // The target path runs through an ordinary file, so the folder cannot be created whatever
        // rights the user has.
        var file = Path.Combine(dir.FullName, "a-file");
        File.WriteAllText(file, "");
        var run = GameProcess.Run(["--simulate", "2", "--record", Path.Combine(file, "records")], withDisplay: false);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Cannot save the match records in ", run.StdErr);
        // Standard output stays empty, so not even a match line is printed when the records have
        // nowhere to go.
        Assert.Equal("", run.StdOut);
    }
}

using System.Globalization;
using Thornvale.Rules.Records;

namespace Thornvale;

/// <summary>--replay FILE --headless: reads a match record (as hostile input), plays it again through the rules and
/// says whether it ends in its recorded final state. Exit code 0 when it does, 1 when it does not, 2 when the file
/// cannot be judged (unreadable, malformed, of another version).</summary>
internal static class ReplayRun
{
    public const int EXIT_DIFFERS = 1;

    public static int Run(string path)
    {
        var read = MatchRecordFile.Read(path);
        if (read.Record is not { } record)
        {
            Console.Error.WriteLine($"Cannot replay {Shown(path)}: {read.Error}");
            return Launcher.EXIT_USAGE;
        }

        string board = record.Board == Rules.Layouts.BoardLayouts.FOREST_BOARD ? "forest" : "winter";
        string match = record.MatchId.Length > 0 ? $"match {record.MatchId}, " : "";
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Replaying {0}{1}{2}, seed {3}, {4} seats, {5} decisions, rules version {6}",
            match, board, record.Tutorial ? " (tutorial)" : "", record.Seed, record.Seats.Length, record.Decisions.Length, record.RulesVersion));
        var verdict = RecordReplay.Check(record);
        if (!verdict.Playable)
        {
            Console.Error.WriteLine($"Cannot replay {Shown(path)}: {verdict.Text}");
            return Launcher.EXIT_USAGE;
        }

        Console.WriteLine(verdict.Text);
        return verdict.Faithful ? 0 : EXIT_DIFFERS;
    }

    /// <summary>--replay FILE in the window: the record made ready to watch, or null after a line saying why not.</summary>
    public static Game.Replays.ReplayScript? Load(string path)
    {
        var read = MatchRecordFile.Read(path);
        string? error = read.Error;
        var script = read.Record is { } record ? Game.Replays.ReplayScript.From(record, out error) : null;
        if (script is null)
        {
            Console.Error.WriteLine($"Cannot replay {Shown(path)}: {error}");
            return null;
        }

        if (script.Fault is { } fault)
            Console.Error.WriteLine($"The record of {Shown(path)} plays only up to a point: {fault}");
        return script;
    }

    // A path as the user gave it, on one line.
    private static string Shown(string path) => new([.. path.Select(c => char.IsControl(c) ? '?' : c)]);
}

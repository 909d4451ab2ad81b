/*
 * Turns the argument array into a filled LaunchOptions or a single error string; one of the two is
 * null. Parse walks the arguments once, looks each name up in the table, and lets that row's
 * delegate check and store the value, returning null on success or a message. Once all arguments
 * are read, it checks the combinations, so options may come in any order. Launcher.Run prints the
 * error and exits with EXIT_USAGE, or prints Usage, which is built from the same table, when Help
 * is set.
 */
using System.Globalization;
using Thornvale.Game.Networking;

namespace Thornvale;

/// <summary>Parses the command line against the table of options. A new option is one more row in
/// <see cref="Options"/> (and a property on <see cref="LaunchOptions"/>).</summary>
public static class LaunchOptionParser
{
    /// <summary>
    /// Rows hold name, value placeholder, help text and the delegate that applies the value. A null
    /// placeholder marks a switch, which Parse refuses to give a value. The limits quoted in the
    /// help are constants, so they are usable here although declared further down; MatchScenes is a
    /// static field initialised after this list and would still be null if a row read it while
    /// being built.
    /// </summary>
    public static readonly List<LaunchOption> Options =
    [
        new("--scene", "NAME", "scene to start with (default \"Menu\", the game's menu; \"Showcase\" is the gallery; the scenes are listed below)", (o, v) => { o.Scene = v; return null; }),
        new("--window", "WxH", $"window size in pixels, {MIN_WIDTH}x{MIN_HEIGHT} to {MAX_SIDE}x{MAX_SIDE} (default 1280x720)", ParseWindow),
        new("--frames", "N", "quit after N frames", (o, v) => Whole(v, "--frames", 1, int.MaxValue, n => o.Frames = n)),
        new("--screenshot", "FILE", "write a PNG of the last frame (needs --frames)", ParseScreenshot),
        new("--fps", null, "print frame-time figures on exit", (o, _) => { o.Fps = true; return null; }),
        new("--headless", null, "no window: run the scene for --frames N frames, or until stopped (Ctrl+C)", (o, _) => { o.Headless = true; return null; }),
        new("--log-stderr", null, "copy the log to standard error", (o, _) => { o.LogToStderr = true; return null; }),
        new("--verbose", null, "write the developer's lines to the log too (each message sent, each extra turn); the setting \"verbose_log\": 1 does the same", (o, _) => { o.Verbose = true; return null; }),
        new("--autoplay", null, "the local participant is played by a bot too", (o, _) => { o.Autoplay = true; return null; }),
        new("--simulate", "N", "play N all-bot matches through the rules alone and print, per match, the winner, the turns and the final state's hash", (o, v) => Whole(v, "--simulate", 1, int.MaxValue, n => o.Simulate = n)),
        new("--threads", "K", $"play the --simulate matches on K threads, 1 to {MAX_THREADS} (default 1; the lines are the same)", (o, v) => Whole(v, "--threads", 1, MAX_THREADS, n => o.Threads = n)),
        new("--board", "forest|winter", "board of --simulate (default forest)", ParseBoard),
        new("--present", null, "with --simulate: play the matches through the match's presenter on the headless host instead (the same lines)", (o, _) => { o.Present = true; return null; }),
        new("--frame-time", "S", $"with --present: the host's frame time in seconds, {MIN_FRAME_TIME} to {MAX_FRAME_TIME}, as a decimal or a fraction such as 1/60 (default 1/60)", ParseFrameTime),
        new("--record", "DIR", "with --simulate: save each match's record into DIR (made if need be), one file per seed", (o, v) => { o.RecordDir = v; return null; }),
        new("--replay", "FILE", "watch the match record FILE in the window (1x, 2x, 4x, pause, a turn slider); with --headless: play it again through the rules and say whether it ends in its recorded final state", (o, v) => { o.Replay = v; return null; }),
        new("--seed", "S", "fix the random seed of a match scene, or of --simulate (the first match's seed, then S+1, ...)", ParseSeed),
        new("--person", "DIR", "play the local participant with scripted taps; screenshots of key moments go to DIR", (o, v) => { o.PersonShots = v; return null; }),
        new("--tutorial", null, "with --person: start the tutorial from the menu's prompt, play it to its end and continue to the menu", (o, _) => { o.PersonTutorial = true; return null; }),
        new("--keys", null, "with --person: play by keyboard only (Space, arrows, Enter, S, Tab)", (o, _) => { o.PersonKeys = true; return null; }),
        new("--sign-up", "NAME", "with --person: sign up as NAME and play online, with --host-room or --join-room", ParseSignUp),
        new("--host-room", null, "with --sign-up: open a friend room, write its password to DIR/room-password.txt, add a bot", (o, _) => { o.PersonHostRoom = true; return null; }),
        new("--join-room", "FILE", "with --sign-up: join the friend room whose password appears in FILE", (o, v) => { o.PersonJoinRoom = v; return null; }),
        new("--leave-after-first-move", null, "with --sign-up: quit once the match's first move has shown on this screen", (o, _) => { o.PersonLeaveAfterFirstMove = true; return null; }),
        new("--game-server", "ADDRESS:PORT", "start the scene as an online match against this game server", ParseGameServer),
        new("--help", null, "show this list", (o, _) => { o.Help = true; return null; }) { Alias = "-h" },
    ];

    public const int MIN_WIDTH = 320;
    public const int MIN_HEIGHT = 240;
    public const int MAX_SIDE = 16384;
    public const int MAX_THREADS = 256;
    /// <summary>
    /// Counted in UTF-16 chars on the name as typed, surrounding spaces included.
    /// </summary>
    public const int MAX_NAME = 32;
    /// <summary>
    /// Both ends of the range are accepted: 1/1000 and 1 pass.
    /// </summary>
    public const double MIN_FRAME_TIME = 0.001;
    public const double MAX_FRAME_TIME = 1.0;

    /// <summary>Scenes with a match in them: the ones a seed changes.</summary>
    public static readonly string[] MatchScenes = ["ForestLevel", "WinterLevel"];

    /// <summary>The options, or a one-line error naming what is wrong.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Rows write into this one object as they are read, so a repeated option overwrites its
        // earlier value; on any error the half-filled object is dropped and null is returned.
        var result = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, value = "";
            bool inline = false;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--record=a=b" gives the value "a=b". An argument with
            // a single dash is not split, which means the alias matches only as plain "-h".
            if (arg.StartsWith("--") && eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
                inline = true;
            }
            // Names match exactly, case included.
            var option = Options.Find(o => o.Name == name || o.Alias is not null && o.Alias == name);
            if (option is null) return (null, $"Unknown option: {Shown(arg)}");
            if (option.ValueName is null)
            {
                // The flag is tested rather than the value, so "--fps=" is refused too, although
                // its value is empty.
                if (inline) return (null, $"Option {name} takes no value");
            }
            else if (!inline)
            {
                // A following argument that starts with "--" counts as the next option, so
                // "--scene --fps" reports a missing value. A single dash is let through, which is
                // what makes "--seed -5" work; a value that itself begins with "--" has to be
                // written with '='.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--")) return (null, $"Option {name} needs a value ({option.ValueName})");
                // Advancing i here keeps the loop from reading the value as an option of its own.
                value = args[++i];
            }
            if (option.Apply(result, value) is { } error) return (null, error);
        }
        // From here on the rules concern combinations, and the first broken one is reported. They
        // also run when --help was given.
        if (result.ScreenshotPath is not null && result.Headless) return (null, "Option --screenshot needs a window; it cannot be used with --headless");
        if (result.ScreenshotPath is not null && result.Frames is null) return (null, "Option --screenshot needs --frames N (it captures the last frame)");
        if (result.PersonKeys && result.PersonShots is null) return (null, "Option --keys is a way for --person to play: it needs --person DIR");
        if (result.PersonTutorial && result.PersonShots is null) return (null, "Option --tutorial is a way for --person to play: it needs --person DIR");
        if (OnlinePersonError(result) is { } online) return (null, online);
        // Board has a default, so its value cannot tell whether the option was typed; BoardGiven
        // can.
        if (result.BoardGiven && result.Simulate is null)
            return (null, "Option --board chooses the board of --simulate; to play a board, use --scene ForestLevel or --scene WinterLevel");
        if (ReplayError(result) is { } replay) return (null, replay);
        if (result.Present && result.Simulate is null) return (null, "Option --present plays the matches of --simulate: it needs --simulate N");
        // Together with the check before it this forms a chain: --frame-time needs --present,
        // which needs --simulate.
        if (result.FrameTime is not null && !result.Present) return (null, "Option --frame-time is the frame time of --present: it needs --present");
        if (result.Present && result.RecordDir is not null) return (null, "Option --record saves the records of the rules alone: it cannot be used with --present");
        if (result.Seed is { } seed)
        {
            // With --simulate the scene plays no part, so its name is checked only without it.
            if (result.Simulate is null && !MatchScenes.Contains(result.Scene))
                return (null, $"Option --seed needs --simulate or a scene with a match ({string.Join(", ", MatchScenes)}); {Shown(result.Scene)} does not use it");
            // Match seeds run from S to S+N-1, and the sum is done in long because int would wrap
            // to a negative number and pass. Seed 2147483647 with one match is accepted; with two
            // the last seed would be 2147483648, so it is refused.
            if (result.Simulate is { } n && (long)seed + n - 1 > int.MaxValue)
                return (null, $"Option --seed {seed} is too large for --simulate {n}: the last match's seed would pass {int.MaxValue}");
        }
        return (result, null);
    }

    public static string Usage()
    {
        var heads = Options.Select(o =>
        {
            var name = o.Alias is null ? o.Name : $"{o.Alias}, {o.Name}";
            return (Head: o.ValueName is null ? name : $"{name} {o.ValueName}", o.Help);
        }).ToList();
        // The widest head sets the column for all help texts: "--game-server ADDRESS:PORT" is 26
        // characters, so each help text starts after 30, counting the two-space indent and gap.
        int width = heads.Max(h => h.Head.Length);
        var lines = new List<string> { "Usage: Thornvale [options]" };
        foreach (var (head, help) in heads) lines.Add($"  {head.PadRight(width)}  {help}");
        return string.Join(Environment.NewLine, lines);
    }

    private static string? ParseWindow(LaunchOptions o, string v)
    {
        var parts = v.Split('x', 'X');
        string limits = $"{MIN_WIDTH}x{MIN_HEIGHT} to {MAX_SIDE}x{MAX_SIDE}";
        // Splitting on either case accepts "1280X720". Both halves must be bare digits, so signs,
        // spaces and a missing side count as malformed.
        if (parts.Length != 2 || !IsWhole(parts[0]) || !IsWhole(parts[1]))
            return $"Malformed --window value '{Shown(v)}' (expected WxH from {limits}, e.g. 1280x720)";
        // The halves are known to be digits by now, so a failed parse can only mean overflow and
        // is reported as too large.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w > MAX_SIDE
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h > MAX_SIDE)
            return $"Option --window value '{Shown(v)}' is too large (at most {MAX_SIDE}x{MAX_SIDE})";
        if (w < MIN_WIDTH || h < MIN_HEIGHT) return $"Option --window value '{Shown(v)}' is too small (at least {MIN_WIDTH}x{MIN_HEIGHT})";
        // Width and height are stored only after both have passed, so a refused value changes
        // neither.
        o.Width = w;
        o.Height = h;
        return null;
    }

    private static string? ParseScreenshot(LaunchOptions o, string v)
    {
        // Only the ending is checked, in any case; whether the path can be written shows when the
        // file is saved.
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"Option --screenshot writes a PNG: '{Shown(v)}' needs to end in .png";
        o.ScreenshotPath = v;
        return null;
    }

    private static string? ParseBoard(LaunchOptions o, string v)
    {
        if (v is not ("forest" or "winter")) return $"Malformed --board value '{Shown(v)}' (expected forest or winter)";
        o.Board = v;
        o.BoardGiven = true;
        return null;
    }

    private static string? ParseSignUp(LaunchOptions o, string v)
    {
        // Trimming serves only to refuse a blank name; the name is stored as typed.
        if (v.Trim().Length == 0 || v.Length > MAX_NAME || v.Any(char.IsControl)) return $"Malformed --sign-up value '{Shown(v)}' (expected a name of 1 to {MAX_NAME} printable characters)";
        o.PersonSignUp = v;
        return null;
    }

    private static string? OnlinePersonError(LaunchOptions o)
    {
        bool roomGiven = o.PersonHostRoom || o.PersonJoinRoom is not null;
        // Past this line a given --sign-up or room option implies --person, so the later checks
        // need not ask again.
        if ((o.PersonSignUp is not null || roomGiven) && o.PersonShots is null) return "Options --sign-up, --host-room and --join-room are ways for --person to play: they need --person DIR";
        if (o.PersonSignUp is not null && o.PersonTutorial) return "Option --sign-up plays online; it cannot be used with --tutorial";
        if (o.PersonHostRoom && o.PersonJoinRoom is not null) return "Options --host-room and --join-room exclude each other";
        if (o.PersonSignUp is null && roomGiven) return "Options --host-room and --join-room need --sign-up NAME";
        if (o.PersonSignUp is null && o.PersonLeaveAfterFirstMove) return "Option --leave-after-first-move is a way to play online: it needs --sign-up NAME";
        // With the two checks on the room options above, this leaves exactly one of --host-room
        // and --join-room whenever --sign-up is given.
        if (o.PersonSignUp is not null && !roomGiven) return "Option --sign-up needs --host-room or --join-room FILE";
        return null;
    }

    private static string? ReplayError(LaunchOptions o)
    {
        if (o.RecordDir is not null && o.Simulate is null) return "Option --record saves the records of --simulate: it needs --simulate N";
        if (o.Replay is null) return null;
        // Since --record needs --simulate, this also rules out --record together with --replay.
        if (o.Simulate is not null) return "Options --replay and --simulate exclude each other";
        return null;
    }

    private static string? ParseGameServer(LaunchOptions o, string v)
    {
        // The last colon is taken because an IPv6 address contains colons itself: "::1:7777"
        // splits into "::1" and "7777".
        int colon = v.LastIndexOf(':');
        string portText = colon > 0 ? v[(colon + 1)..] : "";
        // The order matters: digits only and at most five of them means int.Parse sees 99999 at
        // most and cannot throw. Host names such as "localhost" are refused, since only numeric
        // addresses parse.
        if (colon > 0 && System.Net.IPAddress.TryParse(v[..colon], out _) && IsWhole(portText) && portText.Length <= 5
            && int.Parse(portText, CultureInfo.InvariantCulture) is var port && NetworkLogic.IsPort(port))
        {
            o.GameServer = (v[..colon], port);
            return null;
        }
        return $"Malformed --game-server value '{Shown(v)}' (expected an address and a port from 1 to 65535, e.g. 127.0.0.1:7777)";
    }

    /// <summary>Seconds as a decimal ("0.1") or a fraction of whole numbers ("1/60"), within the frame-time range.</summary>
    private static string? ParseFrameTime(LaunchOptions o, string v)
    {
        // No sign, exponent or spaces are allowed, and the invariant culture keeps '.' as the
        // decimal point on every machine.
        const NumberStyles style = NumberStyles.AllowDecimalPoint;
        var inv = CultureInfo.InvariantCulture;
        int slash = v.IndexOf('/');
        // "1/60" gives about 0.0167. A zero divisor, a second slash or a leading slash falls
        // through to NaN, as does a decimal longer than 20 characters.
        double seconds = slash > 0 && IsWhole(v[..slash]) && IsWhole(v[(slash + 1)..])
            && double.TryParse(v[..slash], style, inv, out double a) && double.TryParse(v[(slash + 1)..], style, inv, out double b) && b > 0
                ? a / b
                : slash < 0 && v.Length is > 0 and <= 20 && double.TryParse(v, style, inv, out double d) ? d : double.NaN;
        // NaN needs its own test because its comparisons with both limits are false and would let
        // it through.
        if (double.IsNaN(seconds) || seconds < MIN_FRAME_TIME || seconds > MAX_FRAME_TIME)
            return $"Malformed --frame-time value '{Shown(v)}' (expected seconds from {MIN_FRAME_TIME} to {MAX_FRAME_TIME}, e.g. 0.1 or 1/60)";
        o.FrameTime = seconds;
        return null;
    }

    private static string? ParseSeed(LaunchOptions o, string v) => Whole(v, "--seed", int.MinValue, int.MaxValue, n => o.Seed = n);

    /// <summary>A whole number within [min, max]; a number beyond them is called too large or too small.</summary>
    private static string? Whole(string v, string name, int min, int max, Action<int> set)
    {
        // The minus is set aside only where negatives are in range, so "-5" is malformed for
        // --frames but fine for --seed. A lone "-" leaves no digits and is malformed.
        string digits = min < 0 && v.StartsWith('-') ? v[1..] : v;
        if (!IsWhole(digits)) return $"Malformed {name} value '{Shown(v)}' (expected a whole number from {min} to {max})";
        // A number too long even for long is pinned to the end its sign points to, so the range
        // checks below still call it too large or too small. Those checks also make the cast to
        // int lossless.
        if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)) n = v.StartsWith('-') ? long.MinValue : long.MaxValue;
        if (n > max) return $"Option {name} value '{Shown(v)}' is too large (at most {max})";
        if (n < min) return $"Option {name} value '{Shown(v)}' is too small (at least {min})";
        set((int)n);
        return null;
    }

    /// <summary>
    /// The length test is needed because All is true for an empty string. Only 0 to 9 count, not
    /// the digits of other scripts.
    /// </summary>
    private static bool IsWhole(string s) => s.Length > 0 && s.All(char.IsAsciiDigit);

    // What the user typed, quoted back on one short line: control characters shown as '?', long values cut.
    private static string Shown(string v)
    {
        var clean = new string(v.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        // A text of 60 characters stays whole; one of 61 becomes 57 plus three dots, 60 again.
        return clean.Length <= 60 ? clean : clean[..57] + "...";
    }
}

using System.Globalization;

namespace Thornvale;

/// <summary>Parses the command line against the table of options. A new option is one more row in
/// <see cref="Options"/> (and a property on <see cref="LaunchOptions"/>).</summary>
public static class LaunchOptionParser
{
    public static readonly List<LaunchOption> Options =
    [
        new("--scene", "NAME", "scene to start with (default \"Showcase\")", (o, v) => { o.Scene = v; return null; }),
        new("--window", "WxH", "window size in pixels (default 1280x720)", ParseWindow),
        new("--frames", "N", "quit after N frames", (o, v) => PositiveInt(v, "--frames", n => o.Frames = n)),
        new("--screenshot", "FILE", "write a PNG of the last frame (needs --frames)", (o, v) => { o.ScreenshotPath = v; return null; }),
        new("--fps", null, "print frame-time figures on exit", (o, _) => { o.Fps = true; return null; }),
        new("--headless", null, "no window: run the world for --frames frames", (o, _) => { o.Headless = true; return null; }),
        new("--log-stderr", null, "copy the log to standard error", (o, _) => { o.LogToStderr = true; return null; }),
        new("--autoplay", null, "the local participant is played by a bot too", (o, _) => { o.Autoplay = true; return null; }),
        new("--simulate", "N", "play N all-bot matches headless and print their results", (o, v) => PositiveInt(v, "--simulate", n => o.Simulate = n)),
        new("--board", "forest|winter", "board of --simulate (default forest)", ParseBoard),
        new("--seed", "S", "fix the random seed (with --simulate: the first match's seed, then S+1, ...)", ParseSeed),
        new("--person", "DIR", "play the local participant with scripted taps; screenshots of key moments go to DIR", (o, v) => { o.PersonShots = v; return null; }),
        new("--help", null, "show this list", (o, _) => { o.Help = true; return null; }),
    ];

    /// <summary>The options, or a one-line error naming what is wrong.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var result = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, value = "";
            bool inline = false;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--") && eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
                inline = true;
            }
            var option = Options.Find(o => o.Name == name);
            if (option is null) return (null, $"Unknown option: {arg}");
            if (option.ValueName is null)
            {
                if (inline) return (null, $"Option {name} takes no value");
            }
            else if (!inline)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--")) return (null, $"Option {name} needs a value ({option.ValueName})");
                value = args[++i];
            }
            if (option.Apply(result, value) is { } error) return (null, error);
        }
        if (result.ScreenshotPath is not null && result.Headless) return (null, "Option --screenshot needs a window; it cannot be used with --headless");
        if (result.ScreenshotPath is not null && result.Frames is null) return (null, "Option --screenshot needs --frames N (it captures the last frame)");
        return (result, null);
    }

    public static string Usage()
    {
        var lines = new List<string> { "Usage: Thornvale [options]" };
        foreach (var o in Options)
        {
            var head = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
            lines.Add($"  {head,-20} {o.Help}");
        }
        return string.Join(Environment.NewLine, lines);
    }

    private static string? ParseWindow(LaunchOptions o, string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && TryInt(parts[0], out int w) && TryInt(parts[1], out int h) && w >= 320 && h >= 240 && w <= 16384 && h <= 16384)
        {
            o.Width = w;
            o.Height = h;
            return null;
        }
        return $"Malformed --window value '{v}' (expected WxH of at least 320x240, e.g. 1280x720)";
    }

    private static string? ParseBoard(LaunchOptions o, string v)
    {
        if (v is not ("forest" or "winter")) return $"Malformed --board value '{v}' (expected forest or winter)";
        o.Board = v;
        return null;
    }

    private static string? ParseSeed(LaunchOptions o, string v)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) return $"Malformed --seed value '{v}' (expected a whole number)";
        o.Seed = seed;
        return null;
    }

    private static string? PositiveInt(string v, string name, Action<int> set)
    {
        if (!TryInt(v, out int n) || n < 1) return $"Malformed {name} value '{v}' (expected a whole number of at least 1)";
        set(n);
        return null;
    }

    private static bool TryInt(string s, out int n) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n);
}

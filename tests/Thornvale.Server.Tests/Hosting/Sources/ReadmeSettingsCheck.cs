namespace Thornvale.Server.Tests.Hosting.Sources;

/// <summary>Compares the README's table of server settings with the options classes: each problem is one line that
/// says what to write where. A row may name several settings of one section (`Gold:Win`, `Gold:Play`, or
/// `Security:LockoutNameFailures`, `LockoutAddressFailures`: a name without a section takes the row's first one)
/// with one default each, or one default for them all.</summary>
internal static class ReadmeSettingsCheck
{
    public const string FILE = "README.md";

    /// <summary>The header row that starts the table.</summary>
    public const string HEADER = "| Setting (under `Server:`) |";

    private const string TABLE = FILE + "'s settings table (the one headed \"" + HEADER + " Default | Meaning |\")";

    public static List<string> Problems(string readme, IReadOnlyList<SettingDefault> settings)
    {
        var problems = new List<string>();
        var lines = readme.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int header = lines.FindIndex(l => l.StartsWith(HEADER, StringComparison.Ordinal));
        if (header < 0)
        {
            problems.Add($"{FILE} has no settings table: add one under \"## The server\" headed \"{HEADER} Default | Meaning |\", a row for each setting");
            return problems;
        }

        var shown = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = header + 2; i < lines.Count && lines[i].StartsWith('|'); i++)
        {
            Row(lines[i], shown, problems);
        }

        var byKey = settings.ToDictionary(s => s.Key, StringComparer.Ordinal);
        var missing = settings.Where(s => !shown.ContainsKey(s.Key)).ToList();
        if (missing.Count > 0)
        {
            string rows = string.Concat(missing.Select(s => $"\n    | `{s.Key}` | `{s.Shown}` | (what it does) |"));
            problems.Add($"{TABLE} lacks {string.Join(", ", missing.Select(s => s.Key))}: add these rows (or name them in the row of their section, with their defaults in the same order):{rows}");
        }

        foreach (var (key, cell) in shown)
        {
            if (!byKey.TryGetValue(key, out var setting))
            {
                problems.Add($"{TABLE} names `{key}`, which no options class binds: remove it, or add the property to its options class");
            }
            else if (!setting.StandsForSomething && cell != "`" + setting.Shown + "`")
            {
                problems.Add($"{TABLE} shows {cell} as the default of `{key}`, but {setting.Owner} defaults to {setting.Shown}: write `{setting.Shown}`");
            }
        }

        return problems;
    }

    private static void Row(string line, Dictionary<string, string> shown, List<string> problems)
    {
        var cells = Cells(line);
        if (cells.Count < 2)
        {
            return;
        }

        var names = Items(cells[0]).Select(n => n.Trim('`')).ToList();
        var defaults = Items(cells[1]);
        string section = SettingDefault.Split(names[0]).Section;
        if (defaults.Count != names.Count && defaults.Count != 1)
        {
            problems.Add($"{TABLE}: the row of {cells[0]} shows {defaults.Count} defaults for {names.Count} settings: give one for each, in the same order");
            return;
        }

        for (int i = 0; i < names.Count; i++)
        {
            string key = names[i].Contains(':') || section.Length == 0 ? names[i] : section + ":" + names[i];
            shown[key] = defaults.Count == 1 ? defaults[0] : defaults[i];
        }
    }

    // The cells of a table row; "\|" is a bar inside a cell.
    private static List<string> Cells(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        for (int i = 1; i < line.Length; i++)
        {
            if (line[i] == '\\' && i + 1 < line.Length && line[i + 1] == '|')
            {
                cell.Append('|');
                i++;
            }
            else if (line[i] == '|')
            {
                cells.Add(cell.ToString().Trim());
                cell.Clear();
            }
            else
            {
                cell.Append(line[i]);
            }
        }

        return cells;
    }

    // A cell's comma-separated items; a comma between backticks is part of its item (`0,500`).
    private static List<string> Items(string cell)
    {
        var items = new List<string>();
        int start = 0;
        bool code = false;
        for (int i = 0; i <= cell.Length; i++)
        {
            if (i == cell.Length || cell[i] == ',' && !code)
            {
                items.Add(cell[start..i].Trim());
                start = i + 1;
            }
            else if (cell[i] == '`')
            {
                code = !code;
            }
        }

        return items;
    }
}

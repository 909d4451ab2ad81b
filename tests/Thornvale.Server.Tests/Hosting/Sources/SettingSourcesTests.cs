/*
 * Checks the repository's appsettings.json and README against SettingDefault.All(), then checks
 * the two checkers themselves. For the latter, JsonFrom and TableFrom build a correct file from
 * the same defaults, a test makes one edit to it, and the resulting problem must hold the expected
 * advice. A change to a default therefore also touches the rows below that quote it, such as 40
 * for Gold:Win.
 */
using System.Text.Json.Nodes;

namespace Thornvale.Server.Tests.Hosting.Sources;

/// <summary>The options classes are the one source of every server setting's default: appsettings.json and the
/// README's table show each setting, with that default. A new setting fails here until both show it, and the
/// failure says what to add where.</summary>
public sealed class SettingSourcesTests
{
    [Fact]
    public void Appsettings_json_holds_every_setting_with_its_options_class_default()
    {
        var problems = AppSettingsCheck.Problems(File.ReadAllText(RepoFiles.Of(AppSettingsCheck.FILE)), SettingDefault.All());
        // The problems are joined into the failure message, so one run shows everything there is
        // to correct.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_readme_table_shows_every_setting_with_its_options_class_default()
    {
        var problems = ReadmeSettingsCheck.Problems(File.ReadAllText(RepoFiles.Of(ReadmeSettingsCheck.FILE)), SettingDefault.All());
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Each row is a key, the raw JSON to write there and a part of the expected message. An empty
    /// value removes the key, and "Match" removes a whole section. Quotes inside the value matter:
    /// "30" in quotes is text and is refused where a number belongs.
    /// </summary>
    public static TheoryData<string, string, string> BrokenJson => new()
    {
        { "Match", "", "lacks Server:Match:FrameMilliseconds, Server:Match:Threads" },
        { "Match", "", "add \"Match\": { \"FrameMilliseconds\": 100," },
        { "Match", "", "\"MaxMatches\": 10000 } to the \"Server\" object (the defaults of MatchSettings)" },
        { "Gold:PerHouse", "", "lacks Server:Gold:PerHouse: add \"PerHouse\": 5 to \"Server\" > \"Gold\"" },
        { "LeaderboardSize", "", "lacks Server:LeaderboardSize: add \"LeaderboardSize\": 50 to the \"Server\" object" },
        { "Gold:Win", "25", "has Server:Gold:Win = 25, but GoldSettings.Win defaults to 40: write \"Win\": 40" },
        { "Gold:Win", "\"30\"", "has Server:Gold:Win = \"30\"" },
        { "Database:Provider", "\"PostgreSql\"", "but DatabaseSettings.Provider defaults to \"Sqlite\": write \"Provider\": \"Sqlite\"" },
        { "Social:Enabled", "false", "but RoleSettings.Enabled defaults to true" },
        { "Gold:Perhouse2", "5", "has Server:Gold:Perhouse2, which no options class binds" },
    };

    [Theory]
    [MemberData(nameof(BrokenJson))]
    public void A_json_file_that_lacks_a_setting_or_shows_another_value_is_told_what_to_write(string key, string value, string told)
    {
        var all = SettingDefault.All();
        var json = JsonFrom(all);
        var (section, name) = SettingDefault.Split(key);
        // Walks from "Server" down to the object holding the key. A key without a section, such as
        // LeaderboardSize, splits into no parts and stays at "Server" itself.
        var parent = section.Split(':', StringSplitOptions.RemoveEmptyEntries).Aggregate(json["Server"]!.AsObject(), (o, p) => o[p]!.AsObject());
        if (value.Length == 0)
        {
            parent.Remove(name);
        }
        else
        {
            parent[name] = JsonNode.Parse(value);
        }

        var problems = AppSettingsCheck.Problems(json.ToJsonString(), all);
        Assert.Contains(problems, p => p.Contains(told, StringComparison.Ordinal));
        // One edit must give one problem, even when it removes a whole section.
        Assert.Single(problems);
    }

    [Theory]
    [InlineData("| `Gold:PerHouse` | `5` |", "", "lacks Gold:PerHouse: add these rows (or name them in the row of their section, with their defaults in the same order):\n    | `Gold:PerHouse` | `5` | (what it does) |")]
    [InlineData("| `Match:Threads` | `1` |", "| `Match:Threads` | `2` |", "shows `2` as the default of `Match:Threads`, but MatchSettings.Threads defaults to 1: write `1`")]
    [InlineData("| `Match:Threads` | `1` |", "| `Match:Threads`, `Match:Threadz` | `1`, `2` |", "names `Match:Threadz`, which no options class binds")]
    [InlineData("| `Match:Threads` | `1` |", "| `Match:Threads`, `MaxThreads`, `Frames` | `1`, `2` |", "shows 2 defaults for 3 settings")]
    public void A_readme_table_that_lacks_a_setting_or_shows_another_default_is_told_what_to_write(string row, string instead, string told)
    {
        var all = SettingDefault.All();
        var table = TableFrom(all);
        // Replace does nothing when the row is not found, so this makes a changed default fail
        // here with a clear cause.
        Assert.Contains(row, table, StringComparison.Ordinal);
        // The rest of the row and its line break are replaced too, because a blank line left
        // behind would end the table for the checker.
        var problems = ReadmeSettingsCheck.Problems(table.Replace(row + " (what it does) |\n", instead.Length == 0 ? "" : instead + " (what it does) |\n", StringComparison.Ordinal), all);
        // Other problems may stand beside the expected one: a row with 2 defaults for 3 settings
        // is skipped, so Match:Threads is then reported as lacking too.
        Assert.Contains(problems, p => p.Contains(told, StringComparison.Ordinal));
    }

    [Fact]
    public void A_row_may_name_several_settings_of_a_section_and_an_empty_default_may_be_said_in_words()
    {
        // Only the two sections that the table below shows are kept, since any other setting would
        // be reported as lacking.
        var all = SettingDefault.All().Where(s => s.Key.StartsWith("Security:", StringComparison.Ordinal) || s.Key.StartsWith("Matchmaking:", StringComparison.Ordinal)).ToList();
        // The first name carries its section and the rest are bare, so the checker has to take
        // "Security" from the first.
        string security = string.Join(", ", all.Where(s => s.Section == "Security").Select((s, i) => i == 0 ? $"`{s.Key}`" : $"`{s.Name}`"));
        string securityDefaults = string.Join(", ", all.Where(s => s.Section == "Security").Select(s => $"`{s.Shown}`"));
        // The last row gives words for its defaults, which passes only for settings whose default
        // is empty text or 0. A new Matchmaking setting needs a place in these rows, while
        // Security settings are listed from the defaults.
        string table = $"{ReadmeSettingsCheck.HEADER} Default | Meaning |\n|---|---|---|\n| {security} | {securityDefaults} | log-in |\n"
            + "| `Matchmaking:QuickWaitSeconds`, `Matchmaking:DropGraceSeconds` | `30`, `30` | waits |\n"
            + "| `Matchmaking:StartRetrySeconds` | `5` | retries |\n"
            + "| `Matchmaking:Shared` | `false` | shared |\n"
            + "| `Matchmaking:GameAddress`, `Matchmaking:GamePort` | bind address, game port | where |\n";
        Assert.Empty(ReadmeSettingsCheck.Problems(table, all));
    }

    private static JsonObject JsonFrom(IReadOnlyList<SettingDefault> settings)
    {
        var server = new JsonObject();
        foreach (var s in settings)
        {
            // Creates each section object the first time a setting needs it and reuses it
            // afterwards.
            var parent = s.Section.Split(':', StringSplitOptions.RemoveEmptyEntries).Aggregate(server, (o, p) => (o[p] ??= new JsonObject()).AsObject());
            parent[s.Name] = JsonNode.Parse(s.Json);
        }

        return new JsonObject { ["Server"] = server };
    }

    /// <summary>
    /// Writes one row for each setting with its full key and a fixed last cell, the text that the
    /// row edits above search for.
    /// </summary>
    private static string TableFrom(IReadOnlyList<SettingDefault> settings) =>
        $"{ReadmeSettingsCheck.HEADER} Default | Meaning |\n|---|---|---|\n" + string.Concat(settings.Select(s => $"| `{s.Key}` | `{s.Shown}` | (what it does) |\n"));
}

/*
 * Flattens the "Server" object into colon-separated keys and compares them with the declared
 * settings in three passes: settings the file lacks, settings with another value, and keys that no
 * options class declares. Problems returns the messages in that order, and an empty list means the
 * file agrees. Values are compared by Same, which looks at the JSON kind as well as the text.
 */
using System.Text.Json;

namespace Thornvale.Server.Tests.Hosting.Sources;

/// <summary>Compares the "Server" section of appsettings.json with the options classes: each problem is one line
/// that says what to write where.</summary>
internal static class AppSettingsCheck
{
    public const string FILE = "src/Thornvale.Server/appsettings.json";

    public static List<string> Problems(string json, IReadOnlyList<SettingDefault> settings)
    {
        var problems = new List<string>();
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!doc.RootElement.TryGetProperty("Server", out var server) || server.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{FILE} has no \"Server\" object: add one holding every setting");
            return problems;
        }

        // Keys ignore case, so "gold:win" in the file counts as Gold:Win here and in the
        // unknown-key pass below.
        var found = new Dictionary<string, JsonElement>(StringComparer.OrdinalIgnoreCase);
        Flatten(server, "", found);
        // Missing settings are grouped by section, so a section that is absent altogether gives
        // one problem, not one for each setting.
        foreach (var group in settings.Where(s => !found.ContainsKey(s.Key)).GroupBy(s => s.Section))
        {
            string pairs = string.Join(", ", group.Select(s => $"\"{s.Name}\": {s.Json}"));
            // With no Match key in the file, the advice is to add a whole "Match" object to
            // "Server". If only Gold:PerHouse is missing, other Gold keys are found and the advice
            // is to add the pair to "Server" > "Gold".
            var (parent, name) = SettingDefault.Split(group.Key);
            // A section the file has no object for is added whole, to the object it belongs in.
            string add = group.Key.Length == 0 || found.Keys.Any(k => k.StartsWith(group.Key + ":", StringComparison.OrdinalIgnoreCase))
                ? $"{pairs} to {Where(group.Key)}"
                : $"\"{name}\": {{ {pairs} }} to {Where(parent)}";
            problems.Add($"{FILE} lacks {string.Join(", ", group.Select(s => "Server:" + s.Key))}: add {add} (the defaults of {group.First().Owner.Split('.')[0]})");
        }

        foreach (var setting in settings)
        {
            if (found.TryGetValue(setting.Key, out var value) && !Same(value, setting))
            {
                problems.Add($"{FILE} has Server:{setting.Key} = {value.GetRawText()}, but {setting.Owner} defaults to {setting.Json}: write \"{setting.Name}\": {setting.Json}");
            }
        }

        var known = settings.Select(s => s.Key).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var key in found.Keys.Where(k => !known.Contains(k)))
        {
            problems.Add($"{FILE} has Server:{key}, which no options class binds (the server refuses it at start): remove it, or add the property to its options class");
        }

        return problems;
    }

    private static string Where(string section) =>
        section.Length == 0 ? "the \"Server\" object" : "\"Server\" > " + string.Join(" > ", section.Split(':').Select(p => $"\"{p}\""));

    /// <summary>
    /// Objects are walked into and anything else, lists included, is stored as one value. An empty
    /// object stores nothing, so its section counts as absent.
    /// </summary>
    private static void Flatten(JsonElement obj, string prefix, Dictionary<string, JsonElement> into)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Object)
            {
                Flatten(p.Value, prefix + p.Name + ":", into);
            }
            else
            {
                into[prefix + p.Name] = p.Value;
            }
        }
    }

    // A number or boolean must be written as one, text as a string; an enum by its name.
    private static bool Same(JsonElement value, SettingDefault setting) => setting.Value switch
    {
        bool b => value.ValueKind == (b ? JsonValueKind.True : JsonValueKind.False),
        int or long or double or decimal => value.ValueKind == JsonValueKind.Number && value.GetRawText() == setting.Shown,
        string or Enum => value.ValueKind == JsonValueKind.String && string.Equals(value.GetString(), setting.Shown, StringComparison.Ordinal),
        _ => JsonSerializer.Serialize(value) == setting.Json,
    };
}

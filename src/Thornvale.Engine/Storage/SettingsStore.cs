using System.Text.Json;
using System.Text.Json.Nodes;

namespace Thornvale.Engine;

/// <summary>Stored integers and strings with defaults. Changes stay in memory until <see cref="Save"/>, which
/// writes atomically. A file that cannot be read is set aside as settings.json.bad and replaced by defaults.</summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool loaded;

    public SettingsStore(string path) => FilePath = path;

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        Load();
        return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        Load();
        return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        Load();
        strings.Remove(key);
        ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        Load();
        ints.Remove(key);
        strings[key] = value;
    }

    public bool HasKey(string key)
    {
        Load();
        return ints.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        Load();
        ints.Remove(key);
        strings.Remove(key);
    }

    public void DeleteAll()
    {
        Load();
        ints.Clear();
        strings.Clear();
    }

    public void Save()
    {
        Load();
        var obj = new JsonObject();
        foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v;
        foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v;
        try
        {
            StoragePaths.WriteAtomic(FilePath, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("not a JSON object");
            foreach (var (k, v) in node)
            {
                if (v is not JsonValue value) continue;
                if (value.TryGetValue<int>(out var i)) ints[k] = i;
                else if (value.TryGetValue<string>(out var s)) strings[k] = s;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            ints.Clear();
            strings.Clear();
            var bad = FilePath + ".bad";
            try
            {
                File.Move(FilePath, bad, overwrite: true);
            }
            catch (IOException) { }
            Log.Write($"Settings file {FilePath} was unreadable ({e.Message}); kept it as {bad} and started from defaults");
        }
    }
}

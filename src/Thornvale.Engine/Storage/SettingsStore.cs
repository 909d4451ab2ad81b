/*
 * Keeps settings in two in-memory maps, one for integers and one for strings, and turns them to
 * and from a single flat JSON object. Each public method calls Load first; the first such call
 * reads the file and later ones return at once. Load hands any failure to SetAside, which renames
 * the file away or, failing that, sets keepFile, after which Save refuses to write. A key sits in
 * at most one map, because each setter removes it from the other.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Thornvale.Engine;

/// <summary>Stored integers and strings with defaults. Changes stay in memory until <see cref="Save"/>, which
/// writes atomically. A file that cannot be read is set aside as settings.json.bad and replaced by defaults; one
/// that cannot even be set aside is never saved over, so nothing the player had is lost.</summary>
public sealed class SettingsStore
{
    /// <summary>Larger than any settings file the game writes by far; a larger one is read as corrupt.</summary>
    public const long MAX_FILE_BYTES = 1 << 20;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool loaded;
    private bool keepFile;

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
        // After SetString("a", "x"), SetInt("a", 5) drops the string, so GetString("a") gives its
        // default. Left in both maps, the old string would win in Save, which writes strings last.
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
        // Loading first keeps a later call from reading the old keys back in from the file.
        Load();
        ints.Clear();
        strings.Clear();
    }

    public void Save()
    {
        // Without this, a Save made before any other call would replace the stored settings with
        // an empty object.
        Load();
        if (keepFile)
        {
            Log.Write($"Settings were not saved: {FilePath} could not be read nor set aside, and is kept as it is");
            return;
        }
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
        // Set before the read, so a failed read also counts as loaded and is not tried again over
        // values set since.
        loaded = true;
        try
        {
            var kind = FileProbe.KindOf(FilePath, out long size);
            if (kind == FileKind.Missing) return;
            // Kind and size now describe the link's final target. A link whose target is gone
            // gives Missing here, fails the next check and is itself set aside.
            if (kind == FileKind.Link) kind = FileProbe.KindOf(Path.GetFullPath(ResolvedLink()), out size);
            if (kind != FileKind.Regular) throw new InvalidDataException("not a regular file");
            if (size > MAX_FILE_BYTES) throw new InvalidDataException($"{size} bytes, more than {MAX_FILE_BYTES}");
            Read(File.ReadAllText(FilePath));
        }
        catch (Exception e)
        {
            ints.Clear();
            strings.Clear();
            SetAside(Describe(e));
        }
    }

    private string ResolvedLink() => new FileInfo(FilePath).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? FilePath;

    private void Read(string text)
    {
        // Checked again on the text, as the file may have grown since its size was taken.
        if (text.Length > MAX_FILE_BYTES) throw new InvalidDataException($"more than {MAX_FILE_BYTES} characters");
        var node = JsonNode.Parse(text) as JsonObject
            ?? throw new JsonException("not a JSON object");
        foreach (var (k, v) in node)
        {
            if (v is not JsonValue value) continue;
            // 5 goes to ints and "5" to strings; 2.5, true or 3000000000 fit neither, are skipped,
            // and so are absent from the next Save.
            if (value.TryGetValue<int>(out var i)) ints[k] = i;
            else if (value.TryGetValue<string>(out var s)) strings[k] = s;
        }
    }

    private void SetAside(string reason)
    {
        var bad = FilePath + ".bad";
        try
        {
            // A link to a directory passes Directory.Exists but probes as Link, so File.Move
            // renames the link itself. An earlier .bad file is overwritten, while Directory.Move
            // fails if the name is taken, which leads to keepFile.
            if (Directory.Exists(FilePath) && FileProbe.KindOf(FilePath, out _) == FileKind.Directory) Directory.Move(FilePath, bad);
            else File.Move(FilePath, bad, overwrite: true);
            Log.Write($"Settings file {FilePath} was unreadable ({reason}); kept it as {bad} and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepFile = true;
            Log.Write($"Settings file {FilePath} was unreadable ({reason}) and could not be set aside ({e.GetType().Name}); started from defaults and will not save over it");
        }
    }

    // The kind of failure, never the file's text: JSON errors quote what follows the fault.
    private static string Describe(Exception e) => e switch
    {
        JsonException j => $"invalid JSON at line {j.LineNumber ?? 0}, byte {j.BytePositionInLine ?? 0}",
        ArgumentException => "a key that appears twice",
        InvalidDataException d => d.Message,
        UnauthorizedAccessException => "no permission to read it",
        _ => e.GetType().Name,
    };
}

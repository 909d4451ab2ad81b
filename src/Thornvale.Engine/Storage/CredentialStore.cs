using System.Text.Json;

namespace Thornvale.Engine;

/// <summary>Secrets (the account token) in their own file, readable only by the user (mode 600). Values are
/// never written to the log.</summary>
public sealed class CredentialStore
{
    private Dictionary<string, string>? values;

    public CredentialStore(string path) => FilePath = path;

    public string FilePath { get; }

    public string? Get(string key) => Values.TryGetValue(key, out var v) ? v : null;

    public void Set(string key, string value)
    {
        Values[key] = value;
        Write();
    }

    public void Delete(string key)
    {
        if (Values.Remove(key)) Write();
    }

    private Dictionary<string, string> Values
    {
        get
        {
            if (values is not null) return values;
            values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!File.Exists(FilePath)) return values;
            try
            {
                values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath)) ?? values;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Write($"Credential file {FilePath} was unreadable; starting without stored credentials");
            }
            return values;
        }
    }

    private void Write()
    {
        try
        {
            StoragePaths.WriteAtomic(FilePath, JsonSerializer.Serialize(Values), UnixFileMode.UserRead | UnixFileMode.UserWrite);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Credentials could not be saved to {FilePath}: {e.Message}");
        }
    }
}

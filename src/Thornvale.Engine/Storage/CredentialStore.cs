using System.Text.Json;

namespace Thornvale.Engine;

/// <summary>Secrets (the account token) in their own file, readable only by the user (mode 600), in a folder
/// only the user may change. Values are never written to the log.</summary>
public sealed class CredentialStore
{
    /// <summary>A token or two fit many times over; a larger file is not ours.</summary>
    public const long MAX_FILE_BYTES = 64 * 1024;

    private const UnixFileMode OTHERS_WRITE = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
    private const UnixFileMode OTHERS_ANY = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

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

    private Dictionary<string, string> Values => values ??= Read();

    private Dictionary<string, string> Read()
    {
        var empty = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var kind = FileProbe.KindOf(FilePath, out long size);
            if (kind == FileKind.Missing) return empty;
            if (kind != FileKind.Regular) return Refuse(kind == FileKind.Link ? "it is a link" : "it is not a regular file");
            if (size > MAX_FILE_BYTES) return Refuse($"it has {size} bytes");
            if (!FolderIsPrivate(Path.GetDirectoryName(Path.GetFullPath(FilePath))!)) return Refuse("its folder is writable by others");

            using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(fs.SafeFileHandle) & OTHERS_ANY) != 0)
            {
                // Only the owner may change the mode: a file we cannot tighten is not ours to trust.
                File.SetUnixFileMode(fs.SafeFileHandle, StoragePaths.PRIVATE_FILE);
                Log.Write($"Credential file {FilePath} was open to others; made it readable only by the user");
            }
            using var reader = new StreamReader(fs);
            return JsonSerializer.Deserialize<Dictionary<string, string>>(reader.ReadToEnd()) is { } stored
                ? new Dictionary<string, string>(stored, StringComparer.Ordinal)
                : empty;
        }
        catch (Exception e)
        {
            // The type only: a JSON error quotes the text after the fault, which is the token.
            return Refuse($"unreadable: {e.GetType().Name}");
        }

        Dictionary<string, string> Refuse(string why)
        {
            Log.Write($"Credential file {FilePath} was not used ({why}); starting without stored credentials");
            return empty;
        }
    }

    private void Write()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        try
        {
            StoragePaths.CreateFolder(dir);
            if (!FolderIsPrivate(dir))
            {
                Log.Write($"Credentials were not saved: the folder {dir} is writable by others and could not be made private");
                return;
            }
            StoragePaths.WriteAtomic(FilePath, JsonSerializer.Serialize(Values), StoragePaths.PRIVATE_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Credentials could not be saved to {FilePath}: {e.GetType().Name}");
        }
    }

    // Anyone who may write in the folder may swap the file: such a folder is made private, or refused.
    private static bool FolderIsPrivate(string dir)
    {
        if (OperatingSystem.IsWindows()) return true;
        var mode = File.GetUnixFileMode(dir);
        if ((mode & OTHERS_WRITE) == 0) return true;
        try
        {
            File.SetUnixFileMode(dir, mode & ~OTHERS_WRITE);
            Log.Write($"Credential folder {dir} was writable by others; made it writable only by the user");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

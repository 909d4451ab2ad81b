namespace Thornvale.Engine;

/// <summary>Where the game keeps its files: settings in the user's config folder, the log in the data folder.</summary>
public static class StoragePaths
{
    public static string ConfigDirectory
    {
        get
        {
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Thornvale");
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var root = string.IsNullOrEmpty(xdg) ? Path.Combine(Home, ".config") : xdg;
            return Path.Combine(root, "thornvale");
        }
    }

    public static string DataDirectory
    {
        get
        {
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Thornvale");
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = string.IsNullOrEmpty(xdg) ? Path.Combine(Home, ".local", "share") : xdg;
            return Path.Combine(root, "thornvale");
        }
    }

    /// <summary>Files the game can make again at any time (the user's cache folder): losing them costs only time.</summary>
    public static string CacheDirectory
    {
        get
        {
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Thornvale", "Cache");
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var root = string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(Home, ".cache") : xdg;
            return Path.Combine(root, "thornvale");
        }
    }

    /// <summary>
    /// A folder every game of this user on this machine sees, whatever its own config and data folders: the
    /// session's runtime folder where there is one (XDG_RUNTIME_DIR), else a folder of the user's own in the
    /// machine's temporary folder (<see cref="SharedTempFolder"/>), else the data folder.
    /// </summary>
    public static string RuntimeDirectory
    {
        get
        {
            if (OperatingSystem.IsWindows())
                return DataDirectory;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime))
                return Path.Combine(runtime, "thornvale");
            return SharedTempFolder(Path.GetTempPath(), Environment.UserName) ?? DataDirectory;
        }
    }

    /// <summary>
    /// The user's folder under <paramref name="tempRoot"/>, made private when missing; null when it cannot be one of
    /// the user's alone (a link, a file, open to others, not ours to enter), so nothing another user planted is used.
    /// Without it two games with profiles of their own and no session folder would each look in their own data
    /// folder and never find the other's server.
    /// </summary>
    public static string? SharedTempFolder(string tempRoot, string user)
    {
        var name = new string([.. user.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')]);
        if (OperatingSystem.IsWindows() || name.Length == 0 || !Path.IsPathRooted(tempRoot))
            return null;
        var dir = Path.Combine(tempRoot, "thornvale-" + name);
        try
        {
            if (!Directory.Exists(dir) && !File.Exists(dir))
                Directory.CreateDirectory(dir, PRIVATE_FOLDER);
            var info = new DirectoryInfo(dir);
            if (!info.Exists || info.LinkTarget is not null || info.UnixFileMode != PRIVATE_FOLDER)
                return null;
            // Entering it proves it is ours (or that we may read it as its owner would).
            _ = info.EnumerateFileSystemInfos().Take(1).Count();
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Only the user may read, write or enter.</summary>
    public const UnixFileMode PRIVATE_FOLDER = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Only the user may read or write.</summary>
    public const UnixFileMode PRIVATE_FILE = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the folder (and any missing parent) private to the user when it does not exist yet.</summary>
    public static void CreateFolder(string dir)
    {
        if (Directory.Exists(dir)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, PRIVATE_FOLDER);
    }

    /// <summary>
    /// Writes a file atomically: a temporary file beside it, then a rename over it. The temporary file has a
    /// random name and is created new, so nothing planted in the folder (a file, a link) is ever opened or
    /// followed; with <paramref name="mode"/> it gets that mode through its handle before the first byte.
    /// A rename replaces a link at the path itself rather than writing where it points.
    /// </summary>
    public static void WriteAtomic(string path, string contents, UnixFileMode? mode = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        CreateFolder(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Path.GetRandomFileName()}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
        bool created = false;
        try
        {
            using (var fs = new FileStream(tmp, options))
            {
                created = true;
                if (mode is { } wanted && !OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, wanted);
                using var w = new StreamWriter(fs);
                w.Write(contents);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            if (created) TryDelete(tmp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind: a name nobody will reuse.
        }
    }
}

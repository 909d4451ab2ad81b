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

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Writes a file atomically: a temporary file beside it, then a rename over it.</summary>
    public static void WriteAtomic(string path, string contents, UnixFileMode? mode = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        if (mode is { } m && !OperatingSystem.IsWindows())
        {
            using var fs = new FileStream(tmp, new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, UnixCreateMode = m });
            using var w = new StreamWriter(fs);
            w.Write(contents);
        }
        else File.WriteAllText(tmp, contents);
        File.Move(tmp, path, overwrite: true);
    }
}

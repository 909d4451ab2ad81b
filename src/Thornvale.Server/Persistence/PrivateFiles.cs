namespace Thornvale.Server.Persistence;

/// <summary>
/// Folders and files only the server's own user may read: the database holds every account's colour-code
/// and token hashes. Unix modes; on Windows the user's profile folders are private already.
/// </summary>
public static class PrivateFiles
{
    private const UnixFileMode FOLDER = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FILE = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Creates the folder as 0700, or takes group and others off one that exists, unless it is a shared
    /// folder (world-writable or sticky, as /tmp is) that is not the server's to change.
    /// </summary>
    public static void Folder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, FOLDER);
            return;
        }

        var mode = File.GetUnixFileMode(folder);
        if ((mode & (UnixFileMode.StickyBit | UnixFileMode.OtherWrite)) == 0 && mode != FOLDER)
        {
            File.SetUnixFileMode(folder, FOLDER);
        }
    }

    /// <summary>Creates an empty file as 0600 when there is none.</summary>
    public static void CreateFile(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path))
        {
            return;
        }

        try
        {
            using var created = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FILE });
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another node made it meanwhile.
        }
    }

    /// <summary>Makes each of the files that exist 0600.</summary>
    public static void Restrict(params string[] paths)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var path in paths.Where(File.Exists))
        {
            if (File.GetUnixFileMode(path) != FILE)
            {
                File.SetUnixFileMode(path, FILE);
            }
        }
    }
}

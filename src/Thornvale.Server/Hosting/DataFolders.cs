namespace Thornvale.Server.Hosting;

/// <summary>The server's own folder in the user's data folder ($XDG_DATA_HOME or ~/.local/share; %LOCALAPPDATA% on Windows).</summary>
public static class DataFolders
{
    public static string Default()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "thornvale", "server");
    }
}

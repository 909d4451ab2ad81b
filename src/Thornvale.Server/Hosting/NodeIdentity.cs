using Thornvale.Server.Persistence;

namespace Thornvale.Server.Hosting;

/// <summary>
/// This node's name among the nodes that share one database: a random id kept in the data folder, so that a restart
/// is the same node and another node (another data folder) is not. Matches are stored with the name of the game role
/// that runs them.
/// </summary>
public static class NodeIdentity
{
    public const string FILE_NAME = "node-id";

    public static string Of(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FILE_NAME);
        if (Read(path) is { } known)
            return known;
        PrivateFiles.Folder(dataFolder);
        PrivateFiles.CreateFile(path);
        // Two starts at once in one folder: the first id written is the one both keep.
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            if (file.Length == 0)
            {
                using var writer = new StreamWriter(file);
                writer.Write(Guid.NewGuid().ToString("N"));
            }
        }
        catch (IOException)
        {
            // The other start holds it: its id is read below.
        }

        return Read(path) ?? throw new ServerStartException("the node id in " + path + " cannot be read or written");
    }

    private static string? Read(string path)
    {
        try
        {
            string text = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
            return Guid.TryParseExact(text, "N", out var id) ? id.ToString("N") : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}

namespace Thornvale.TestSupport;

/// <summary>The repository the tests were built from, found from the test assembly's folder upwards.</summary>
public static class RepoFiles
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Thornvale.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Thornvale.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A file of the repository by its path from the root, written with '/'.</summary>
    public static string Of(string relative) => Path.Combine(Root(), relative.Replace('/', Path.DirectorySeparatorChar));
}

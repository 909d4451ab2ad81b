/*
 * Checks StoragePaths.SharedTempFolder against a real file system: which folder it makes for a
 * user name, when it accepts one that exists, and when it answers null. Each test works under a
 * fresh root, which Dispose deletes with all that was put in it.
 */
namespace Thornvale.Engine.Tests;

/// <summary>The folder games with profiles of their own meet in when the session has no runtime folder: one for the
/// user, private, and never a folder or link someone else could have laid there.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SharedTempFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("thornvale-tmp-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void Every_game_of_the_user_gets_the_same_private_folder_whatever_its_profile()
    {
        var first = StoragePaths.SharedTempFolder(root, "ann");
        Assert.NotNull(first);
        Assert.Equal(StoragePaths.PRIVATE_FOLDER, File.GetUnixFileMode(first));
        File.WriteAllText(Path.Combine(first, "note"), "x");
        // A second call must accept the folder that the first one made and leave its contents
        // alone.
        Assert.Equal(first, StoragePaths.SharedTempFolder(root, "ann"));
        Assert.True(File.Exists(Path.Combine(first, "note")));
        Assert.NotEqual(first, StoragePaths.SharedTempFolder(root, "bob"));
    }

    /// <summary>
    /// Each name needs its case in the switch below; without one nothing is planted and the call
    /// returns a new folder.
    /// </summary>
    public static TheoryData<string> Planted => ["open to others", "a link", "a file"];

    [Theory]
    [MemberData(nameof(Planted))]
    public void A_folder_laid_there_before_that_is_not_the_users_alone_is_not_used(string how)
    {
        var dir = Path.Combine(root, "thornvale-ann");
        switch (how)
        {
            case "open to others":
                Directory.CreateDirectory(dir, StoragePaths.PRIVATE_FOLDER | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
                // The mode given at creation is cut by the process's umask, which commonly removes
                // write for others, so it is set again.
                File.SetUnixFileMode(dir, StoragePaths.PRIVATE_FOLDER | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
                break;
            case "a link":
                // The target itself is private, so the link is the only ground for refusal.
                var target = Directory.CreateDirectory(Path.Combine(root, "elsewhere"), StoragePaths.PRIVATE_FOLDER);
                Directory.CreateSymbolicLink(dir, target.FullName);
                break;
            case "a file":
                File.WriteAllText(dir, "");
                break;
        }

        Assert.Null(StoragePaths.SharedTempFolder(root, "ann"));
    }

    /// <summary>
    /// Dots and slashes are dropped from the name: "a/../b" leaves "ab", while "../.." leaves
    /// nothing and gives null, as an empty name does.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("../..", null)]
    [InlineData("a/../b", "thornvale-ab")]
    public void A_user_name_makes_no_path_outside_the_folder(string user, string? expected)
    {
        var dir = StoragePaths.SharedTempFolder(root, user);
        Assert.Equal(expected is null ? null : Path.Combine(root, expected), dir);
    }
}

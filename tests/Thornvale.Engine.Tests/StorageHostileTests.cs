/*
 * Lays out awkward files in a temporary folder, runs a store on them in a separate process, and
 * judges by the exit code, the printed output and what is left on disk. A case calls
 * Unprivileged.Shell to prepare the folder, then Unprivileged.Probe to run a store command, and
 * then inspects the result from the test's own process. The folder belongs to one case and is
 * removed after it. Files laid outside that folder have to be deleted by the case itself.
 */
namespace Thornvale.Engine.Tests;

/// <summary>
/// Broken, huge, unreadable and planted files, met by the stores as a user without privileges would meet
/// them, each store in a process of its own: the game must start, on defaults, and lose nothing it could keep.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StorageHostileTests : IDisposable
{
    private readonly string dir = Reason is null ? Unprivileged.NewFolder() : "";

    private static string? Reason => Unprivileged.Reason;

    public void Dispose()
    {
        // A case may leave modes that block a plain delete, such as 500 on the folder, so removal
        // goes through the helper that resets them first.
        if (dir.Length > 0) Unprivileged.Remove(dir);
    }

    private string SettingsPath => Path.Combine(dir, "settings.json");

    private string CredentialsPath => Path.Combine(dir, "credentials.json");

    // Each lays a settings file that cannot be read, as the unprivileged user.
    public static TheoryData<string, string> UnreadableSettings => new()
    {
        { "a key twice", "printf '{\"music_vol\": 3, \"music_vol\": 4}' > settings.json" },
        { "no permission", "printf '{\"music_vol\": 3}' > settings.json && chmod 000 settings.json" },
        { "1.2 GB", "truncate -s 1200M settings.json" },
        { "a pipe", "mkfifo settings.json" },
        { "a folder", "mkdir settings.json" },
    };

    [UnprivilegedTheory]
    [MemberData(nameof(UnreadableSettings))]
    public void An_unreadable_settings_file_is_set_aside_and_the_game_starts_on_defaults(string what, string layout)
    {
        // The layouts use bare file names, so the change of folder must come first, and && stops
        // the script if it fails.
        Unprivileged.Shell($"cd '{dir}' && {layout}");

        var (exit, output) = Unprivileged.Probe("settings", SettingsPath);

        Assert.True(exit == 0, what + ": " + output);
        // Layouts that hold a volume hold 3 or 4, so a 5 can only be the default.
        Assert.Contains("music_vol=5", output);
        Assert.Contains("kept it as " + SettingsPath + ".bad", output);
        // File.Exists is false for a folder, so the kind is asked instead; whatever stood at the
        // path, pipe or folder, must now stand at the .bad path.
        Assert.NotEqual(FileKind.Missing, FileProbe.KindOf(SettingsPath + ".bad", out _));
        // No layout holds sfx_vol, so this 2 comes from the probe's own save: once the bad file is
        // out of the way, the old path is usable again.
        Assert.Equal(2, new SettingsStore(SettingsPath).GetInt("sfx_vol"));
    }

    [UnprivilegedFact]
    public void A_settings_file_that_can_be_neither_read_nor_set_aside_is_never_saved_over()
    {
        // The JSON breaks off inside a key. Mode 500 on the folder forbids renaming or creating
        // entries but does not protect the file's contents, so the store itself must hold back
        // from writing.
        Unprivileged.Shell($"cd '{dir}' && printf '{{\"music_vol\": 3, \"sfx' > settings.json && chmod 500 .");

        var (exit, output) = Unprivileged.Probe("settings", SettingsPath);

        // A save that is refused is reported in the output and does not end the process with an
        // error.
        Assert.True(exit == 0, output);
        Assert.Contains("music_vol=5", output);
        Assert.Contains("will not save over it", output);
        Assert.Contains("Settings were not saved", output);
        Assert.Equal("{\"music_vol\": 3, \"sfx", File.ReadAllText(SettingsPath));
        Assert.False(File.Exists(SettingsPath + ".bad"));
    }

    [UnprivilegedFact]
    public void A_folder_open_to_others_is_made_private_before_the_token_is_written()
    {
        // The user owns this folder, so the store is able to take the open modes away again.
        Unprivileged.Shell($"chmod 777 '{dir}'");

        var (exit, output) = Unprivileged.Probe("credentials-set", CredentialsPath, "tok-4711-secret");

        Assert.True(exit == 0, output);
        // Only the write bits of group and others are masked out and compared; their read bits are
        // not judged here.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(dir) & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        Assert.Equal(StoragePaths.PRIVATE_FILE, File.GetUnixFileMode(CredentialsPath));
        Assert.DoesNotContain("tok-4711", output);
        // The credential file is the sole entry, so no temporary file stays behind.
        Assert.Single(Directory.GetFileSystemEntries(dir));
    }

    [UnprivilegedFact]
    public void A_folder_others_may_write_and_the_user_cannot_change_gets_no_token()
    {
        if (!Unprivileged.AsRoot) return;  // only root can lay out a shared folder the user does not own
        string shared = Path.Combine(Path.GetTempPath(), "thornvale-shared-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(shared);
        File.SetUnixFileMode(shared, (UnixFileMode)0b1_111_111_111);  // 1777, like /tmp
        try
        {
            // Root made the folder, so the unprivileged user can create files in it but cannot
            // change its mode, and the store has to refuse.
            var (exit, output) = Unprivileged.Probe("credentials-set", Path.Combine(shared, "credentials.json"), "tok-4711-secret");

            Assert.True(exit == 0, output);
            Assert.Contains("Credentials were not saved: the folder " + shared + " is writable by others", output);
            Assert.Empty(Directory.GetFileSystemEntries(shared));
        }
        finally
        {
            Directory.Delete(shared, true);
        }
    }

    [UnprivilegedFact]
    public void An_existing_credential_file_open_to_others_is_tightened_when_read()
    {
        Unprivileged.Shell($"cd '{dir}' && printf '{{\"token\":\"tok-4711-secret\"}}' > credentials.json && chmod 644 credentials.json");

        // Only a read is asked for, so the change from 644 to private below happens without any
        // Set.
        var (exit, output) = Unprivileged.Probe("credentials-get", CredentialsPath);

        Assert.True(exit == 0, output);
        Assert.Contains("token=tok-4711-secret", output);
        Assert.Equal(StoragePaths.PRIVATE_FILE, File.GetUnixFileMode(CredentialsPath));
    }

    [UnprivilegedFact]
    public void A_link_planted_as_the_credential_file_is_neither_read_nor_written_through()
    {
        // Another user's file that the link points to, readable and writable by all.
        string other = Path.Combine(Path.GetTempPath(), "thornvale-other-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(other, "{\"token\":\"tok-planted\"}");
        // The mode is set explicitly because the umask would limit the one given at creation.
        File.SetUnixFileMode(other, (UnixFileMode)0b110_110_110);
        try
        {
            Unprivileged.Shell($"ln -s '{other}' '{CredentialsPath}'");

            var (_, read) = Unprivileged.Probe("credentials-get", CredentialsPath);
            // Set must replace the link with a regular file of its own; writing through the link
            // would change the other file.
            var (exit, written) = Unprivileged.Probe("credentials-set", CredentialsPath, "tok-4711-secret");

            Assert.Contains("token=none", read);
            Assert.Contains("it is a link", read);
            Assert.True(exit == 0, written);
            Assert.Equal("{\"token\":\"tok-planted\"}", File.ReadAllText(other));
            Assert.Equal(FileKind.Regular, FileProbe.KindOf(CredentialsPath, out _));
            Assert.Equal(StoragePaths.PRIVATE_FILE, File.GetUnixFileMode(CredentialsPath));
        }
        finally
        {
            // This file lies outside the case's folder, so Dispose would not remove it.
            File.Delete(other);
        }
    }
}

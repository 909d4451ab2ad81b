/*
 * Checks the settings, credential and log files in the test's own process, in a temporary folder
 * of the case's own. The constructor hooks a sink that collects log lines, and Dispose unhooks it
 * before it removes the folder. What was saved is read through a second store on the same path, so
 * the value must come from disk and not from the first store's memory.
 */
using Thornvale.Engine;

namespace Thornvale.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here. Cases that do not create the folder rely on the store to do so
    /// when it writes.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "thornvale-storage-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();
    private readonly Action<string> sink;

    public StorageTests()
    {
        sink = log.Add;
        Log.AddThreadSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    private string SettingsPath => Path.Combine(dir, "settings.json");

    [Fact]
    public void Settings_give_defaults_and_round_trip_only_after_save()
    {
        var s = new SettingsStore(SettingsPath);
        Assert.Equal(5, s.GetInt("music_vol", 5));
        Assert.Equal("You", s.GetString("player_name", "You"));
        s.SetInt("music_vol", 8);
        s.SetString("player_name", "Ива");
        // Setting a value changes memory only; the file first appears with Save.
        Assert.False(File.Exists(SettingsPath));
        s.Save();

        var again = new SettingsStore(SettingsPath);
        Assert.Equal(8, again.GetInt("music_vol", 5));
        Assert.Equal("Ива", again.GetString("player_name", "You"));
        Assert.True(again.HasKey("music_vol"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// The second row is valid JSON with an array at its root, so parsing without an error is not
    /// enough to accept a file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_settings_file_is_kept_aside_logged_once_and_replaced_by_defaults(string contents)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(SettingsPath, contents);
        var s = new SettingsStore(SettingsPath);
        Assert.Equal(5, s.GetInt("sfx_vol", 5));
        // The second read matters for the single log line below: the file is judged once, not at
        // each access.
        Assert.Equal(5, s.GetInt("music_vol", 5));
        Assert.Equal(contents, File.ReadAllText(SettingsPath + ".bad"));
        // The bad file is moved and not copied, which leaves the path free for the next Save.
        Assert.False(File.Exists(SettingsPath));
        Assert.Single(log, l => l.Contains("settings.json.bad"));

        s.SetInt("sfx_vol", 2);
        s.Save();
        Assert.Equal(2, new SettingsStore(SettingsPath).GetInt("sfx_vol"));
    }

    [Fact]
    public void Credentials_live_in_their_own_file_readable_only_by_the_user_and_never_in_the_log()
    {
        var path = Path.Combine(dir, "credentials.json");
        var c = new CredentialStore(path);
        Assert.Null(c.Get("token"));
        // Unlike the settings, credentials have no separate save: Set and Delete reach the file at
        // once, as the new stores below show.
        c.Set("token", "s3cret-token-value");
        Assert.Equal("s3cret-token-value", new CredentialStore(path).Get("token"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        c.Delete("token");
        Assert.Null(new CredentialStore(path).Get("token"));
        Assert.DoesNotContain(log, l => l.Contains("s3cret"));
    }

    [Fact]
    public void A_malformed_credential_file_is_logged_without_the_token_it_holds()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "credentials.json");
        // The literal breaks right beside the token, where an error text that quotes its input
        // could reveal it; the log line gives the exception's type instead.
        File.WriteAllText(path, "{\"token\":tru\"tok-5a5a5a5a\"}");
        Assert.Null(new CredentialStore(path).Get("token"));
        Assert.Contains(log, l => l.Contains("was not used (unreadable: JsonException)"));
        Assert.DoesNotContain(log, l => l.Contains("5a5a"));
    }

    [Fact]
    public void The_log_file_is_readable_only_by_the_user_even_when_it_was_not_before()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        var fresh = Path.Combine(dir, "fresh.log");
        var old = Path.Combine(dir, "old.log");
        File.WriteAllText(old, "earlier\n");
        // This is mode 644, so the sink must tighten a file that it did not create.
        File.SetUnixFileMode(old, (UnixFileMode)0b110_100_100);

        Log.FileSink(fresh)("one");
        Log.FileSink(old)("two");

        Assert.Equal(StoragePaths.PRIVATE_FILE, File.GetUnixFileMode(fresh));
        Assert.Equal(StoragePaths.PRIVATE_FILE, File.GetUnixFileMode(old));
        // Tightening the mode must keep the earlier text: the sink appends.
        Assert.StartsWith("earlier\n", File.ReadAllText(old));
    }
}

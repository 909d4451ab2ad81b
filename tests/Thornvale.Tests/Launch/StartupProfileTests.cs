/*
 * Covers the list file a start leaves in the cache folder, and the rule for which scene names may
 * have one. The first test runs the game three times on one cache: once to record the list, then
 * once for each of two damaged versions, which must neither stop the game nor survive the run. The
 * second asks StartupProfile.Accepts directly.
 */
using Thornvale.Tests.Support;

namespace Thornvale.Tests.Launch;

/// <summary>The list of methods a start compiled, kept in the cache folder for the next start of the scene.</summary>
public sealed class StartupProfileTests
{
    [DisplayFact]
    public void A_start_records_its_list_and_a_damaged_one_is_passed_over_and_recorded_anew()
    {
        // A fresh folder name, so the first start finds no list and has to record one.
        var cache = Path.Combine(Path.GetTempPath(), "thornvale-cache-" + Guid.NewGuid().ToString("N"));
        var list = Path.Combine(cache, "thornvale", "startup", "Showcase.jit");
        try
        {
            string[] args = ["--scene", "Showcase", "--window", "640x360", "--frames", "30"];
            using (var first = GameProcess.Start(args, cache: cache))
            {
                var run = first.Finish(120);
                Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StdErr}");
            }
            Assert.True(new FileInfo(list).Length > 1000, "no list was recorded");

            // One damaged list is a single byte, the other 300,000 bytes computed from their
            // index, so a failure can be repeated with the same content.
            foreach (var damaged in new[] { new byte[] { 0x78 }, Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7919 >> 3)).ToArray() })
            {
                File.WriteAllBytes(list, damaged);
                using var again = GameProcess.Start(args, cache: cache);
                var run = again.Finish(120);
                Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode} with a damaged list of {damaged.Length} bytes: {run.StdErr}");
                // Different bytes show that the run replaced the damaged list.
                Assert.NotEqual(damaged, File.ReadAllBytes(list));
            }
        }
        finally
        {
            if (Directory.Exists(cache)) Directory.Delete(cache, true);
        }
    }

    [Fact]
    public void Only_a_plain_scene_name_becomes_a_file_name()
    {
        var settings = new Thornvale.Engine.SettingsStore(Path.Combine(Path.GetTempPath(), "thornvale-settings-" + Guid.NewGuid().ToString("N") + ".json"));
        // Separators, dots and the empty name are refused, since the name becomes part of a path.
        foreach (var name in new[] { "../../escape", "a/b", "", "Menu.jit", "C:\\x" })
            Assert.False(StartupProfile.Accepts(name, settings), name);
        Assert.True(StartupProfile.Accepts("WinterLevel", settings));
        // Until here the file did not exist and the defaults applied. A new store then reads the
        // 0, which turns the profile off even for an accepted name.
        File.WriteAllText(settings.FilePath, "{\"startup_profile\": 0}");
        Assert.False(StartupProfile.Accepts("WinterLevel", new Thornvale.Engine.SettingsStore(settings.FilePath)));
        File.Delete(settings.FilePath);
    }
}

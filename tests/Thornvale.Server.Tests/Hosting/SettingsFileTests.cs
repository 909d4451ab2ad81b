/*
 * Puts damaged files on disk and checks how the start reports them. The first test rewrites one
 * settings file three times, as valid, malformed and too large, and creates the app from its
 * folder each time; the second hands the server a certificate file of random bytes. Both also
 * check that a secret placed in the settings stays out of the error.
 */
using Microsoft.Extensions.Logging;
using Thornvale.Server.Hosting;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Hosting;

/// <summary>The settings file and the certificate file, as they may be found on disk.</summary>
public sealed class SettingsFileTests
{
    [Fact]
    public async Task The_settings_file_is_read_and_a_broken_or_oversized_one_is_named_without_its_text()
    {
        string folder = Directory.CreateTempSubdirectory("thornvale-settings-").FullName;
        var (store, cleanup) = TestStore.NewSqlite();
        try
        {
            string file = Path.Combine(folder, SettingsFile.NAME);
            await File.WriteAllTextAsync(file, "{ \"Server\": { \"LeaderboardSize\": 7, \"DataFolder\": \"" + store.DataFolder + "\" } }");
            // The app is disposed at the end of this block, before the file is rewritten.
            await using (var app = await CreateAsync(folder))
            {
                Assert.Equal(7, app.Settings.LeaderboardSize);
            }

            await File.WriteAllTextAsync(file, "{\n  \"Server\": {\n    \"ConnectionKey\": \"hunter2\"\n    \"LeaderboardSize\": 7\n  }\n}");
            var broken = await Assert.ThrowsAsync<ServerSettingsException>(() => CreateAsync(folder));
            Assert.True(broken.Message.Contains("is not valid JSON (line 4)", StringComparison.Ordinal), broken.Message);
            Assert.DoesNotContain("hunter2", broken.Message, StringComparison.Ordinal);

            // 2 << 20 is 2,097,152 characters, twice the limit of 1 MiB. The JSON itself is well
            // formed, which leaves size as the reason for refusal.
            await File.WriteAllTextAsync(file, "{ \"Server\": { \"ConnectionKey\": \"" + new string('k', 2 << 20) + "\" } }");
            var huge = await Assert.ThrowsAsync<ServerSettingsException>(() => CreateAsync(folder));
            Assert.Contains("is larger than 1 MiB", huge.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            await cleanup();
        }
    }

    [Fact]
    public async Task A_garbage_certificate_stops_the_start_with_a_line_that_holds_no_password()
    {
        string folder = Directory.CreateTempSubdirectory("thornvale-cert-").FullName;
        try
        {
            string path = Path.Combine(folder, "broken.pfx");
            await File.WriteAllBytesAsync(path, System.Security.Cryptography.RandomNumberGenerator.GetBytes(3000));
            // ThrowsAny accepts any exception, so the exact type is checked separately below.
            var e = await Assert.ThrowsAnyAsync<Exception>(() => TestServer.StartAsync(settings: new Dictionary<string, string?>
            {
                ["Server:AddressFile:CertificatePath"] = path,
                ["Server:AddressFile:CertificatePassword"] = "pfx-secret",
            }));
            Assert.IsType<ServerStartException>(e);
            Assert.Contains("social-address file could not be served", e.Message, StringComparison.Ordinal);
            // ToString includes inner exceptions, so a password quoted deeper in the chain would
            // be caught too.
            Assert.DoesNotContain("pfx-secret", e.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// No arguments are passed, so the values under test come from the file in this folder.
    /// </summary>
    private static Task<ServerApp> CreateAsync(string folder) =>
        ServerApp.CreateAsync([], new ServerAppOptions { SettingsFolder = folder, Logging = b => b.ClearProviders() });
}

/*
 * Starts the server, or only its command line check, with chosen settings and looks at the
 * ServerSettingsException or the settings that come out. The refusal tests go through the private
 * CreateAsync, which lays the given keys over a temporary SQLite data folder and lets the
 * exception pass to the caller. The option test calls ServerCommandLine.Check directly and so
 * needs no store. The last test passes real arguments and reads the parsed values back from the
 * running app's Settings.
 */
using Thornvale.Server.Hosting;
using Microsoft.Extensions.Logging;
using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.Hosting;

/// <summary>Every bad setting stops the server with one line that names it, and never shows a secret.</summary>
public sealed class SettingsTests
{
    [Theory]
    [InlineData("Server:Social:Port", "70000", "Server:Social:Port")]
    [InlineData("Server:AddressFile:Port", "-1", "Server:AddressFile:Port")]
    [InlineData("Server:Game:Port", "eighty", "Server:Game:Port")]
    [InlineData("Server:BindAddress", "localhost", "Server:BindAddress")]
    [InlineData("Server:BindAddress", "0.0.0.0", "Server:AddressFile:CertificatePath")]
    [InlineData("Server:AddressFile:CertificatePath", "/no/such/file.pfx", "Server:AddressFile:CertificatePath")]
    [InlineData("Server:AddressFile:PublicAddress", "a b", "Server:AddressFile:PublicAddress")]
    [InlineData("Server:ConnectionKey", "", "Server:ConnectionKey")]
    [InlineData("Server:ConnectionKey", "key with\ttab", "Server:ConnectionKey")]
    [InlineData("Server:Database:Provider", "Oracle", "Server:Database:Provider")]
    [InlineData("Server:Database:Provider", "PostgreSql", "Server:Database:ConnectionString")]
    [InlineData("Server:Shop:PawnPrices", "0,-5", "Server:Shop:PawnPrices")]
    [InlineData("Server:Shop:BoardPrices", "", "Server:Shop:BoardPrices")]
    [InlineData("Server:Gold:Starting", "99999999999", "Server:Gold:Starting")]
    [InlineData("Server:Security:ColourCodeIterations", "0", "Server:Security:ColourCodeIterations")]
    [InlineData("Server:Limits:MaxMessageBytes", "8", "Server:Limits:MaxMessageBytes")]
    [InlineData("Server:Sociall:Port", "1", "Sociall")]
    [InlineData("Server:Cluster:Membership", "PostgreSql", "Server:Cluster:Membership")]
    [InlineData("Server:Cluster:Membership", "Redis", "Server:Cluster:Membership")]
    [InlineData("Server:Cluster:NodeAddress", "0.0.0.0", "Server:Cluster:NodeAddress")]
    [InlineData("Server:Cluster:NodeAddress", "node-1.example", "Server:Cluster:NodeAddress")]
    [InlineData("Server:Cluster:ClusterId", "<b>x</b>", "Server:Cluster:ClusterId")]
    [InlineData("Server:Cluster:SiloPort", "65536", "Server:Cluster:SiloPort")]
    [InlineData("Server:Cluster:ProbeTimeoutMilliseconds", "2147483647", "Server:Cluster:ProbeTimeoutMilliseconds")]
    public async Task A_bad_setting_is_refused_with_one_line_naming_it(string key, string value, string named)
    {
        // ThrowsAsync accepts this exact exception type only, so a failure of another kind, even a
        // derived one, fails the test.
        var e = await Assert.ThrowsAsync<ServerSettingsException>(() => CreateAsync(new() { [key] = value }));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public async Task Neither_the_connection_key_nor_the_connection_string_appears_in_an_error()
    {
        // The key is 77 characters long, 7 of prefix and 70 of filler, and must be refused for the
        // test to reach its check. Looking for the prefix alone also catches a message that quotes
        // just the start of the key.
        string key = "s3cret-" + new string('k', 70);
        var e = await Assert.ThrowsAsync<ServerSettingsException>(() => CreateAsync(new() { ["Server:ConnectionKey"] = key }));
        Assert.DoesNotContain("s3cret", e.Message, StringComparison.Ordinal);

        // PostgreSql without a connection string is refused for that reason, so one is given here,
        // and a peer limit of 0 is set beside it.
        var bad = await Assert.ThrowsAsync<ServerSettingsException>(() => CreateAsync(new()
        {
            ["Server:Database:Provider"] = "PostgreSql",
            ["Server:Database:ConnectionString"] = "Host=127.0.0.1;Password=hunter2",
            ["Server:Limits:MaxPeers"] = "0",
        }));
        Assert.DoesNotContain("hunter2", bad.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--bogus", "1" }, "--bogus")]
    [InlineData(new[] { "--social-port" }, "--social-port")]
    [InlineData(new[] { "--Server:Social:Port=1", "-x" }, "-x")]
    [InlineData(new[] { "--secret-hunter2-and-much-more-text-after-it-to-cut-off=1" }, "--secret-hunter2")]
    public void An_unknown_or_incomplete_option_is_named(string[] args, string named)
    {
        var e = Assert.Throws<ServerSettingsException>(() => ServerCommandLine.Check(args));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        // Only the last row holds this text: its message must show the start of the option but not
        // its tail.
        Assert.DoesNotContain("to-cut-off", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Short_switches_and_full_keys_set_their_settings_and_later_sources_replace_a_price_list_whole()
    {
        var (store, cleanup) = TestStore.NewSqlite();
        try
        {
            // Covers three ways to write an option: a switch with its value as the next argument,
            // a switch with "=", and a full key with "=". Port 0 lets the system pick a free port,
            // so parallel runs don't collide.
            await using var app = await ServerApp.CreateAsync(
                ["--social-port", "0", "--game-port", "0", "--http-port=0", "--data", store.DataFolder, "--Server:Shop:PawnPrices=0,7"],
                new ServerAppOptions { Logging = b => b.ClearProviders() });
            Assert.Equal((0, 0, store.DataFolder), (app.Settings.Social.Port, app.Settings.AddressFile.Port, app.Settings.ResolvedDataFolder));
            Assert.Equal([0, 7], app.Settings.Shop.Pawns);
            // No board prices were passed, so these come from the other sources, while the pawn
            // list above holds just the two numbers given.
            Assert.Equal([0, 300], app.Settings.Shop.Boards);
        }
        finally
        {
            await cleanup();
        }
    }

    private static async Task CreateAsync(Dictionary<string, string?> settings)
    {
        var (store, cleanup) = TestStore.NewSqlite();
        try
        {
            settings["Server:DataFolder"] = store.DataFolder;
            // When creation throws there is no app to dispose; when it succeeds, the app is
            // disposed at the end of the try block, before the cleanup runs.
            await using var app = await ServerApp.CreateAsync([], new ServerAppOptions { Settings = settings, Logging = b => b.ClearProviders() });
        }
        finally
        {
            if (Directory.Exists(store.DataFolder))
            {
                await cleanup();
            }
        }
    }
}

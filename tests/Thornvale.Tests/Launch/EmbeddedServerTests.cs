/*
 * Checks when EmbeddedServer.ForSettings hands back a server, and follows one such server from
 * creation to Stop. Both tests build their settings in a SettingsStore inside a temporary folder
 * that Dispose removes. The second goes through Begin, polls IsStarting and only then reads
 * SocialUrl, which is null until the start has ended.
 */
using Thornvale.Engine;
using Thornvale.Game.Networking;

namespace Thornvale.Tests.Launch;

/// <summary>The server the game runs for itself: left out for a deployment of its own, on loopback otherwise, gone with the game.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-embedded-").FullName;

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("https://social.example.org/qz_social.txt", null, false)]
    [InlineData("http://127.0.0.1:8080/qz_social.txt", null, false)]
    [InlineData(null, 0, false)]
    [InlineData(null, 1, true)]
    public void Runs_only_when_the_settings_name_no_social_address_of_their_own(string? url, int? setting, bool runs)
    {
        var stored = new SettingsStore(Path.Combine(folder, "settings.json"));
        if (url is not null) stored.SetString(NetworkSettings.SOCIAL_URL_KEY, url);
        if (setting is { } s) stored.SetInt(EmbeddedServer.SETTING, s);
        Assert.Equal(runs, EmbeddedServer.ForSettings(stored, Path.Combine(folder, "server")) is not null);
    }

    [Fact]
    public async Task Starts_on_loopback_with_its_database_in_the_data_folder_and_stops_with_the_game()
    {
        var stored = new SettingsStore(Path.Combine(folder, "settings.json"));
        stored.SetString(NetworkSettings.CONNECTION_KEY_KEY, "embedded-test-key");
        string data = Path.Combine(folder, "server");
        var server = EmbeddedServer.ForSettings(stored, data)!;
        Assert.True(server.IsStarting);
        Assert.Null(server.SocialUrl);

        server.Begin();
        // The start may still be running when Begin returns, so this polls up to 600 times 50 ms,
        // about 30 seconds; the assertion after it turns a timeout into a failure.
        for (int i = 0; i < 600 && server.IsStarting; i++) await Task.Delay(50);
        Assert.False(server.IsStarting);
        var url = new Uri(server.SocialUrl!);
        Assert.Equal("127.0.0.1", url.Host);
        Assert.True(NetworkSettings.IsAllowedSocialUrl(server.SocialUrl, out _));

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        string body = await http.GetStringAsync(url);
        Assert.Matches(@"^127\.0\.0\.1:\d+$", body);
        Assert.True(File.Exists(Path.Combine(data, "thornvale.db")));

        server.Stop();
        // The same client and address worked just before, so the exception comes from the server
        // being gone.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetStringAsync(url));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

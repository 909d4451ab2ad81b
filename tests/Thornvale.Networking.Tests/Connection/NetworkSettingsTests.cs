/*
 * Pins down which social URLs the settings accept and that the default addresses point to this
 * machine. The rules are called directly, without a client or server.
 */
using Thornvale.Game.Networking;

namespace Thornvale.Networking.Tests.Connection;

public sealed class NetworkSettingsTests
{
    [Theory]
    [InlineData("https://social.example.org/qz_social.txt", true)]
    [InlineData("http://127.0.0.1:8080/qz_social.txt", true)]
    [InlineData("http://127.4.5.6/qz_social.txt", true)]
    [InlineData("http://localhost/qz_social.txt", true)]
    [InlineData("http://[::1]:8080/qz_social.txt", true)]
    [InlineData("http://social.example.org/qz_social.txt", false)]
    [InlineData("http://192.168.1.4/qz_social.txt", false)]
    [InlineData("ftp://127.0.0.1/qz_social.txt", false)]
    [InlineData("qz_social.txt", false)]
    [InlineData("", false)]
    public void Only_https_leaves_this_machine(string url, bool allowed)
    {
        Assert.Equal(allowed, NetworkSettings.IsAllowedSocialUrl(url, out string? reason));
        // A reason must come with every refusal and be null on acceptance.
        Assert.Equal(allowed, reason is null);
    }

    [Fact]
    public void The_shipped_defaults_stay_on_loopback()
    {
        Assert.True(NetworkSettings.IsAllowedSocialUrl(NetworkSettings.DEFAULT_SOCIAL_URL, out _));
        Assert.StartsWith("http://127.0.0.1", NetworkSettings.DEFAULT_SOCIAL_URL, StringComparison.Ordinal);
        Assert.Equal("127.0.0.1", NetworkSettings.DEFAULT_SOCIAL_IP);
        Assert.StartsWith("127.", NetworkSettings.DEFAULT_DISCOVERY_IP, StringComparison.Ordinal);
        Assert.Equal(5000, NetworkSettings.DEFAULT_DISCOVERY_PORT);
    }
}

using System.Net;

namespace Thornvale.Game.Networking;

/// <summary>
/// Where the connection manager looks for its servers. Every address is a stored setting so that a
/// deployment changes it in its config; the defaults stay on this machine.
/// </summary>
public static class NetworkSettings
{
    /// <summary>Milliseconds between pings on either side: the round trip is learnt fast enough that a lost
    /// packet is sent again soon, instead of stalling every ordered message behind it for seconds.</summary>
    public const int PING_INTERVAL_MS = 250;

    /// <summary>A lost reliable packet is sent again after this many round trips (the library's default waits longer).</summary>
    public const float RESEND_RTT_MULTIPLIER = 1.2f;

    public const string SOCIAL_URL_KEY = "social_url";
    public const string SOCIAL_IP_KEY = "social_ip";
    public const string SOCIAL_PORT_KEY = "social_port";
    public const string CONNECTION_KEY_KEY = "connection_key";
    public const string DISCOVERY_IP_KEY = "discovery_ip";
    public const string DISCOVERY_PORT_KEY = "discovery_port";

    public const string DEFAULT_SOCIAL_URL = "http://127.0.0.1:8080/qz_social.txt";
    public const string DEFAULT_SOCIAL_IP = "127.0.0.1";
    public const int DEFAULT_SOCIAL_PORT = 1515;
    public const string DEFAULT_CONNECTION_KEY = "thornvale";
    public const string DEFAULT_DISCOVERY_IP = "127.255.255.255";
    public const int DEFAULT_DISCOVERY_PORT = 5000;

    /// <summary>
    /// The social-address file may only be fetched over HTTPS, except from this machine itself, where
    /// plain HTTP is harmless. Returns the reason when the URL is refused.
    /// </summary>
    public static bool IsAllowedSocialUrl(string? url, out string? reason)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "not an absolute URL: " + url;
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            reason = null;
            return true;
        }

        bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (uri.Scheme == Uri.UriSchemeHttp && loopback)
        {
            reason = null;
            return true;
        }

        reason = "only HTTPS is allowed beyond this machine: " + url;
        return false;
    }
}

/// <summary>A server started beside the game: whether it is still starting, and its social-address file once it runs.</summary>
public interface ILocalServer
{
    bool IsStarting { get; }

    /// <summary>The URL of its social-address file; null when it could not start.</summary>
    string? SocialUrl { get; }

    /// <summary>The server is another game's on this machine, found and played on instead of starting one.</summary>
    bool Shared => false;

    /// <summary>Asked when the connection to the server is lost: when it was another game's and that game has
    /// gone, this one starts a server of its own and says true, so a new lookup follows instead of reconnecting.</summary>
    bool TakeOverIfGone() => false;
}

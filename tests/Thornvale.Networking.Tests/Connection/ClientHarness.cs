using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Networking.Tests.Fakes;

namespace Thornvale.Networking.Tests.Connection;

/// <summary>
/// A headless world holding one connection manager, a fake server and a social-address endpoint, all on
/// 127.0.0.1. Frames advance game time by a chosen step while the sockets run for real; every wait is
/// bounded in both game time and wall-clock time.
/// </summary>
internal sealed class ClientHarness : HeadlessClient
{
    public const string KEY = "thornvale-test";
    public const string TOKEN = "tok-7f3a-secret";

    public ClientHarness(string? token = TOKEN, string key = KEY, Action<SettingsStore>? configure = null)
        : this(StartServer(), token, key, configure)
    {
    }

    private ClientHarness((FakeServer Server, SocialAddressEndpoint Social) ends, string? token, string key, Action<SettingsStore>? configure)
        : base(ends.Social.Url, key, token, seed: 7, configure, waitGameSeconds: 120)
    {
        Server = ends.Server;
        Social = ends.Social;
    }

    public FakeServer Server { get; }

    public SocialAddressEndpoint Social { get; }

    private static (FakeServer, SocialAddressEndpoint) StartServer()
    {
        var server = new FakeServer(KEY);
        server.ValidTokens.Add(TOKEN);
        server.Start();
        return (server, new SocialAddressEndpoint { Body = "127.0.0.1:" + server.Port });
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Social.Dispose();
            Server.Dispose();
        }

        base.Dispose(disposing);
    }
}

/*
 * Covers the look-up when the game has a local server, using a hand-driven ILocalServer given to
 * h.Net.LocalServer before the look-up starts. While it is starting the look-up waits; once it has
 * a SocialUrl that address is asked, and without one the stored address is used. When the
 * connected server goes away, the client asks the local server to take over and looks up again.
 */
using Thornvale.Game.Networking;

namespace Thornvale.Networking.Tests.Connection;

/// <summary>A server the game runs for itself: the lookup waits for it instead of failing, then asks it, not the stored address.</summary>
public sealed class LocalServerLookupTests
{
    /// <summary>
    /// The tests set its state directly; nothing changes by itself except in TakeOverIfGone.
    /// </summary>
    private sealed class Starting : ILocalServer
    {
        public bool IsStarting { get; set; } = true;

        public string? SocialUrl { get; set; }

        /// <summary>What the server becomes when the one played on has gone (null: it never goes).</summary>
        public string? Successor { get; set; }

        /// <summary>
        /// Works once per successor: the first call moves it into SocialUrl and clears it, so a
        /// second call returns false and leaves the address alone.
        /// </summary>
        public bool TakeOverIfGone()
        {
            if (Successor is null) return false;
            SocialUrl = Successor;
            Successor = null;
            return true;
        }
    }

    [Fact]
    public void When_the_server_played_on_goes_away_the_one_that_takes_over_is_looked_up_and_joined()
    {
        using var h = new ClientHarness();
        using var next = new Fakes.FakeServer(ClientHarness.KEY);
        // Without this the new server would refuse the token, and the final (true, true) could not
        // come.
        next.ValidTokens.Add(ClientHarness.TOKEN);
        next.Start();
        using var nextSocial = new Fakes.SocialAddressEndpoint { Body = "127.0.0.1:" + next.Port };
        var local = new Starting { IsStarting = false, SocialUrl = h.Social.Url, Successor = nextSocial.Url };
        h.Net.LocalServer = local;
        h.ConnectThroughLookup();
        Assert.Equal((true, true), h.Changes[^1]);
        h.Server.Dispose();
        Assert.True(h.Until(() => next.Received.Any(m => m.Type == Game.Networking.Models.MessageType.TokenAuth)), "the new server was not joined");
        Assert.True(h.Until(() => h.Changes[^1] == (true, true)));
        // Cleared only by TakeOverIfGone, so null proves that the client went through the
        // take-over.
        Assert.Null(local.Successor);
    }

    [Fact]
    public void The_lookup_waits_while_the_local_server_starts_then_connects_to_it()
    {
        // The stored address leads to nothing, so a look-up that did not wait would fail and leave
        // a (false, false) in Changes during the 20 seconds.
        using var h = new ClientHarness(configure: s => s.SetString(NetworkSettings.SOCIAL_URL_KEY, "http://127.0.0.1:1/never.txt"));
        var local = new Starting();
        h.Net.LocalServer = local;
        h.Net.FetchAndConnectSocial();
        h.Run(20);
        Assert.Empty(h.Changes);

        local.SocialUrl = h.Social.Url;
        local.IsStarting = false;
        Assert.True(h.Until(() => h.Changes.Count > 0));
        Assert.Equal((true, true), h.Changes[0]);
    }

    [Fact]
    public void A_local_server_that_could_not_start_leaves_the_stored_address()
    {
        using var h = new ClientHarness();
        h.Net.LocalServer = new Starting { IsStarting = false, SocialUrl = null };
        h.ConnectThroughLookup();
        Assert.Equal((true, true), h.Changes[^1]);
    }
}

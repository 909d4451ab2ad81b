/*
 * Sends 200 chat lines through a relay that drops and delays packets, and checks that both the
 * server and the client get them all, once and in order. The look-up is pointed at the relay's
 * port, so the connection and the login cross the bad link too. Only the wall clock limits the
 * wait, since game time is left unbounded.
 */
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Networking.Tests.Fakes;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Connection;

public sealed class LossyLinkTests
{
    private const int COUNT = 200;

    [Fact]
    public void Every_message_arrives_complete_and_in_order_through_a_lossy_slow_link()
    {
        using var h = new ClientHarness();
        using var relay = new LossyRelay(h.Server.Port, loss: 0.2, minDelayMs: 50, maxDelayMs: 100, seed: 11);
        h.Social.Body = "127.0.0.1:" + relay.Port;
        h.ConnectThroughLookup();
        Assert.Equal([(true, true)], h.Changes);

        var sent = Enumerable.Range(0, COUNT).Select(i => "line " + i.ToString("D3") + " " + new string('z', i % 40)).ToList();
        foreach (string line in sent)
        {
            h.Net.SendToServer(new ParsedMessage(MessageType.Chat, line));
        }

        // The fake server answers every chat line with a ChatVM, so the same count flows back.
        Assert.True(h.Until(() => h.Messages.Count == COUNT, gameSeconds: float.MaxValue, wallSeconds: 50), "only " + h.Messages.Count + " arrived");

        Assert.Equal(sent, h.Server.Received.Where(m => m.Type == MessageType.Chat).Select(m => m.Content));
        var echoed = h.Messages.Select(m => WireJson.TryRead<ChatVM>(m.Content, out var chat, out _) ? chat!.Message : null);
        Assert.Equal(sent, echoed);
        // Without a dropped packet the test would prove nothing about loss.
        Assert.True(relay.Dropped > 0, "the relay dropped nothing");
        Assert.Equal([(true, true)], h.Changes);
    }
}

using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Social;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Transport;

/// <summary>Messages larger than a request may be, sent in fragments by a client that is not the game.</summary>
public sealed class FragmentLimitTests
{
    [Theory]
    [InlineData(5_000, false)]
    [InlineData(1 << 20, true)]
    public async Task An_oversized_message_is_dropped_and_one_that_needs_more_fragments_than_a_request_is_refused_before_it_is_gathered(int bytes, bool refusedBeforehand)
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:Limits:MaxMessageBytes"] = "4096" });
        using var sender = new RawPeer();
        Assert.True(sender.Connect(server.SocialPort, TestServer.KEY));
        sender.SendPayload(PayloadFraming.Frame("0<$>" + new string('a', bytes)));

        if (refusedBeforehand)
        {
            // Its first piece is refused; the rest never get as far as the library, nor does the whole.
            Assert.True(RawPeer.Wait(() => !sender.Connected, 10), "the sender is still connected: " + string.Join("\n", server.Log.Lines.TakeLast(8)));
            Assert.True(server.Log.Has("refused a fragment of a message in "), string.Join('\n', server.Log.Lines.TakeLast(10)));
            Assert.True(server.Log.Has("it sent a message in "));
            Assert.DoesNotContain(server.Log.Lines, l => l.Contains("dropped", StringComparison.Ordinal) && l.Contains("larger than", StringComparison.Ordinal));
        }
        else
        {
            // Within what a request's fragments may carry: gathered, then dropped for its size; the sender goes on.
            string? reply = sender.Ask(MessageType.SignUp, "Al");
            Assert.Equal(AccountNameRules.TOO_SHORT, WireJson.TryRead<StatusResponse>(reply, out var status, out _) ? status!.Message : reply);
            Assert.Contains(server.Log.Lines, l => l.Contains("dropped", StringComparison.Ordinal) && l.Contains("larger than 4096 bytes", StringComparison.Ordinal));
            Assert.True(sender.Connected);
        }

        using var other = new RawPeer();
        Assert.True(other.Connect(server.SocialPort, TestServer.KEY));
        Assert.NotNull(other.Ask(MessageType.SignUp, "Al"));
    }
}

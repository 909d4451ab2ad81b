/*
 * Floods the server with forty sign-ups whose password hashing is made slow, and checks that a
 * signed-in player's cheap requests are still answered meanwhile. The wave goes straight into the
 * listener through recording links, while the player uses a real connection. The hashing queue's
 * Admitted count is read before and after the player's requests to show that they overlapped the
 * hashing.
 */
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Social;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>A wave of sign-ups, each inside its address's allowance: the hashing queue is bounded and cheap requests go on.</summary>
public sealed class SignUpWaveTests
{
    [Fact]
    public async Task Cheap_requests_are_answered_during_a_sign_up_wave_and_sign_ups_beyond_the_queue_are_told_busy()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            // Slow hashes on two threads with room for four more waiting: the wave lasts seconds.
            ["Server:Security:ColourCodeIterations"] = "1500000",
            ["Server:Security:HashingThreads"] = "2",
            ["Server:Security:HashingQueue"] = "4",
        });
        // Signed up before the wave, so this account's own hash does not compete with it.
        using var player = GameClient.SignedUp(server, "Calm");
        var hashing = server.App.Social!.Handlers.Hashing;
        var listener = server.App.Social.Listener;
        var wave = Enumerable.Range(0, 40).Select(i =>
        {
            var link = new RecordingLink();
            return (Link: link, Session: listener.Attach(60_000 + i, "10.7.0." + i, link));
        }).ToList();
        foreach (var (link, session) in wave)
        {
            listener.Receive(session, RecordingLink.Frame(MessageType.SignUp, "Wave" + session.Id));
        }

        // Whilst the hashes run, the player's cheap requests are answered.
        Assert.True(RawPeer.Wait(() => hashing.Admitted > 0, 10));
        for (int i = 0; i < 5; i++)
        {
            Assert.NotNull(player.Ask<PricesVM>(MessageType.GetPrices, "").BoardPrices);
            Assert.NotNull(player.Ask<RankVM>(MessageType.Leaderboard, "").YourRank);
        }

        // Hashes still admitted at this point prove that the answers came during the wave and not
        // after it.
        Assert.True(hashing.Admitted > 0, "the wave was over before the player's requests were answered");
        // Exactly one reply for each sign-up, whether made or refused: none may be dropped.
        Assert.True(RawPeer.Wait(() => wave.All(w => w.Link.Of(MessageType.SignUp).Count == 1), 120));
        var answers = wave.Select(w => WireJson.TryRead<StatusResponse>(w.Link.Of(MessageType.SignUp)[0], out var r) ? r! : null).ToList();
        int busy = answers.Count(a => a is { OK: false, Message: SocialHandlers.BUSY });
        int made = answers.Count(a => a is { OK: true });
        Assert.Equal(40, busy + made);
        // Two hashes running and four waiting admit at least 6. A few more get in if places come
        // free while the forty are still being handed over, hence the margin up to 12.
        Assert.InRange(made, 6, 12);
        Assert.True(server.Log.Has("too many colour codes waiting to be hashed"));
    }
}

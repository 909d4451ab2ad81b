/*
 * Tests the limit on wrong room passwords that counts for the server as a whole, as opposed to the
 * limits on one account or address. Ten guessers are attached straight to the listener through
 * recording links, which lets each have an address of its own, while the hosts and the late friend
 * are ordinary clients. With the allowance set to 3 per open room, the test first uses it up, then
 * shows the right password refused, and finally moves the clock past the window.
 */
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Matchmaking;

/// <summary>Room passwords guessed by many accounts from many addresses, each inside its own limits.</summary>
public sealed class RoomGuessTests
{
    [Fact]
    public async Task The_server_takes_a_few_wrong_room_passwords_per_open_room_then_refuses_every_join_unchecked_until_the_window_moves()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Match:Threads"] = "0",
            ["Server:Limits:CostlyPerMinute"] = "100",
            ["Server:Security:RoomGuessesPerRoom"] = "3",
        });
        using var first = await Lobbyist.SignUpAsync(server, "HostA");
        using var second = await Lobbyist.SignUpAsync(server, "HostB");
        first.Find(host: true);
        string password = first.AwaitState(1).Password!;
        second.Find(host: true);
        string other = second.AwaitState(1).Password!;
        // Three candidates against two passwords leave at least one that opens neither room.
        string wrong = new[] { "1b1b1b1b", "2r2r2r2r", "3g3g3g3g" }.First(p => p != password && p != other);

        // Ten guessers, each an account and an address of its own, one wrong guess each: two rooms take six.
        var listener = server.App.Social!.Listener;
        var guessers = new List<RecordingLink>();
        for (int i = 0; i < 10; i++)
        {
            var (_, token, _) = await ServerSeed.SignUpAsync(server, "Guess" + i);
            var link = new RecordingLink();
            var session = listener.Attach(70_000 + i, "10.6.0." + i, link);
            listener.Receive(session, RecordingLink.Frame(MessageType.TokenAuth, token));
            listener.Receive(session, RecordingLink.Frame(MessageType.FindGame, WireJson.Write(new MatchRequest { Password = wrong })));
            // Each refusal is awaited before the next guesser begins, so the guesses are counted
            // one after another.
            Assert.True(RawPeer.Wait(() => link.Of(MessageType.RoomPasswordNotMatch).Count == 1, 10));
            guessers.Add(link);
        }

        // The guessers all see the same refusal, so the log is what tells them apart: guesses 1 to
        // 6 were checked, and 7 to 10 met the limit, giving four lines.
        Assert.Equal(4, server.Log.Lines.Count(l => l.Contains("too many wrong room passwords from the server", StringComparison.Ordinal)));

        // Even the right password is refused now, unchecked, until the window has moved on.
        using var friend = await Lobbyist.SignUpAsync(server, "Friend");
        friend.Find(password: password);
        friend.AwaitKind(MessageType.RoomPasswordNotMatch);
        // Moving on by the whole window lets the earlier guesses fall out of the count.
        server.Clock.Advance(TimeSpan.FromMinutes(server.App.Settings.Security.LockoutWindowMinutes));
        friend.Find(password: password);
        Assert.Equal(["HostA", "Friend"], friend.AwaitState(2).Players!.Select(p => p.Name));
    }
}

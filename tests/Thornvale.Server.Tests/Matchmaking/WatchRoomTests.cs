using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Matchmaking;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Matchmaking;

/// <summary>Asking to watch on the social role: a friend room's running match by its password (a wrong password is a
/// wrong room password, held back by the same limit), or one's own running match by its id.</summary>
public sealed class WatchRoomTests
{
    private static WatchTicketVM Ask(Lobbyist who, WatchRequestVM request) =>
        who.Client.Ask<WatchTicketVM>(MessageType.WatchMatch, WireJson.Write(request));

    [Fact]
    public async Task The_rooms_password_opens_its_running_match_to_a_watcher_and_wrong_guesses_count_against_the_room_limit()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Match:Threads"] = "0",
            ["Server:Security:RoomGuessesPerRoom"] = "2",
        });
        using var host = await Lobbyist.SignUpAsync(server, "RoomHost");
        using var guesser = await Lobbyist.SignUpAsync(server, "Guesser");
        using var friend = await Lobbyist.SignUpAsync(server, "Friend");
        host.Find(host: true);
        string password = host.AwaitState(1).Password!;

        // Before the match starts the right password opens nothing to watch, and is no wrong guess.
        Assert.Equal(Matchmaker.NO_MATCH_TO_WATCH, Ask(friend, new WatchRequestVM { Password = password }).Message);
        host.Client.Send(MessageType.AddBotToFriendGame, "True");
        host.Client.Send(MessageType.AddBotToFriendGame, "True");
        host.AwaitState(3, start: true);
        var match = Assert.Single(server.App.Game!.Matches.Matches);

        string wrong = new[] { "1b1b1b1b", "2r2r2r2r", "3g3g3g3g" }.First(p => p != password);
        Assert.Equal(Matchmaker.NO_MATCH_TO_WATCH, Ask(guesser, new WatchRequestVM { Password = wrong }).Message);
        Assert.Equal(Matchmaker.NO_MATCH_TO_WATCH, Ask(guesser, new WatchRequestVM { Password = wrong + "x" }).Message);
        // The server took its share of wrong passwords for the one room it has: even the right one waits now.
        Assert.Equal(Matchmaker.TOO_MANY_GUESSES, Ask(guesser, new WatchRequestVM { Password = password }).Message);
        Assert.Equal(Matchmaker.TOO_MANY_GUESSES, Ask(friend, new WatchRequestVM { Password = password }).Message);
        server.Clock.Advance(TimeSpan.FromMinutes(11));

        var ticket = Ask(friend, new WatchRequestVM { Password = password });
        Assert.True(ticket.OK, ticket.Message);
        Assert.Equal(server.App.Game.Port, ticket.GSPort);
        Assert.Equal(match.Board, ticket.Board);
        Assert.False(server.Log.Has(password));

        // Hostile or empty requests are dropped; the peer stays.
        foreach (string hostile in new[] { "", "null", "{}", "{\"Match\":\"../x\"}", "{\"Match\":12}", "<b>", new string('{', 3000) })
            Assert.True(friend.Client.GetsNoReply(MessageType.WatchMatch, hostile), hostile);
        Assert.True(friend.Client.Net.IsConnected);
    }

    [Fact]
    public async Task A_player_watches_their_own_running_match_by_its_id_and_nobody_else_does()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:Match:Threads"] = "0" });
        using var host = await Lobbyist.SignUpAsync(server, "OwnHost");
        using var stranger = await Lobbyist.SignUpAsync(server, "Stranger");
        host.Find(host: true);
        host.AwaitState(1);
        host.Client.Send(MessageType.AddBotToFriendGame, "True");
        host.Client.Send(MessageType.AddBotToFriendGame, "True");
        host.AwaitState(3, start: true);
        string id = Assert.Single(server.App.Game!.Matches.Matches).Id.ToString("N");

        Assert.Equal(Matchmaker.NOT_YOUR_MATCH, Ask(stranger, new WatchRequestVM { Match = id }).Message);
        Assert.Equal(Matchmaker.NOT_YOUR_MATCH, Ask(host, new WatchRequestVM { Match = Guid.NewGuid().ToString("N") }).Message);
        Assert.True(Ask(host, new WatchRequestVM { Match = id }).OK);
    }
}

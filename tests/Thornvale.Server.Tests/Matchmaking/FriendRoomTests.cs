/*
 * Plays friend rooms through several signed-up clients and checks both what each client is told
 * and what the server holds. A test opens a room with Find(host: true), takes the password from
 * the first lobby state, and lets others join by sending that password back. The waits between
 * requests matter: AwaitState looks for a state newer than the last one it returned, so each step
 * has to be awaited before the next one is judged. Server-side checks read Matchmaking, the
 * running matches, the account store and the log.
 */
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Security;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Matchmaking;

/// <summary>Friend rooms against the real server over 127.0.0.1: passwords, joining, the host's bots, the start.</summary>
public sealed class FriendRoomTests
{
    private static Task<TestServer> StartAsync() => TestServer.StartAsync(settings: new Dictionary<string, string?>
    {
        ["Server:Match:Threads"] = "0",
        ["Server:Limits:CostlyPerMinute"] = "100",
    });

    [Fact]
    public async Task A_host_opens_a_room_a_friend_joins_by_its_password_only_the_host_adds_and_removes_bots_and_a_full_room_starts_free()
    {
        await using var server = await StartAsync();
        using var host = await Lobbyist.SignUpAsync(server, "Hana");
        using var friend = await Lobbyist.SignUpAsync(server, "Fred");
        using var other = await Lobbyist.SignUpAsync(server, "Olga");

        host.Find(host: true);
        var room = host.AwaitState(1);
        string password = room.Password!;
        Assert.True(ColourCodes.IsWellFormed(password), password);

        // A second room gets a password of its own.
        other.Find(host: true);
        Assert.NotEqual(password, other.AwaitState(1).Password);

        // A well-formed guess that is sure to be wrong: the second code is used if the room
        // happened to get the first.
        string wrong = password == "1b1b1b1b" ? "2r2r2r2r" : "1b1b1b1b";
        friend.Find(password: wrong);
        friend.AwaitKind(MessageType.RoomPasswordNotMatch);
        // States holds the FindGame messages received, so a wrong guess must bring no lobby state
        // at all, just the refusal.
        Assert.Empty(friend.States);

        // The friend asks for board 1 but lands on the room's board 0, so with a password the room
        // decides the board.
        friend.Find(board: 1, password: password);
        var joined = friend.AwaitState(2);
        Assert.Equal(["Hana", "Fred"], joined.Players!.Select(p => p.Name));
        Assert.Equal((0, password), (joined.Board, joined.Password));
        // Takes in the host's own news of the join. Without this wait it could arrive after the
        // count below and look like an effect of the friend's requests.
        host.AwaitState(2);

        // The friend's bot requests change nothing: the host sees no new state.
        int hostStates = host.States.Count;
        Assert.True(friend.Client.GetsNoReply(MessageType.AddBotToFriendGame, "True"));
        Assert.True(friend.Client.GetsNoReply(MessageType.AddBotToFriendGame, "False"));
        Assert.Equal(hostStates, host.States.Count);

        // There is no bot to remove yet: the host still gets a fresh state, and it must show both
        // players in place.
        host.Client.Send(MessageType.AddBotToFriendGame, "False");
        host.AwaitState(2);
        // The bot takes the third and last seat, which starts the match without a further request.
        host.Client.Send(MessageType.AddBotToFriendGame, "True");
        var start = friend.AwaitState(3, start: true);
        Assert.Equal((0, server.App.Game!.Port), (start.Board, start.GSPort));
        Assert.StartsWith("Bot ", start.Players![2].Name, StringComparison.Ordinal);
        host.AwaitState(3, start: true);

        var match = Assert.Single(server.App.Game.Matches.Matches);
        // A bot's seat has no account, hence the null in third place.
        Assert.Equal([host.Id, friend.Id, null], match.Seats.Select(s => s.AccountId));
        Assert.False(match.QuickGame);
        foreach (var p in new[] { host, friend })
            Assert.Equal(50, (await server.Store.FindAccountByIdAsync(p.Id))!.Gold);

        // The started room is no longer open: its password finds nothing.
        Assert.Equal(1, server.App.Social!.Matchmaking.OpenRooms);
        // The open room counted above was Olga's. Ask waits for the answer, so her room is gone
        // before the late guess is made.
        other.Client.Ask(MessageType.LeaveGame, "");
        using var late = await Lobbyist.SignUpAsync(server, "Late");
        late.Find(password: password);
        late.AwaitKind(MessageType.RoomPasswordNotMatch);
        Assert.False(server.Log.Has(password));
    }

    [Fact]
    public async Task The_host_removes_bots_and_a_room_whose_host_leaves_closes_with_its_guests_out()
    {
        await using var server = await StartAsync();
        using var host = await Lobbyist.SignUpAsync(server, "Hana");
        using var friend = await Lobbyist.SignUpAsync(server, "Fred");
        host.Find(host: true, board: 0);
        string password = host.AwaitState(1).Password!;
        host.Client.Send(MessageType.AddBotToFriendGame, "True");
        Assert.StartsWith("Bot ", host.AwaitState(2).Players![1].Name, StringComparison.Ordinal);
        // Removing the bot takes the room from two players back to one, and the same room then has
        // a seat for the friend.
        host.Client.Send(MessageType.AddBotToFriendGame, "False");
        host.AwaitState(1);

        friend.Find(password: password);
        friend.AwaitState(2);
        friend.Client.Ask(MessageType.LeaveGame, "");
        host.AwaitState(1);
        // A guest's leaving does not close the room, so the same password lets the friend in a
        // second time.
        friend.Find(password: password);
        friend.AwaitState(2);

        host.Client.Ask(MessageType.LeaveGame, "");
        // The first LeaveGame was the answer to the friend's own request; the second tells them
        // that the host has closed the room.
        friend.AwaitKind(MessageType.LeaveGame, 2);
        Assert.Equal(0, server.App.Social!.Matchmaking.Waiting);
        Assert.Equal(0, server.App.Social.Matchmaking.OpenRooms);
    }

    [Fact]
    public async Task Room_password_guessing_locks_like_log_ins_and_no_password_reaches_the_log()
    {
        await using var server = await StartAsync();
        using var host = await Lobbyist.SignUpAsync(server, "Hana");
        using var guesser = await Lobbyist.SignUpAsync(server, "Gus");
        host.Find(host: true);
        string password = host.AwaitState(1).Password!;

        // Four well-formed codes, skipping the real password, and one overlong text with markup of
        // 2007 characters: five wrong guesses in all.
        var wrong = ColourCodes.CODES.Select(c => c + c + c + c).Where(c => c != password).Take(4)
            .Append("<b>" + new string('1', 2000) + "</b>").ToList();
        for (int i = 0; i < wrong.Count; i++)
        {
            guesser.Find(password: wrong[i]);
            // The count rises with each guess, so a guess is answered before the next is sent and
            // none is mistaken for an earlier refusal.
            guesser.AwaitKind(MessageType.RoomPasswordNotMatch, i + 1);
        }

        // The sixth refusal answers the right password, which shows that the lock and not the
        // comparison decides here.
        guesser.Find(password: password);
        guesser.AwaitKind(MessageType.RoomPasswordNotMatch, wrong.Count + 1);
        // The one still waiting is the host, so the guesser got no seat.
        Assert.Equal(1, server.App.Social!.Matchmaking.Waiting);

        // Ten minutes on the test clock are enough to end the lock, and the same password then
        // works.
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        guesser.Find(password: password);
        guesser.AwaitState(2);
        Assert.False(server.Log.Has(password));
        // The wrong guesses are kept out of the log too, since one may be a near miss or a code
        // used elsewhere.
        Assert.DoesNotContain(server.Log.Lines, l => wrong.Any(w => l.Contains(w, StringComparison.Ordinal)));
    }
}

/*
 * Runs the game's client and a second bare connection against one fake server and compares what
 * each side receives. A test registers the second token, connects both sides and waits for the
 * TokenAuth reply before it sends anything. From then on each request is followed by a wait on
 * message counts. The counts only grow and later asserts pick messages by index, so an extra or
 * missing message shifts everything after it.
 */
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Networking.Tests.Fakes;

using Thornvale.Networking.Tests;

namespace Thornvale.Networking.Tests.Connection;

/// <summary>The game's client and a second player on the same server: what each of them gets to see.</summary>
public sealed class TwoPlayerTests
{
    private const string OTHER_TOKEN = "tok-second-player";

    [Fact]
    public void A_friend_room_is_joined_by_its_password_and_starts_when_full()
    {
        using var h = new ClientHarness();
        using var other = new RawPeer(OTHER_TOKEN);
        // This has to come before the connect: the server looks the token up when TokenAuth
        // arrives, and for an unknown one it answers RejectedPlayer and gives no seat in the game.
        h.Server.ValidTokens.Add(OTHER_TOKEN);
        h.Server.GameServerPort = 7001;
        h.ConnectThroughLookup();
        other.Connect(h.Server.Port, ClientHarness.KEY);
        Assert.True(h.Until(() => other.Of(MessageType.TokenAuth).Count == 1));

        h.Net.SendToServer(new ParsedMessage(MessageType.FindGame, WireJson.Write(new MatchRequest { Host = true, Board = 1, Pawns = 2 })));
        Assert.True(h.Until(() => Rooms(h).Count == 1), "the host got no room");
        string password = Rooms(h)[0].Password!;
        Assert.Equal(8, password.Length);

        // A wrong password brings RoomPasswordNotMatch and no FindGame, so the second player's
        // FindGame count is still 0 here. It becomes 1 on the join and 2 on the start, while the
        // host's goes 1, 2, 3.
        other.Send(new ParsedMessage(MessageType.FindGame, WireJson.Write(new MatchRequest { Password = "0b0b0b0b" })));
        Assert.True(h.Until(() => other.Of(MessageType.RoomPasswordNotMatch).Count == 1), "a wrong password was not refused");
        other.Send(new ParsedMessage(MessageType.FindGame, WireJson.Write(new MatchRequest { Password = password, Pawns = 5 })));
        Assert.True(h.Until(() => Rooms(h).Count == 2 && other.Of(MessageType.FindGame).Count == 1), "the join reached not both");

        h.Net.SendToServer(new ParsedMessage(MessageType.AddBotToFriendGame, "True"));
        Assert.True(h.Until(() => Rooms(h).Count == 3 && other.Of(MessageType.FindGame).Count == 2), "the full room reached not both");

        var joined = Rooms(h)[1];
        // Players stand in order of entry: the host asked for 2 pawns, the joiner for 5.
        Assert.Equal([2, 5], joined.Players!.Select(p => p.Pawns));
        Assert.False(joined.StartMatch);
        foreach (var start in new[] { Rooms(h)[2], Read<MatchQueueResult>(other.Of(MessageType.FindGame)[1]) })
        {
            Assert.True(start.StartMatch);
            Assert.Equal(1, start.Board);
            Assert.Equal(FakeServer.SEATS, start.Players!.Count);
            Assert.Equal(("127.0.0.1", 7001), (start.GSAddress, start.GSPort));
        }
    }

    [Fact]
    public void Turn_results_reach_every_player_and_a_drop_is_announced_to_the_others()
    {
        using var h = new ClientHarness();
        using var other = new RawPeer(OTHER_TOKEN);
        h.Server.ValidTokens.Add(OTHER_TOKEN);
        h.ConnectThroughLookup();
        other.Connect(h.Server.Port, ClientHarness.KEY);
        Assert.True(h.Until(() => other.Of(MessageType.TokenAuth).Count == 1));

        h.Net.SendToServer(new ParsedMessage(MessageType.RollDice));
        // The second player's three are TokenAuth, StartedRolling and RollDice; the client's list
        // holds the roll alone.
        Assert.True(h.Until(() => h.Messages.Count == 1 && other.Received.Count == 3), "the roll reached not both");
        other.Send(new ParsedMessage(MessageType.Chat, "well rolled"));
        Assert.True(h.Until(() => h.Messages.Count == 2 && other.Received.Count == 4), "the chat reached not both");

        // The roller sees its result; the other player first sees the roll begin.
        Assert.Equal([MessageType.TokenAuth, MessageType.StartedRolling, MessageType.RollDice, MessageType.Chat], other.Received.Select(m => m.Type));
        Assert.Equal("0", other.Received[1].Content);
        Assert.Equal([MessageType.RollDice, MessageType.Chat], h.Messages.Select(m => m.Type));
        Assert.Equal(1, Read<ChatVM>(h.Messages[1]).PlayerIdx);

        other.Disconnect();
        Assert.True(h.Until(() => h.Messages.Count == 3), "the drop was not announced");
        // The same token comes back, and the game keeps seats by token, so the return is announced
        // for index 1 again.
        other.Connect(h.Server.Port, ClientHarness.KEY);
        Assert.True(h.Until(() => h.Messages.Count == 4), "the return was not announced");

        // Skips the roll and the chat, which are the first two messages.
        Assert.Equal(["1-False", "1-True"], h.Messages.Skip(2).Where(m => m.Type == MessageType.PlayerConnectState).Select(m => m.Content));
    }

    private static List<MatchQueueResult> Rooms(ClientHarness h) =>
        h.Messages.Where(m => m.Type == MessageType.FindGame).Select(Read<MatchQueueResult>).ToList();

    /// <summary>
    /// A parse failure fails the test with the reader's own reason. The literal "null" would pass
    /// the assert and return null.
    /// </summary>
    private static T Read<T>(ParsedMessage msg)
        where T : class
    {
        Assert.True(WireJson.TryRead<T>(msg.Content, out var record, out string? error), error);
        return record!;
    }
}

using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Matchmaking;

/// <summary>A room belongs to its host's connection and account: it goes when either stops speaking for it.</summary>
public sealed class RoomOwnershipTests
{
    [Fact]
    public async Task One_connection_signing_in_as_account_after_account_holds_one_room_and_none_once_it_is_gone_past_the_grace()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Match:Threads"] = "0",
            ["Server:Matchmaking:DropGraceSeconds"] = "30",
        });
        var matchmaking = server.App.Social!.Matchmaking;
        using var hoarder = new RawPeer();
        Assert.True(hoarder.Connect(server.SocialPort, TestServer.KEY));
        var passwords = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            var (_, token, _) = await ServerSeed.SignUpAsync(server, "Hoard" + i);
            Assert.NotNull(hoarder.Ask(MessageType.TokenAuth, token));
            var state = hoarder.Ask(MessageType.FindGame, WireJson.Write(new MatchRequest { Host = true, Board = 0, Pawns = 0 }));
            Assert.True(WireJson.TryRead<MatchQueueResult>(state, out var room), state);
            passwords.Add(room!.Password!);
            Assert.Equal(1, matchmaking.OpenRooms);
        }

        // Only the newest account's room is open; a friend finds it, and none of the older ones (four guesses: below the lock).
        using var friend = await Lobbyist.SignUpAsync(server, "Friend");
        foreach (var old in passwords[..^1])
        {
            friend.Find(password: old);
        }

        friend.AwaitKind(MessageType.RoomPasswordNotMatch, passwords.Count - 1);
        friend.Find(password: passwords[^1]);
        friend.AwaitState(2);

        // The hoarder goes: within the grace the room stays, after it the room is closed and the friend is out.
        hoarder.Disconnect();
        Assert.True(friend.Client.Until(() => friend.States[^1].Players!.Any(p => p.IsDC)));
        server.Clock.Advance(TimeSpan.FromSeconds(29));
        RawPeer.Wait(() => false, 0.6);
        Assert.Equal(1, matchmaking.OpenRooms);
        server.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True(RawPeer.Wait(() => matchmaking.OpenRooms == 0, 10));
        friend.AwaitKind(MessageType.LeaveGame);
        Assert.Equal(0, matchmaking.Waiting);
    }

    [Fact]
    public async Task A_room_whose_hosts_token_was_revoked_closes_after_the_grace_though_the_connection_stays()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:Match:Threads"] = "0" });
        var matchmaking = server.App.Social!.Matchmaking;
        var (id, token, _) = await ServerSeed.SignUpAsync(server, "Revoked");
        using var host = new RawPeer(token);
        Assert.True(host.Connect(server.SocialPort, TestServer.KEY));
        Assert.True(RawPeer.Wait(() => host.CountOf(MessageType.TokenAuth) == 1, 10));
        Assert.NotNull(host.Ask(MessageType.FindGame, WireJson.Write(new MatchRequest { Host = true, Board = 0, Pawns = 0 })));
        Assert.Equal(1, matchmaking.OpenRooms);

        // A new colour code asked for on another device ends this device's token; its next request is told so.
        Assert.True(await server.Store.ReplaceColourCodeAsync(id, Fixtures.RandomCode(), keepTokenHash: null));
        host.Send(MessageType.GetPrices, "");
        Assert.True(RawPeer.Wait(() => host.CountOf(MessageType.TokenAuth) == 2, 10));
        Assert.True(host.Connected);
        server.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.True(RawPeer.Wait(() => matchmaking.OpenRooms == 0, 10));
    }
}

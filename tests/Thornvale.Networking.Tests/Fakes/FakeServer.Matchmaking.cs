/*
 * Plays the matchmaking role: players join a public queue room, host a friend room or enter one by
 * password. OnFindGame, OnAddBot and LeaveRoom change the rooms list, then Publish sends the new
 * state to the seated players. Publish also starts a full room and removes it, so rooms left in
 * the list still have space. A null password marks the public queue, and a seat with a null peer
 * is a bot.
 */
using LiteNetLib;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Networking.Tests.Fakes;

/// <summary>
/// The social server's queue and friend rooms: every change goes to everyone in the room, and the room
/// that fills its three seats starts its match on the game server named here.
/// </summary>
internal sealed partial class FakeServer
{
    public const int SEATS = 3;

    private readonly List<Room> rooms = [];
    /// <summary>
    /// Incremented before use, and its last digit goes into the password, so the first hosted room
    /// gets "1b2g3b1g".
    /// </summary>
    private int roomsMade;

    /// <summary>Game server that a full room is sent to; port 0 means this server itself.</summary>
    public string GameServerAddress { get; set; } = "127.0.0.1";

    /// <summary>
    /// Zero is resolved to this server's own Port when a match starts, not when the property is
    /// set.
    /// </summary>
    public int GameServerPort { get; set; }

    private void AddMatchmaking()
    {
        Handle(MessageType.FindGame, OnFindGame);
        Handle(MessageType.AddBotToFriendGame, OnAddBot);
        Handle(MessageType.LeaveGame, (peer, m) =>
        {
            LeaveRoom(peer);
            SendTo(peer, Text(m, ""));
        });
    }

    private void OnFindGame(LiteNetPeer peer, ParsedMessage m)
    {
        // A request that is malformed or null is dropped without a reply and leaves the peer in
        // its present room.
        if (!WireJson.TryRead<MatchRequest>(m.Content, out var request, out _) || request is null)
        {
            return;
        }

        // Leaving first keeps a peer in one room at a time. It happens before the password is
        // checked, so a failed join also costs the old seat.
        LeaveRoom(peer);
        Room? room;
        if (request.Host)
        {
            // A colour code of eight characters, different for every room.
            room = new Room(Board: request.Board, Password: "1b2g3b" + (++roomsMade % 10) + "g", Host: peer);
            rooms.Add(room);
        }
        else if (request.Password is not null)
        {
            room = rooms.Find(r => r.Password == request.Password);
            if (room is null)
            {
                SendTo(peer, new ParsedMessage(MessageType.RoomPasswordNotMatch, ""));
                return;
            }
        }
        else
        {
            // The first player's board decides for a queue room; the Board of those who join later
            // is not used.
            room = rooms.Find(r => r.Password is null);
            if (room is null)
            {
                room = new Room(Board: request.Board, Password: null, Host: null);
                rooms.Add(room);
            }
        }

        // Every player appears with the name and avatar of AcceptedPlayer; the pawn choice alone
        // comes from the request.
        room.Seats.Add((peer, new PlayerShortInfoVM { Name = AcceptedPlayer.Name, AvaIdx = AcceptedPlayer.AvaIdx, Pawns = request.Pawns }));
        Publish(room);
    }

    private void OnAddBot(LiteNetPeer peer, ParsedMessage m)
    {
        // Bots are managed by the host: for other peers no room is found and the request is
        // ignored.
        var room = rooms.Find(r => ReferenceEquals(r.Host, peer));
        if (room is null)
        {
            return;
        }

        if (string.Equals(m.Content, "True", StringComparison.OrdinalIgnoreCase))
        {
            // The count is taken before the seat is added, so with the host alone the first is
            // "Bot 1". A second one fills the third seat and starts the match.
            room.Seats.Add((null, new PlayerShortInfoVM { Name = "Bot " + room.Seats.Count, AvaIdx = 1, Pawns = 0 }));
        }
        else
        {
            room.Seats.RemoveAll(s => s.Peer is null);
        }

        Publish(room);
    }

    private void LeaveRoom(LiteNetPeer peer)
    {
        // Copied to a list because the loop body removes rooms, which would otherwise break the
        // enumeration.
        foreach (var room in rooms.Where(r => r.Seats.Any(s => ReferenceEquals(s.Peer, peer))).ToList())
        {
            room.Seats.RemoveAll(s => ReferenceEquals(s.Peer, peer));
            // A room closes with its host, or once no human is left. All is also true for an empty
            // list, so a room without seats goes too.
            if (ReferenceEquals(room.Host, peer) || room.Seats.All(s => s.Peer is null))
            {
                rooms.Remove(room);
            }
            else
            {
                Publish(room);
            }
        }
    }

    // Sends the room's state to every player in it; a full room starts its match and is gone.
    private void Publish(Room room)
    {
        // Bots count as seats. The address and port are filled in for a starting match and stay
        // null and 0 while the room waits.
        bool start = room.Seats.Count >= SEATS;
        var state = new MatchQueueResult
        {
            Players = [.. room.Seats.Select(s => s.Info)],
            Board = room.Board,
            StartMatch = start,
            GSAddress = start ? GameServerAddress : null,
            GSPort = start ? (GameServerPort == 0 ? Port : GameServerPort) : 0,
            Password = room.Password,
        };
        var msg = new ParsedMessage(MessageType.FindGame, WireJson.Write(state));
        foreach (var (peer, _) in room.Seats)
        {
            SendTo(peer, msg);
        }

        // Removed after the last send, so the next queue request opens a fresh room.
        if (start)
        {
            rooms.Remove(room);
        }
    }

    /// <summary>
    /// Host is null for a queue room. Record equality includes the Seats list, which compares by
    /// reference, so removing one room cannot hit another with the same board and password.
    /// </summary>
    private sealed record Room(int Board, string? Password, LiteNetPeer? Host)
    {
        public List<(LiteNetPeer? Peer, PlayerShortInfoVM Info)> Seats { get; } = [];
    }
}

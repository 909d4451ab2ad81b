/*
 * Scripts the default replies of the fake server, so a client can sign up, log in, queue and play
 * against fixed data. AddDefaultAnswers registers them: Answer takes a function from request to
 * reply, while Handle also gets the peer and sends for itself. Seats are given out in OnTokenAuth
 * and released in OnPlayerGone; seatTokens remembers them across connections, seatOf holds the
 * current ones. The room handling shares these peers and is registered from here as well.
 */
using System.Globalization;
using LiteNetLib;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Networking.Tests.Fakes;

/// <summary>What the servers answer to each request, in the real records.</summary>
internal sealed partial class FakeServer
{
    public const string SIGNUP_TOKEN = "tok-new-account";
    /// <summary>
    /// SignUp hands this out, Login demands it and RequestPassword repeats it, so the three replies
    /// have to stay in step.
    /// </summary>
    public const string COLOUR_PASSWORD = "1b2g3b4g";

    // Seats of the match by token, so that a player who comes back keeps its seat.
    private readonly List<string> seatTokens = [];
    /// <summary>
    /// Keyed by object identity, so a second connection of the same player is a separate entry
    /// whatever equality peers define.
    /// </summary>
    private readonly Dictionary<LiteNetPeer, int> seatOf = new(ReferenceEqualityComparer.Instance);

    private void AddDefaultAnswers()
    {
        Handle(MessageType.TokenAuth, OnTokenAuth);
        Answer(MessageType.SignUp, m => Reply(m, new StatusResponse { OK = true, Message = SIGNUP_TOKEN, Data = COLOUR_PASSWORD }));
        // The user name is not compared, just the password. The null-conditional access is needed
        // because the JSON literal null reads successfully without a record.
        Answer(MessageType.Login, m =>
            WireJson.TryRead<PlayerLogin>(m.Content, out var login, out _) && login?.Password == COLOUR_PASSWORD
                ? Reply(m, new StatusResponse { OK = true, Message = SIGNUP_TOKEN })
                : Reply(m, new StatusResponse { OK = false, Message = "Wrong name or password" }));
        AddMatchmaking();
        // The JSON literal null tells the client that it has no running match.
        Answer(MessageType.CheckExistingGame, m => Text(m, "null"));
        Answer(MessageType.SetAvatar, m => Text(m, m.Content));
        Answer(MessageType.GetPrices, m => Reply(m, new PricesVM { BoardPrices = [0, 500], PawnPrices = [0, 100, 100, 200, 200, 300, 300, 400] }));
        // Missing content makes the comparison null == true, which is false, so IsBoard needs no
        // separate null check.
        Answer(MessageType.BuyPawnBoard, m => Reply(m, new BuyPawnBoardVM { OK = false, PlayerInfo = AcceptedPlayer, IsBoard = m.Content?.StartsWith("True", StringComparison.OrdinalIgnoreCase) == true }));
        Answer(MessageType.RequestPassword, m => Text(m, COLOUR_PASSWORD));
        Answer(MessageType.Leaderboard, m => Reply(m, new RankVM { Ranks = [new PlayerRankVM { Rank = 1, Name = "Ann", Wins = 3 }], YourRank = new PlayerRankVM { Rank = 1, Name = "Ann", Wins = 3 } }));
        Answer(MessageType.InitGame, m => Reply(m, new InitGameVM
        {
            Pawns = [new GSPawn { Team = Teams.Blue, Position = new PosData(-8, 0, 90) }],
            Players = [ShortInfo()],
            PowerupLocations = [],
            ClaimTargets = [],
            FoughtPawnIdx = -1,
        }));

        // The results of a turn go to every player of the match, the sender included; the others also
        // see the roll begin.
        Handle(MessageType.RollDice, (peer, m) =>
        {
            var rolled = new RolledDiceVM { Roll = 4, PlayerOnTurn = 0 };
            // Sent before the result, so the other players see the roll start before they learn
            // its outcome.
            SendToOthers(peer, new ParsedMessage(MessageType.StartedRolling, Decimal(rolled.PlayerOnTurn)));
            Send(Reply(m, rolled));
        });
        Handle(MessageType.PickTileToMove, (_, m) =>
        {
            // A tile that cannot be read, or is null, gets no answer at all.
            if (WireJson.TryRead<GSTile>(m.Content, out var tile, out string? _) && tile is not null)
            {
                Send(Reply(m, new GSTilePicked { Tile = tile, InteractionType = InteractionType.None, TargetablePawns = [] }));
            }
        });
        Handle(MessageType.SleepTurn, (_, m) => Send(Text(m, "")));
        Handle(MessageType.PickFightTarget, (_, m) => Send(Text(m, m.Content)));
        Handle(MessageType.Chat, (peer, m) => Send(Reply(m, new ChatVM { PlayerIdx = SeatOf(peer), Message = m.Content })));
        Answer(MessageType.RequestBonus, m => Text(m, "25"));
    }

    /// <summary>
    /// An unknown token is rejected without a seat. A new valid token takes the next index; a known
    /// one returns to its old index. If the token of seat 0 drops out and connects again, the
    /// others receive "0-True", whereas a first arrival is not announced.
    /// </summary>
    private void OnTokenAuth(LiteNetPeer peer, ParsedMessage m)
    {
        string token = m.Content ?? "";
        if (!ValidTokens.Contains(token))
        {
            SendTo(peer, Reply(m, RejectedPlayer));
            return;
        }

        SendTo(peer, Reply(m, AcceptedPlayer));
        int seat = seatTokens.IndexOf(token);
        if (seat < 0)
        {
            seatTokens.Add(token);
            seatOf[peer] = seatTokens.Count - 1;
            return;
        }

        // Must be worked out before the next line stores the seat, after which it would be false
        // every time.
        bool wasAway = !seatOf.ContainsValue(seat);
        seatOf[peer] = seat;
        if (wasAway)
        {
            SendToOthers(peer, new ParsedMessage(MessageType.PlayerConnectState, Decimal(seat) + "-True"));
        }
    }

    /// <summary>
    /// Leaves seatTokens alone so the player can return to the same seat. A peer that never
    /// authenticated has no entry, and nothing is announced for it.
    /// </summary>
    private void OnPlayerGone(LiteNetPeer peer)
    {
        LeaveRoom(peer);
        if (seatOf.Remove(peer, out int seat))
        {
            SendToOthers(peer, new ParsedMessage(MessageType.PlayerConnectState, Decimal(seat) + "-False"));
        }
    }

    /// <summary>
    /// Drops connections and rooms but keeps seatTokens, so known tokens get their former seats
    /// when they connect again.
    /// </summary>
    private void ForgetPeers()
    {
        seatOf.Clear();
        rooms.Clear();
    }

    /// <summary>
    /// A peer without a seat counts as seat 0, which lets chat and match state work before a token
    /// was accepted.
    /// </summary>
    private int SeatOf(LiteNetPeer peer) => seatOf.TryGetValue(peer, out int seat) ? seat : 0;

    private static PlayerShortInfoVM ShortInfo() => new() { Name = "Ann", AvaIdx = 12, Pawns = 3 };

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The reply reuses the request's type, which is how the client matches the two.
    /// </summary>
    private static ParsedMessage Reply<T>(ParsedMessage request, T record) => new(request.Type, WireJson.Write(record));

    private static ParsedMessage Text(ParsedMessage request, string? text) => new(request.Type, text);
}

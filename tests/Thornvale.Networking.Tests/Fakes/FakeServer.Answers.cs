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

    // The clients signed in, as devices of the game role's fake (which keeps the seats by token).
    private readonly Dictionary<LiteNetPeer, IFakeGameDevice> devices = new(ReferenceEqualityComparer.Instance);

    /// <summary>The game role: every game request a client makes goes to it, answered as a server does unless a test
    /// scripts it otherwise (<c>Game.Answer</c>, <c>Game.Handle</c>).</summary>
    public FakeGameServer Game { get; } = new FakeGameServer().AnswerAsAServer();

    private void AddDefaultAnswers()
    {
        Handle(MessageType.TokenAuth, OnTokenAuth);
        Answer(MessageType.SignUp, m => Reply(m, new StatusResponse { OK = true, Message = SIGNUP_TOKEN, Data = COLOUR_PASSWORD }));
        Answer(MessageType.Login, m =>
            WireJson.TryRead<PlayerLogin>(m.Content, out var login, out _) && login?.Password == COLOUR_PASSWORD
                ? Reply(m, new StatusResponse { OK = true, Message = SIGNUP_TOKEN })
                : Reply(m, new StatusResponse { OK = false, Message = "Wrong name or password" }));
        AddMatchmaking();
        Answer(MessageType.CheckExistingGame, m => Text(m, "null"));
        Answer(MessageType.SetAvatar, m => Text(m, m.Content));
        Answer(MessageType.GetPrices, m => Reply(m, new PricesVM { BoardPrices = [0, 500], PawnPrices = [0, 100, 100, 200, 200, 300, 300, 400] }));
        Answer(MessageType.BuyPawnBoard, m => Reply(m, new BuyPawnBoardVM { OK = false, PlayerInfo = AcceptedPlayer, IsBoard = m.Content?.StartsWith("True", StringComparison.OrdinalIgnoreCase) == true }));
        Answer(MessageType.RequestPassword, m => Text(m, COLOUR_PASSWORD));
        Answer(MessageType.Leaderboard, m => Reply(m, new RankVM { Ranks = [new PlayerRankVM { Rank = 1, Name = "Ann", Wins = 3 }], YourRank = new PlayerRankVM { Rank = 1, Name = "Ann", Wins = 3 } }));
    }

    private void OnTokenAuth(LiteNetPeer peer, ParsedMessage m)
    {
        string token = m.Content ?? "";
        if (!ValidTokens.Contains(token))
        {
            SendTo(peer, Reply(m, RejectedPlayer));
            return;
        }

        SendTo(peer, Reply(m, AcceptedPlayer));
        Game.Join(DeviceOf(peer, token), token);
    }

    private void OnPlayerGone(LiteNetPeer peer)
    {
        LeaveRoom(peer);
        if (devices.Remove(peer, out var device))
        {
            Game.Leave(device);
        }
    }

    private void ForgetPeers()
    {
        devices.Clear();
        Game.ForgetDevices();
        rooms.Clear();
    }

    private IFakeGameDevice DeviceOf(LiteNetPeer peer, string token)
    {
        if (!devices.TryGetValue(peer, out var device))
        {
            device = new PeerDevice(this, peer, token);
            devices[peer] = device;
        }

        return device;
    }

    // A client of this server as the game role's fake sees it: what the fake sends it goes out over its connection.
    private sealed class PeerDevice(FakeServer server, LiteNetPeer peer, string token) : IFakeGameDevice
    {
        public string? Token => token;

        public void Hear(ParsedMessage msg) => server.SendTo(peer, msg);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The reply reuses the request's type, which is how the client matches the two.
    /// </summary>
    private static ParsedMessage Reply<T>(ParsedMessage request, T record) => new(request.Type, WireJson.Write(record));

    private static ParsedMessage Text(ParsedMessage request, string? text) => new(request.Type, text);
}

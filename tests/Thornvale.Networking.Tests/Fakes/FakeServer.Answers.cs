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
    public const string COLOUR_PASSWORD = "1b2g3b4g";

    private void AddDefaultAnswers()
    {
        Answer(MessageType.TokenAuth, m => Reply(m, ValidTokens.Contains(m.Content ?? "") ? AcceptedPlayer : RejectedPlayer));
        Answer(MessageType.SignUp, m => Reply(m, new StatusResponse { OK = true, Message = SIGNUP_TOKEN, Data = COLOUR_PASSWORD }));
        Answer(MessageType.Login, m =>
            WireJson.TryRead<PlayerLogin>(m.Content, out var login, out _) && login?.Password == COLOUR_PASSWORD
                ? Reply(m, new StatusResponse { OK = true, Message = SIGNUP_TOKEN })
                : Reply(m, new StatusResponse { OK = false, Message = "Wrong name or password" }));
        Answer(MessageType.FindGame, m => Reply(m, new MatchQueueResult { Players = [ShortInfo()], Board = 0 }));
        Answer(MessageType.LeaveGame, m => Text(m, ""));
        Answer(MessageType.CheckExistingGame, m => Text(m, "null"));
        Answer(MessageType.SetAvatar, m => Text(m, m.Content));
        Answer(MessageType.GetPrices, m => Reply(m, new PricesVM { BoardPrices = [0, 500], PawnPrices = [0, 100, 100, 200, 200, 300, 300, 400] }));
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
        Answer(MessageType.RollDice, m => Reply(m, new RolledDiceVM { Roll = 4, PlayerOnTurn = 0 }));
        Answer(MessageType.PickTileToMove, m =>
            WireJson.TryRead<GSTile>(m.Content, out var tile, out _) && tile is not null
                ? Reply(m, new GSTilePicked { Tile = tile, InteractionType = InteractionType.None, TargetablePawns = [] })
                : null);
        Answer(MessageType.SleepTurn, m => Text(m, ""));
        Answer(MessageType.PickFightTarget, m => Text(m, m.Content));
        Answer(MessageType.Chat, m => Reply(m, new ChatVM { PlayerIdx = 0, Message = m.Content }));
        Answer(MessageType.RequestBonus, m => Text(m, "25"));
    }

    private static PlayerShortInfoVM ShortInfo() => new() { Name = "Ann", AvaIdx = 12, Pawns = 3 };

    private static ParsedMessage Reply<T>(ParsedMessage request, T record) => new(request.Type, WireJson.Write(record));

    private static ParsedMessage Text(ParsedMessage request, string? text) => new(request.Type, text);
}

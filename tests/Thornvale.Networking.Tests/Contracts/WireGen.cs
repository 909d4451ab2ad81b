/*
 * Builds random wire records with CsCheck, from simple texts and numbers up to whole match states.
 * Small generators are combined into larger ones, and nullable fields come out null with a set
 * probability, so that absent values are exercised as well. Static fields are initialised in
 * textual order, so a generator must stand below those it uses; moved above them, it would capture
 * null. Ranges in brackets include both ends.
 */
using CsCheck;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Networking.Tests.Contracts;

/// <summary>Generators of valid wire records, for round trips and as seeds for mutation.</summary>
internal static class WireGen
{
    // Lone surrogates cannot survive UTF-8, so valid texts are built from whole code points.
    public static readonly Gen<string> Text =
        Gen.Char.Where(c => !char.IsSurrogate(c)).Array[0, 12].Select(a => new string(a));

    /// <summary>
    /// Null in about one of five cases, otherwise a text of 0 to 12 characters, so null and empty
    /// both occur.
    /// </summary>
    public static readonly Gen<string?> OptText = Text.Null(0.2);

    /// <summary>
    /// Null, empty and filled lists all occur, and negative entries are included.
    /// </summary>
    public static readonly Gen<List<int>?> Ints = Gen.Int[-10, 100].List[0, 6].Null(0.1);

    /// <summary>
    /// The cast turns the numbers -1 to 2 into Teams values; widen the range when the enum gains a
    /// member, or the new one is never generated.
    /// </summary>
    public static readonly Gen<Teams> Team = Gen.Int[-1, 2].Select(i => (Teams)i);

    public static readonly Gen<PowerUpType> PowerUp = Gen.Int[0, 3].Select(i => (PowerUpType)i);

    /// <summary>
    /// The bounded float range keeps out NaN and infinity, which JSON numbers cannot express.
    /// </summary>
    public static readonly Gen<PosData> Pos =
        Gen.Select(Gen.Int[-50, 100], Gen.Int[-50, 100], Gen.Float[-360f, 360f], (x, z, r) => new PosData(x, z, r));

    public static readonly Gen<PowerupLocation> Powerup =
        Gen.Select(PowerUp, Gen.Int[-50, 100], Gen.Int[-50, 100], (t, x, z) => new PowerupLocation { Type = t, TileX = x, TileZ = z });

    /// <summary>
    /// Null serves reference types and Nullable value types; here half of the pawns have no active
    /// powerup.
    /// </summary>
    public static readonly Gen<GSPawn> Pawn =
        Gen.Select(Team, Pos.Null(0.1), PowerUp.Nullable(0.5), (t, p, a) => new GSPawn { Team = t, Position = p, ActivePowerup = a });

    /// <summary>
    /// RollsToOwn can be null. Such a record is fine for a round trip, but GameServerMessages drops
    /// a roll whose claim target has no rolls, so don't expect an event for each generated value.
    /// </summary>
    public static readonly Gen<GSClaimTarget> ClaimTarget =
        Gen.Select(Team, Ints, Gen.Bool, (o, r, f) => new GSClaimTarget { OwnedBy = o, RollsToOwn = r, IsFinal = f });

    /// <summary>
    /// Unlike the positions above, the coordinates span the full int range, extremes included.
    /// </summary>
    public static readonly Gen<GSTile> Tile =
        Gen.Select(Gen.Int, Gen.Int, (x, z) => new GSTile { X = x, Z = z });

    /// <summary>
    /// Tile, pawn list and powerup go null independently, so a pick with none of them can occur.
    /// </summary>
    public static readonly Gen<GSTilePicked> TilePicked =
        Gen.Select(Tile.Null(0.1), Gen.Int[-1, 2], Pawn.List[0, 4].Null(0.1), Powerup.Null(0.5),
            (t, i, p, u) => new GSTilePicked { Tile = t, InteractionType = (InteractionType)i, TargetablePawns = p, Powerup = u });

    public static readonly Gen<PlayerShortInfoVM> ShortInfo =
        Gen.Select(OptText, Gen.Int[0, 35], Gen.Int[0, 7], Gen.Bool,
            (n, a, p, d) => new PlayerShortInfoVM { Name = n, AvaIdx = a, Pawns = p, IsDC = d });

    /// <summary>
    /// Covers the whole port range, 0 and 65535 included.
    /// </summary>
    public static readonly Gen<ActiveMatchVM> ActiveMatch =
        Gen.Select(Gen.Guid, OptText, Gen.Int[0, 65535], Gen.Int[0, 1],
            (g, a, p, b) => new ActiveMatchVM { PlayerId = g, GSAddress = a, GSPort = p, Board = b });

    /// <summary>
    /// The last four values are grouped in a nested Select, which makes Item8 a tuple of its own.
    /// The items are matched to properties by position only: swapping two generators of the same
    /// type, such as those for games and wins, still compiles but fills the wrong fields.
    /// </summary>
    public static readonly Gen<PlayerInfoVM> PlayerInfo =
        Gen.Select(Gen.Bool, OptText, OptText, OptText, Gen.Int, Gen.Int[0, 1000], Gen.Int[0, 1000],
                Gen.Select(Gen.Int[0, 35], Ints, Ints, ActiveMatch.Null(0.5)))
            .Select(t => new PlayerInfoVM
            {
                OK = t.Item1,
                Message = t.Item2,
                Data = t.Item3,
                Name = t.Item4,
                Gold = t.Item5,
                Games = t.Item6,
                Wins = t.Item7,
                AvaIdx = t.Item8.Item1,
                UnlockedBoards = t.Item8.Item2,
                UnlockedPawns = t.Item8.Item3,
                ActiveGame = t.Item8.Item4,
            });

    public static readonly Gen<StatusResponse> Status =
        Gen.Select(Gen.Bool, OptText, OptText, (ok, m, d) => new StatusResponse { OK = ok, Message = m, Data = d });

    public static readonly Gen<PlayerLogin> Login =
        Gen.Select(OptText, OptText, (u, p) => new PlayerLogin { User = u, Password = p });

    public static readonly Gen<PlayerTokenInfo> TokenInfo =
        Gen.Select(OptText, OptText, (u, s) => new PlayerTokenInfo { User = u, Salt = s });

    /// <summary>
    /// The field shares its name with the record type; after new, the name is read as the type.
    /// </summary>
    public static readonly Gen<MatchRequest> MatchRequest =
        Gen.Select(Gen.Bool, OptText, Gen.Int[0, 1], Gen.Int[0, 7],
            (h, p, b, n) => new MatchRequest { Host = h, Password = p, Board = b, Pawns = n });

    /// <summary>
    /// Address, port and StartMatch are drawn independently, so a result may start a match without
    /// an address.
    /// </summary>
    public static readonly Gen<MatchQueueResult> QueueResult =
        Gen.Select(ShortInfo.List[0, 3].Null(0.1), Gen.Int[0, 1], Gen.Bool, OptText, Gen.Int[0, 65535], OptText,
            (pl, b, s, a, p, pw) => new MatchQueueResult { Players = pl, Board = b, StartMatch = s, GSAddress = a, GSPort = p, Password = pw });

    public static readonly Gen<PricesVM> Prices =
        Gen.Select(Gen.Int[0, 5000].Array[0, 3].Null(0.1), Gen.Int[0, 5000].Array[0, 8].Null(0.1),
            (b, p) => new PricesVM { BoardPrices = b, PawnPrices = p });

    /// <summary>
    /// Nests a complete PlayerInfo, which may in turn hold an active match, so this record reaches
    /// three levels deep.
    /// </summary>
    public static readonly Gen<BuyPawnBoardVM> BuyPawnBoard =
        Gen.Select(Gen.Bool, OptText, OptText, PlayerInfo.Null(0.2), Gen.Bool,
            (ok, m, d, p, b) => new BuyPawnBoardVM { OK = ok, Message = m, Data = d, PlayerInfo = p, IsBoard = b });

    public static readonly Gen<PlayerRankVM> RankRow =
        Gen.Select(Gen.Int[1, 1000], Gen.Int[0, 35], OptText, Gen.Int[0, 1000],
            (r, a, n, w) => new PlayerRankVM { Rank = r, AvaIdx = a, Name = n, Wins = w });

    /// <summary>
    /// YourRank is drawn separately and need not appear among the rows, which are not sorted by
    /// rank either.
    /// </summary>
    public static readonly Gen<RankVM> Rank =
        Gen.Select(RankRow.List[0, 10].Null(0.1), RankRow.Null(0.2), (r, y) => new RankVM { Ranks = r, YourRank = y });

    /// <summary>
    /// Rolls stay within 1 to 6, since the decoder refuses a 7. The claim target and its index are
    /// null independently, so one can be present without the other.
    /// </summary>
    public static readonly Gen<RolledDiceVM> RolledDice =
        Gen.Select(Gen.Int[1, 6], Gen.Int[0, 8], ClaimTarget.Null(0.5), Gen.Int[0, 12].Nullable(0.5),
            (r, p, c, i) => new RolledDiceVM { Roll = r, PlayerOnTurn = p, ClaimedTarget = c, IndexOfCT = i });

    public static readonly Gen<ChatVM> Chat =
        Gen.Select(Gen.Int[0, 2], OptText, (p, m) => new ChatVM { PlayerIdx = p, Message = m });

    /// <summary>
    /// The four main lists are null in only 5% of cases each, which leaves about 81% of records
    /// (0.95 to the fourth power) with all four present. As with PlayerInfo, the last values sit in
    /// a nested tuple and are matched by position, so a new field needs its generator and its item
    /// number changed together.
    /// </summary>
    public static readonly Gen<InitGameVM> InitGame =
        Gen.Select(Pawn.List[0, 9].Null(0.05), ShortInfo.List[0, 3].Null(0.05), Gen.Int[0, 2],
                Powerup.List[0, 10].Null(0.05), ClaimTarget.List[0, 6].Null(0.05), Gen.Int[0, 8], Gen.Bool,
                Gen.Select(Gen.Int[-1, 8], Gen.Int[0, 6], Gen.Int[0, 6], Pawn.List[0, 4].Null(0.3), Gen.Int[0, 6]))
            .Select(t => new InitGameVM
            {
                Pawns = t.Item1,
                Players = t.Item2,
                IndexInGame = t.Item3,
                PowerupLocations = t.Item4,
                ClaimTargets = t.Item5,
                PlayerOnTurn = t.Item6,
                RollFight = t.Item7,
                FoughtPawnIdx = t.Item8.Item1,
                RollForCurrent = t.Item8.Item2,
                RollForFought = t.Item8.Item3,
                TargetablePawns = t.Item8.Item4,
                LastRoll = t.Item8.Item5,
            });
}

/*
 * Runs each wire record through random round trips and random damage, using CsCheck generators
 * from WireGen. The theory passes a record name, Cases maps it to an action, and that action calls
 * Check with the matching generator. Check first compares two serialised texts, then lets Mutate
 * spoil one character or the order of the text and tests what TryRead reports.
 */
using CsCheck;
using Thornvale.Game.Networking.Helpers;

namespace Thornvale.Networking.Tests.Contracts;

/// <summary>Every record round-trips, and every mutated text either reads or is refused without throwing.</summary>
public sealed class WireJsonPropertyTests
{
    private const int ROUND_TRIPS = 2_000;
    private const int MUTATIONS = 3_000;

    // Characters that tend to break JSON structure in interesting places.
    private const string NASTY = "{}[]\":,.-+eE0123456789 \\ntrufalsxyz\u00e9\u0000";

    /// <summary>
    /// Evaluated on access, after the static initialisers have run, so Cases is filled although it
    /// is declared further down.
    /// </summary>
    public static TheoryData<string> Records => new(Cases.Keys);

    /// <summary>
    /// The key serves as both test row and lookup name, and the lambda hides the type argument of
    /// Check. A record is covered once it has an entry here.
    /// </summary>
    private static readonly Dictionary<string, Action> Cases = new()
    {
        ["StatusResponse"] = () => Check(WireGen.Status),
        ["PlayerLogin"] = () => Check(WireGen.Login),
        ["PlayerTokenInfo"] = () => Check(WireGen.TokenInfo),
        ["PlayerInfoVM"] = () => Check(WireGen.PlayerInfo),
        ["ActiveMatchVM"] = () => Check(WireGen.ActiveMatch),
        ["PricesVM"] = () => Check(WireGen.Prices),
        ["BuyPawnBoardVM"] = () => Check(WireGen.BuyPawnBoard),
        ["RankVM"] = () => Check(WireGen.Rank),
        ["PlayerRankVM"] = () => Check(WireGen.RankRow),
        ["MatchRequest"] = () => Check(WireGen.MatchRequest),
        ["MatchQueueResult"] = () => Check(WireGen.QueueResult),
        ["PlayerShortInfoVM"] = () => Check(WireGen.ShortInfo),
        ["InitGameVM"] = () => Check(WireGen.InitGame),
        ["GSPawn"] = () => Check(WireGen.Pawn),
        ["GSTile"] = () => Check(WireGen.Tile),
        ["GSTilePicked"] = () => Check(WireGen.TilePicked),
        ["GSClaimTarget"] = () => Check(WireGen.ClaimTarget),
        ["RolledDiceVM"] = () => Check(WireGen.RolledDice),
        ["ChatVM"] = () => Check(WireGen.Chat),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Round_trips_and_survives_mutation(string record) => Cases[record]();

    private static void Check<T>(Gen<T> gen)
        where T : class
    {
        // Comparing texts spares the records an equality of their own. A member that is written
        // but not read back shows up as a difference in the second text.
        gen.Sample(value =>
        {
            string json = WireJson.Write(value);
            Assert.True(WireJson.TryRead<T>(json, out T? back, out string? error), error);
            Assert.Equal(json, WireJson.Write(back));
        }, iter: ROUND_TRIPS);

        Gen.Select(gen, Gen.Int[0, 4], Gen.Int[0, int.MaxValue], Gen.Char[NASTY]).Sample((value, op, at, c) =>
        {
            string mutated = Mutate(WireJson.Write(value), op, at, c);
            bool read = WireJson.TryRead<T>(mutated, out T? record, out string? error);
            // A successful read may still yield null, as for the literal null, so success demands
            // just a null error. A refusal needs both a null record and a reason.
            Assert.True(read ? error is null : record is null && !string.IsNullOrEmpty(error));
        }, iter: MUTATIONS);
    }

    private static string Mutate(string json, int op, int at, char c)
    {
        // The position may equal the length, where no character exists to replace or delete;
        // operations 2 and 3 then fall through to the rotation. For "{}" and at = 5, i is 5 % 3 =
        // 2 and the rotation returns "{}" unchanged; i = 1 would give "}{".
        int i = at % (json.Length + 1);
        return op switch
        {
            0 => json[..i],
            1 => json.Insert(i, c.ToString()),
            2 when i < json.Length => json.Remove(i, 1).Insert(i, c.ToString()),
            3 when i < json.Length => json.Remove(i, 1),
            _ => json[i..] + json[..i],
        };
    }
}

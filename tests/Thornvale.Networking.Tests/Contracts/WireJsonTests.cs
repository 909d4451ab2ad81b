/*
 * Pins the JSON that WireJson writes and accepts for the network records. The write tests compare
 * exact text, so renaming, reordering or inserting a member in a record breaks them. The read
 * tests use TryRead, which hands its reason to the caller in the form with an error argument and
 * logs it in the form without. The vocabulary theory joins both directions by writing, reading
 * back and writing again.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Networking.Tests.Contracts;

public sealed class WireJsonTests
{
    [Fact]
    public void Client_records_are_written_in_order_with_nulls_and_exact_names()
    {
        Assert.Equal("{\"User\":\"Ann\",\"Password\":\"1b2g3b4g\"}",
            WireJson.Write(new PlayerLogin { User = "Ann", Password = "1b2g3b4g" }));
        // Host and Password are not set here, yet they are written as false and null: members at
        // their default are not left out.
        Assert.Equal("{\"Host\":false,\"Password\":null,\"Board\":1,\"Pawns\":4}",
            WireJson.Write(new MatchRequest { Board = 1, Pawns = 4 }));
        Assert.Equal("{\"X\":-3,\"Z\":12}", WireJson.Write(new GSTile { X = -3, Z = 12 }));
    }

    [Fact]
    public void Derived_records_carry_the_base_members_first()
    {
        string json = WireJson.Write(new PlayerInfoVM { OK = true, Name = "Ann" });

        // Only the start is compared, since more members follow Gold. The second expected text
        // ends with the closing brace and so covers the whole object.
        Assert.StartsWith("{\"OK\":true,\"Message\":null,\"Data\":null,\"Name\":\"Ann\",\"Gold\":0", json);
        Assert.StartsWith("{\"OK\":false,\"Message\":null,\"Data\":null,\"PlayerInfo\":null,\"IsBoard\":false}",
            WireJson.Write(new BuyPawnBoardVM()));
    }

    [Fact]
    public void Reads_in_any_order_ignoring_unknown_members_and_defaulting_missing_ones()
    {
        // Wins stands before OK, and Extra holds a nested object and array that must be skipped as
        // a whole before Name can be read. Gold, ActiveGame and UnlockedBoards are missing and
        // come out as 0, null and null.
        const string json = "{\"Wins\":3,\"Extra\":{\"a\":[1,2]},\"Name\":\"Bo\",\"OK\":true,\"AvaIdx\":7}";

        Assert.True(WireJson.TryRead<PlayerInfoVM>(json, out var info, out _));

        Assert.NotNull(info);
        Assert.True(info.OK);
        Assert.Equal("Bo", info.Name);
        Assert.Equal(7, info.AvaIdx);
        Assert.Equal(3, info.Wins);
        Assert.Equal(0, info.Gold);
        Assert.Null(info.ActiveGame);
        Assert.Null(info.UnlockedBoards);
    }

    [Fact]
    public void The_null_literal_reads_as_absent()
    {
        // Success and a value are two separate things: TryRead returns true here with a null
        // record, so a caller has to check both. The fake server's default answer to
        // CheckExistingGame is this same literal.
        Assert.True(WireJson.TryRead<ActiveMatchVM>("null", out var match, out _));
        Assert.Null(match);
    }

    [Fact]
    public void Enums_and_optional_values_travel_as_numbers_and_null()
    {
        // The float 90f is written as 90, without a decimal part.
        var pawn = new GSPawn { Team = Teams.Green, Position = new PosData(4, -2, 90f), ActivePowerup = null };
        Assert.Equal("{\"Team\":2,\"Position\":{\"X\":4,\"Z\":-2,\"YRot\":90},\"ActivePowerup\":null}", WireJson.Write(pawn));

        // The number 0 is a real power-up, Shield, and must not be confused with null, which means
        // none is active.
        Assert.True(WireJson.TryRead<GSPawn>("{\"Team\":-1,\"ActivePowerup\":0}", out var shielded, out _));
        Assert.Equal(Teams.None, shielded!.Team);
        Assert.Equal(PowerUpType.Shield, shielded.ActivePowerup);

        Assert.True(WireJson.TryRead<GSTilePicked>("{\"InteractionType\":-1,\"Powerup\":{\"Type\":3,\"TileX\":5,\"TileZ\":6}}", out var picked, out _));
        Assert.Equal(InteractionType.None, picked!.InteractionType);
        Assert.Equal(PowerUpType.Roll, picked.Powerup!.Type);
    }

    // The teams, power-ups and move outcomes are the rules core's types; on the wire each stays the number it always was.
    public static TheoryData<string, object, string> VocabularyOnTheWire => new()
    {
        { "no team", new GSClaimTarget { OwnedBy = Teams.None }, "{\"OwnedBy\":-1," },
        { "blue", new GSPawn { Team = Teams.Blue }, "{\"Team\":0," },
        { "red", new GSPawn { Team = Teams.Red }, "{\"Team\":1," },
        { "green", new GSClaimTarget { OwnedBy = Teams.Green }, "{\"OwnedBy\":2," },
        { "shield", new GSPawn { ActivePowerup = PowerUpType.Shield }, "\"ActivePowerup\":0}" },
        { "sword", new GSPawn { ActivePowerup = PowerUpType.Sword }, "\"ActivePowerup\":1}" },
        { "stun", new PowerupLocation { Type = PowerUpType.Stun }, "{\"Type\":2," },
        { "roll", new PowerupLocation { Type = PowerUpType.Roll }, "{\"Type\":3," },
        { "no interaction", new GSTilePicked { InteractionType = InteractionType.None }, "\"InteractionType\":-1," },
        { "instant kill", new GSTilePicked { InteractionType = InteractionType.InstantKill }, "\"InteractionType\":0," },
        { "roll kill", new GSTilePicked { InteractionType = InteractionType.RollKill }, "\"InteractionType\":1," },
        { "claim", new GSTilePicked { InteractionType = InteractionType.Claim }, "\"InteractionType\":2," },
    };

    [Theory]
    [MemberData(nameof(VocabularyOnTheWire))]
    public void Teams_power_ups_and_interactions_keep_their_wire_numbers(string what, object message, string part)
    {
        // The theory passes the message as object, but Trip needs the concrete type for T, so each
        // record type has its own arm. A row with a new type needs a new arm; without one the test
        // throws with the row's name.
        var (json, again) = message switch
        {
            GSPawn m => Trip(m),
            GSClaimTarget m => Trip(m),
            PowerupLocation m => Trip(m),
            GSTilePicked m => Trip(m),
            _ => throw new ArgumentException(what),
        };
        // The comma or brace at the end of each fragment closes the number, so an expected 2
        // cannot match 20.
        Assert.Contains(part, json, StringComparison.Ordinal);
        Assert.Equal(json, again);
    }

    // The message written, and written again after reading it back.
    private static (string Json, string? Again) Trip<T>(T message) where T : class
    {
        // If the text cannot be read back, the second value is null, and the caller's comparison
        // with the first text fails.
        string json = WireJson.Write(message);
        return (json, WireJson.TryRead<T>(json, out var back) ? WireJson.Write(back) : null);
    }

    [Fact]
    public void Guids_use_the_hyphenated_form()
    {
        var id = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");
        string json = WireJson.Write(new ActiveMatchVM { PlayerId = id, GSAddress = "127.0.0.1", GSPort = 7001, Board = 1 });

        // The whole text is compared, so the quotes and lower-case digits of the id count as well
        // as its hyphens.
        Assert.Equal("{\"PlayerId\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"GSAddress\":\"127.0.0.1\",\"GSPort\":7001,\"Board\":1}", json);
    }

    [Fact]
    public void Handlers_get_malformed_content_logged_by_class_name()
    {
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        // The sink must come off again even when an assert throws, hence the finally; otherwise it
        // would go on collecting lines after this test.
        Log.AddThreadSink(sink);
        try
        {
            Assert.False(WireJson.TryRead<RankVM>("{\"Ranks\":7}", out var rank));
            Assert.Null(rank);
            // A null literal is not malformed, so it adds no line. That is why exactly one line is
            // expected below, although two reads returned no record.
            Assert.True(WireJson.TryRead<ActiveMatchVM>("null", out var none));
            Assert.Null(none);
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        // The line names the class without its namespace; the reader's reason follows the colon.
        Assert.StartsWith("dropped a malformed RankVM: ", Assert.Single(lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// In turn: no text, a cut-off object, an array as the root, a string for a number, a fraction
    /// for an integer, a number for a bool, an object for a list, text after the end, and a bad id
    /// in a nested record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("{\"Gold\":\"many\"}")]
    [InlineData("{\"Gold\":1.5}")]
    [InlineData("{\"OK\":1}")]
    [InlineData("{\"UnlockedBoards\":{}}")]
    [InlineData("{\"Name\":\"a\"} trailing")]
    [InlineData("{\"ActiveGame\":{\"PlayerId\":\"not-a-guid\"}}")]
    public void Malformed_content_is_refused_with_a_reason(string content)
    {
        Assert.False(WireJson.TryRead<PlayerInfoVM>(content, out var info, out string? error));
        // One bad member refuses the whole record, however deep it sits: the caller gets null and
        // not a half-filled object.
        Assert.Null(info);
        Assert.False(string.IsNullOrEmpty(error));
    }
}

/*
 * Builds a match state with every list well filled and sends it along the full path: JSON,
 * escaping, envelope, frame and back. The state must survive unchanged and stay well below the
 * character limit of PayloadFraming. A member or list that grows in the real records should be
 * enlarged in BuildFullestState too, or the test loses its meaning.
 */
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Networking.Tests.Envelope;

public sealed class LargestMatchStateTests
{
    /// <summary>
    /// Nine pawns all carrying power-ups, ten power-ups on the board, every building with its full set of
    /// capture rolls, three players with long non-Latin names and all other pawns targetable: the biggest
    /// state a late re-sync can carry must still pass the receive limit.
    /// </summary>
    [Fact]
    public void The_fullest_match_state_fits_through_the_receive_limit()
    {
        var state = BuildFullestState();
        // The order matters: the content is escaped before the envelope is added, because escaping
        // the whole message would strip its own separator.
        string raw = ServerMessaging.ToRaw(new ParsedMessage(MessageType.InitGame, ServerMessaging.EscapeContent(WireJson.Write(state))));

        // Keeps the fixture honest: if it shrank, the limit check at the end would pass without
        // testing much.
        Assert.True(raw.Length > 2000, "the fixture should be a truly large state");
        var back = ServerMessaging.ReadMessage(PayloadFraming.ReadText(PayloadFraming.Frame(raw)));

        Assert.NotNull(back);
        Assert.Equal(MessageType.InitGame, back.Type);
        Assert.True(WireJson.TryRead<InitGameVM>(back.Content, out var read, out _));
        Assert.Equal(9, read!.Pawns!.Count);
        // Compares the serialised texts, which covers nested lists without needing equality on the
        // records.
        Assert.Equal(WireJson.Write(state), WireJson.Write(read));
        // The state may use less than a quarter of the permitted characters, so growth is noticed
        // long before real messages are refused.
        Assert.True(raw.Length * 4 < PayloadFraming.MAX_TEXT_CHARS, "room to spare");
    }

    private static InitGameVM BuildFullestState()
    {
        // Values are picked for the length of their text: coordinates near -1000 and an angle with
        // many decimals. The remainders spread the nine pawns evenly over three teams and cycle
        // through four power-ups.
        var pawns = Enumerable.Range(0, 9)
            .Select(i => new GSPawn
            {
                Team = (Teams)(i % 3),
                Position = new PosData(-1000 + i, -1000 - i, -359.99997f),
                ActivePowerup = (PowerUpType)(i % 4),
            })
            .ToList();

        // TargetablePawns repeats eight of the nine pawns, so the text describes seventeen.
        return new InitGameVM
        {
            Pawns = pawns,
            Players = Enumerable.Range(0, 3)
                .Select(i => new PlayerShortInfoVM { Name = new string('\u0416', 24), AvaIdx = 35, Pawns = 7, IsDC = true })
                .ToList(),
            IndexInGame = 2,
            PowerupLocations = Enumerable.Range(0, 10)
                .Select(i => new PowerupLocation { Type = PowerUpType.Stun, TileX = -1000 - i, TileZ = -1000 + i })
                .ToList(),
            ClaimTargets = Enumerable.Range(0, 12)
                .Select(i => new GSClaimTarget { OwnedBy = Teams.Green, RollsToOwn = [1, 2, 3, 4, 5, 6], IsFinal = i == 11 })
                .ToList(),
            PlayerOnTurn = 8,
            RollFight = true,
            FoughtPawnIdx = 7,
            RollForCurrent = 6,
            RollForFought = 6,
            TargetablePawns = pawns.Skip(1).ToList(),
            LastRoll = 6,
        };
    }
}

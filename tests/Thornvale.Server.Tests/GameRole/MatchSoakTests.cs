/*
 * Runs many matches side by side in one fixture until each has a winner, then checks every
 * person's account against the ledger. The matches are created first, each with its own scripted
 * people and account list; one RunUntil then moves them all, with people acting only in those
 * still running. Accounts are read only after the store has settled.
 */
using Thornvale.Game.Data;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Persistence;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>Many server matches at once, bot seats and scripted people mixed, each to its winner; afterwards every
/// account's gold is its ledger. THORNVALE_SOAK_MATCHES sets the count (1,000 on demand; a modest default here).</summary>
public sealed class MatchSoakTests
{
    [Fact]
    public async Task Many_matches_at_once_each_end_with_a_winner_and_every_account_matches_its_ledger()
    {
        // An unset or unreadable variable gives 40 matches.
        int count = int.TryParse(Environment.GetEnvironmentVariable("THORNVALE_SOAK_MATCHES"), out int n) ? n : 40;
        await using var f = await MatchFixture.OpenAsync(s =>
        {
            // The server must allow all the matches at once; the floor of 1 keeps the setting
            // positive when the count is zero.
            s.Match.MaxMatches = Math.Max(count, 1);
            s.Match.TurnLimitSeconds = 20;
        });
        // A fixed seed repeats the same mix of bots, models and starting gold in each run.
        var random = new Random(2024);
        var matches = new List<(ServerMatch Match, ScriptedSeats People, List<long> Accounts)>();
        for (int i = 0; i < count; i++)
        {
            var seats = new SeatPlan[3];
            var accounts = new List<long>();
            for (int s = 0; s < 3; s++)
            {
                // One seat in three is a bot on average, so a match may have anything from no bots
                // to three.
                if (random.Next(3) == 0)
                {
                    seats[s] = MatchPlayTests.Bot(s);
                    continue;
                }

                var account = await f.NewAccountAsync("P" + i + "s" + s, random.Next(0, 50));
                accounts.Add(account.Id);
                seats[s] = SeatPlan.Player(account.Id, random.Next(8));
            }

            // Even numbers play on board 0 and odd ones on board 1.
            var (match, _) = await f.CreateAsync(i % 2, seats);
            matches.Add((match, new ScriptedSeats(match, i, mischief: 0.02), accounts));
        }

        // The failure text is built after the run, as arguments are evaluated in order, so it
        // describes just the matches that did not finish.
        Assert.True(f.RunUntil(() => matches.All(m => m.Match.Ended), 6000, () =>
        {
            foreach (var m in matches)
                if (!m.Match.Ended)
                    m.People.Act();
        }), string.Join("; ", matches.Where(m => !m.Match.Ended).Select(m => Describe(m.Match))));
        f.RunUntil(() => false, 1);
        await f.Directory.StoreSettledAsync();

        var wins = new int[3];
        foreach (var (match, _, accounts) in matches)
        {
            Assert.False(match.Dead);
            wins[match.Winner]++;
            foreach (long id in accounts)
            {
                var account = (await f.Store.FindAccountByIdAsync(id))!;
                // Each account was created for a single seat, so it must show exactly one game.
                Assert.Equal(1, account.Games);
                await f.Store.AssertLedgerExplainsAsync(id);
            }
        }

        // Every team can win: the seats are not favoured.
        if (count >= 30)
            Assert.All(wins, w => Assert.True(w > 0));
 Console.WriteLine("soak: " + count + " matches, wins by seat " + string.Join("/", wins));
    }

    /// <summary>
    /// Describes a stuck match for the failure text; the seed comes first, and "bpp" would mean a
    /// bot in seat 0 and people in the other two.
    /// </summary>
    private static string Describe(ServerMatch m)
    {
        var state = m.State;
        return "seed " + m.Seed + ": turns " + state.Turns + ", waiting seat " + m.WaitingSeat + ", bots " + string.Join("", m.Seats.Select(s => s.IsBotSeat ? "b" : "p"))
            + ", phase " + state.Phase + ", decisions " + state.DecisionCount + ", fight " + state.Defender + ", last roll " + state.LastRoll;
    }
}

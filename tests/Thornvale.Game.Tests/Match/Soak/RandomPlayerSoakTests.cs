/*
 * Plays seeded matches on one headless host and fails at the first frame that breaks a rule. The
 * test registers the board's scene once, and Play loads it again for each seed with a new
 * RandomPlayer and new MatchInvariants, since both remember things about a single match. In each
 * frame the player taps first, then the host steps, then the rules are checked. Frames, taps and
 * wins are only summed for the test output.
 */
using System.Globalization;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Simulation;
using Thornvale.Game.Telemetry;
using Xunit.Abstractions;

namespace Thornvale.Game.Tests.Match.Soak;

/// <summary>Seeded matches of a restless local player against the bots on the real boards, every frame checked.
/// The suite plays a few per board and frame time; set THORNVALE_SOAK_MATCHES for a longer run, e.g.
/// <c>THORNVALE_SOAK_MATCHES=1000 dotnet test --filter RandomPlayerSoakTests</c>.</summary>
public sealed class RandomPlayerSoakTests(ITestOutputHelper output)
{
    private const int DEFAULT_MATCHES = 16;
    private const string MATCHES_VARIABLE = "THORNVALE_SOAK_MATCHES";
    private const float TAPS_PER_SECOND = 4f;

    /// <summary>Game seconds a match may take; the bots win long before.</summary>
    private const double MATCH_LIMIT = 20000;

    /// <summary>
    /// NumberStyles.None takes digits only, so "200" gives 200, while "-5", " 20", "1,000", an
    /// unset variable and a number too big for an int fall back to 16. "0" parses but fails n &gt;
    /// 0 and falls back too.
    /// </summary>
    private static int Matches() =>
        int.TryParse(Environment.GetEnvironmentVariable(MATCHES_VARIABLE), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : DEFAULT_MATCHES;

    [Theory]
    [InlineData(Boards.FOREST, 1f / 60f)]
    [InlineData(Boards.FOREST, 0.1f)]
    [InlineData(Boards.WINTER, 1f / 60f)]
    [InlineData(Boards.WINTER, 0.1f)]
    public void Matches_against_a_random_player_end_and_keep_every_rule_in_every_frame(int board, float frameTime)
    {
        int matches = Matches();
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime, ThrowOnComponentErrors = true });
        // An offline match: Blue is the local participant, Red and Green are bots.
        string scene = SimulationBoard.Register(host.World, BoardLayouts.ForBoard(board), w => new MatchContext { Random = w.Random.Create() },
            w => MatchHudBuilder.Build(w));
        Analytics.SetFilePath(host.World, null);
        long frames = 0, taps = 0;
        var winners = new Dictionary<Teams, int>();
        for (int seed = 1; seed <= matches; seed++)
        {
            var (winner, played, tapped) = Play(host, scene, seed, frameTime);
            frames += played;
            taps += tapped;
            winners[winner] = winners.GetValueOrDefault(winner) + 1;
        }

        output.WriteLine($"{matches} matches, {frames} frames, {taps} taps; wins {string.Join(", ", winners.Select(w => $"{w.Key} {w.Value}"))}");
    }

    private static (Teams Winner, long Frames, int Taps) Play(HeadlessHost host, string scene, int seed, float frameTime)
    {
        // The reset comes before the load, so that whatever the loading scene draws from the
        // world's random already follows the seed. The player has its own Random, and its draws do
        // not shift the world's.
        host.World.Random.Reset(seed);
        host.LoadScene(scene);
        var ctrl = host.World.FindObjectOfType<GameLogicCtrl>()!;
        var player = new RandomPlayer(host.World, ctrl, new Random(seed), TAPS_PER_SECOND);
        var rules = new MatchInvariants(host.World, ctrl);
        double started = host.World.Time.TotalTimeExact;
        long frames = 0;
        while (!ctrl.gameEnded)
        {
            // The host is shared by all seeds, so time counts from this match's start and not from
            // the clock's own zero.
            double elapsed = host.World.Time.TotalTimeExact - started;
            Assert.True(elapsed < MATCH_LIMIT, $"seed {seed}: still running after {elapsed:F0} s and {ctrl.TurnsPlayed} turns");
            player.BeforeStep(frameTime);
            host.Step();
            frames++;
            if (rules.Check() is { } broken)
                Assert.Fail($"seed {seed}, {host.World.Time.TotalTimeExact - started:F2} s, turn {ctrl.TurnsPlayed}: {broken}");
            // Keeps a long run from piling up log lines; nothing in this loop reads them.
            if (host.LogLines.Count > 1000)
                lock (host.LogLines)
                    host.LogLines.Clear();
        }

        // The loop stops on the frame that ends the game, and the pawn then on turn is taken as
        // the winner.
        return (ctrl.pawnInstances[ctrl.playerOnTurn].Team, frames, player.Taps);
    }
}

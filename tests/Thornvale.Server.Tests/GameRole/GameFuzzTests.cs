using CsCheck;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Support;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>
/// Generated and mutated messages at the game role from seated peers, peers whose token names no running match and
/// peers that never showed one, through the listener's own receive path, while the matches run. The fuzzed match
/// stays playable and another match on the server plays exactly as the same match alone. THORNVALE_FUZZ_MESSAGES
/// raises the count.
/// </summary>
public sealed class GameFuzzTests
{
    private static readonly MessageType[] gameKinds =
    [
        MessageType.TokenAuth, MessageType.InitGame, MessageType.RollDice, MessageType.PickTileToMove, MessageType.PickFightTarget,
        MessageType.SleepTurn, MessageType.Chat, MessageType.RequestBonus, MessageType.StartedRolling, MessageType.MatchEnded,
    ];

    private static readonly Gen<string> nasty = Gen.OneOf(
        "", " ", "null", "{}", "[]", "<b>bold</b>", "<color=#FF0000>red", "\u202Eevil", "\0\0", "\uD800", "💥", "2147483648",
        "-2147483649", "-1", "0", "3", "99", "+5", " 5", "٣", "1e9", "NaN", "<$>", new string('9', 400), new string('{', 1400),
        "{\"X\":2147483647,\"Z\":-2147483648}", "{\"X\":1.5,\"Z\":\"a\"}", "{\"X\":null}", "{\"Tile\":{\"X\":1}}");

    private static readonly Gen<string> text = Gen.OneOf(Gen.String, Gen.String[Gen.Char, 0, 60], nasty);

    private static readonly Gen<string> square = Gen.OneOf(
        Gen.Select(Gen.Int[-3, 40], Gen.Int[-3, 40], (x, z) => WireJson.Write(new GSTile { X = x, Z = z })),
        Gen.Select(Gen.Int, Gen.Int, (x, z) => WireJson.Write(new GSTile { X = x, Z = z })),
        text);

    private static Gen<(MessageType Kind, string Content)> Message(string[] tokens) => Gen.Frequency(
        (3, Gen.Select(Gen.OneOf(gameKinds), text, (k, c) => (k, c))),
        (3, Gen.OneOf(MessageType.RollDice, MessageType.SleepTurn, MessageType.InitGame).Select(k => (k, ""))),
        (3, square.Select(c => (MessageType.PickTileToMove, c))),
        (2, Gen.OneOf(Gen.Int[-2, 12].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), text).Select(c => (MessageType.PickFightTarget, c))),
        (1, Gen.OneOf(Gen.OneOf(tokens), text).Select(c => (MessageType.TokenAuth, c))),
        (1, Gen.Select(Gen.Int, text, (k, c) => ((MessageType)k, c))));

    internal static Gen<byte[]> Payload(string[] tokens) => Gen.Frequency(
        (7, Message(tokens).Select(m => Frame(m.Kind, m.Content))),
        (2, Gen.Select(Message(tokens), Gen.Int[0, 400], Gen.Byte, (m, at, b) =>
        {
            byte[] p = Frame(m.Kind, m.Content);
            p[at % p.Length] = b;
            return p;
        })),
        (1, Gen.Byte.Array[0, 64]));

    [Fact]
    public async Task Fuzzed_messages_crash_no_match_and_leave_another_match_as_it_plays_alone()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("THORNVALE_FUZZ_MESSAGES"), out int n) ? n : 100_000;
        const int seed = 77;
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>(GameRoleTests.Manual)
        {
            ["Server:Limits:MessagesPerSecond"] = "100000",
            ["Server:Limits:MessageBurst"] = "100000",
            ["Server:Limits:MaxQueuedPerPeer"] = "10000",
        });
        var game = server.App.Game!;
        var listener = game.Listener;

        // The fuzzed match: two seats whose peers fuzz (with their own and each other's tokens), and a bot.
        var (a, tokenA) = await GameRoleTests.AccountAsync(server.Store, "FuzzA", 10);
        var (b, tokenB) = await GameRoleTests.AccountAsync(server.Store, "FuzzB", 10);
        var (_, tokenIdle) = await GameRoleTests.AccountAsync(server.Store, "Unseated");
        var fuzzed = await game.Matches.CreateMatchAsync(new MatchPlan(Boards.FOREST, [SeatPlan.Player(a.Id, 0), SeatPlan.Player(b.Id, 1), SeatPlan.Bot(2, "Ivy")]));
        string[] tokens = [tokenA, tokenB, tokenIdle, "bogus"];
        var sessions = new List<(PeerSession Session, string Token)>();
        for (int i = 0; i < 12; i++)
        {
            string token = tokens[i % tokens.Length];
            var session = listener.Attach(30_000 + i, "10.0.2." + i, new TestLink());
            listener.Receive(session, Frame(MessageType.TokenAuth, token));
            sessions.Add((session, token));
        }

        Assert.True(RawPeer.Wait(() => listener.IsIdle, 30));
        Assert.Contains(sessions, s => s.Session.IsAuthenticated);

        // The steady match: a person played through its seat's door, beside the fuzz; and the same match alone.
        var (steady, _) = await GameRoleTests.AccountAsync(server.Store, "Steady");
        var calm = await game.Matches.CreateMatchAsync(new MatchPlan(Boards.FOREST, [SeatPlan.Player(steady.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2)]), seed);
        var calmInbox = new List<ParsedMessage>();
        MatchFixture.Connect(calm, 0, calmInbox);
        var calmPeople = new ScriptedSeats(calm, 1);

        int fed = 0;
        var fuzz = Task.Run(() => Gen.Int[0, sessions.Count - 1]
            .SelectMany(peer => Payload(tokens).Select(p => (peer, p)))
            .Sample(t =>
            {
                listener.Receive(sessions[t.peer].Session, t.p);
                Interlocked.Increment(ref fed);
            }, iter: count, threads: 4));

        int frames = 0;
        void PlayFrame()
        {
            calmPeople.Act();
            server.Clock.Advance(TimeSpan.FromMilliseconds(50));
            game.Matches.Pump();
            frames++;
        }

        // The matches' time moves with the fuzz, a frame per share of the messages fed, never with the wall clock:
        // when the fuzz's threads are slow to start (a busy pool), free-running frames would play the fuzzed match
        // to its end before the first message reached it.
        const int fuzzFrames = 200;
        int share = Math.Max(1, count / fuzzFrames);
        while (!fuzz.IsCompleted)
        {
            if (frames < Volatile.Read(ref fed) / share)
                PlayFrame();
            else
                Thread.Sleep(1);
        }

        Assert.True(RawPeer.Wait(() => listener.IsIdle, 60), "the fuzz was not handled");
        do
        {
            PlayFrame();
        }
        while (frames < fuzzFrames);

        await fuzz;
        Assert.Equal(count, fed);
        // The fuzz reached the fuzzed match's seats, where its decisions were weighed and mostly refused.
        Assert.True(server.Log.Lines.Count(l => l.Contains("not legal now", StringComparison.Ordinal)) > 100);
        // The calm match plays on to its end; then it is compared with itself alone.
        Assert.True(GameRoleTests.Play(server, () => calm.Ended, 4000, calmPeople.Act, wire: false));
        game.Matches.Pump();
        Assert.DoesNotContain(server.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal));
        Assert.False(fuzzed.Dead && !fuzzed.Ended);

        // Alone at the calm match's pace: its people try their decisions at the same moments of its time.
        await using var alone = await MatchFixture.OpenAsync(s => s.Match.FrameMilliseconds = 50);
        var single = await alone.NewAccountAsync("Steady");
        var (replay, inboxes) = await alone.CreateAsync(Boards.FOREST, seed, SeatPlan.Player(single.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2));
        var replayPeople = new ScriptedSeats(replay, 1);
        for (int i = 0; i < frames; i++)
        {
            replayPeople.Act();
            alone.Tick();
        }

        Assert.True(alone.RunUntil(() => replay.Ended, 4000, replayPeople.Act));
        Assert.Equal(inboxes[0].Select(m => m.Type + m.Content), calmInbox.Select(m => m.Type + m.Content));

        // Whatever the fuzz asked for, the fuzzing accounts' gold is their ledger (one bonus each at most).
        foreach (var id in new[] { a.Id, b.Id })
        {
            await game.Matches.StoreSettledAsync();
            var account = (await server.Store.FindAccountByIdAsync(id))!;
            Assert.Equal(account.Gold, (await server.Store.GetLedgerAsync(id)).Sum(e => e.Amount));
            Assert.InRange(account.Gold, 10, 10 + server.App.Settings.Gold.Bonus + 100);
        }
    }

    private static byte[] Frame(MessageType type, string content) => PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(type, content)));
}

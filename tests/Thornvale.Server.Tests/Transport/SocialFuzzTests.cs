/*
 * Feeds random and damaged payloads to the social listener while an ordinary player keeps asking
 * and checking the answers. The generators build message contents, Message pairs them with a kind,
 * and Payload frames the result and sometimes corrupts it. The test hands about nine tenths of the
 * payloads straight to the listener for attached sessions and the rest to real sockets. Once the
 * fuzz task has ended and the listener is idle, it checks the log for dropped messages and errors,
 * and the store for gold that disagrees with its ledger.
 */
using System.Text;
using CsCheck;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Tests.Support;
using Thornvale.Server.Transport;

namespace Thornvale.Server.Tests.Transport;

/// <summary>
/// Generated and mutated messages against every social handler, from peers with and without an
/// accepted token, through real sockets and the listener's own receive path; a player on a real socket is served
/// correctly all the while. The count can be raised with THORNVALE_FUZZ_MESSAGES for a longer soak.
/// </summary>
public sealed class SocialFuzzTests
{
    private static readonly MessageType[] socialKinds =
    [
        MessageType.SignUp, MessageType.Login, MessageType.TokenAuth, MessageType.SetAvatar, MessageType.GetPrices,
        MessageType.BuyPawnBoard, MessageType.Leaderboard, MessageType.RequestPassword, MessageType.GoldLedger,
    ];

    /// <summary>
    /// Includes values just outside the int range, numbers that only some parsers accept, a lone
    /// surrogate that has no valid UTF-8 form, deep nesting and unclosed markup.
    /// </summary>
    private static readonly Gen<string> nasty = Gen.OneOf(
        "", " ", "null", "{}", "[]", "<b>bold</b>", "<color=#FF0000>red", "\u202Eevil", "\0\0", "\uFFFF", "\uD800",
        "💥💥💥", "2147483648", "-2147483649", "00007", "+5", " 5", "٣", "1e9", "NaN", "True-", "-True", "<$>", "$<>$",
        new string('9', 400), new string('[', 3000), "{\"User\":{\"User\":{\"User\":1}}}", "Ann Lee", "1b2r3g4b");

    private static readonly Gen<string> text = Gen.OneOf(
        Gen.String,
        Gen.String[Gen.Char, 0, 60],
        Gen.String[Gen.Char['\0', '\u00FF'], 0, 30],
        Gen.String[Gen.Char.AlphaNumeric, 3, 16],
        nasty);

    /// <summary>
    /// Half the draws join four entries of CODES, picked by index 0 to 11, so the table needs at
    /// least twelve entries; the other half are arbitrary text.
    /// </summary>
    private static readonly Gen<string> code = Gen.OneOf(
        Gen.Int[0, 11].Array[4].Select(ix => string.Concat(ix.Select(i => Security.ColourCodes.CODES[i]))),
        text);

    /// <summary>
    /// The second choice is well-formed JSON with the wrong types, such as
    /// {"User":7,"Password":[1]}, which gets past the parser's syntax check but doesn't fit
    /// PlayerLogin.
    /// </summary>
    private static readonly Gen<string> login = Gen.OneOf(
        Gen.Select(text, code, (u, p) => WireJson.Write(new PlayerLogin { User = u, Password = p })),
        Gen.Select(Gen.Int, Gen.Bool, (u, p) => "{\"User\":" + u + ",\"Password\":" + (p ? "true" : "[1]") + "}"),
        text);

    /// <summary>
    /// The narrow range -2 to 9 makes small indexes common, where a full-range int would rarely hit
    /// one. A negative index doubles the dash: True and -2 give "True--2".
    /// </summary>
    private static readonly Gen<string> purchase = Gen.OneOf(
        Gen.Select(Gen.OneOf("True", "False", "true", "FALSE", "Maybe", ""), Gen.Int, (k, i) => k + "-" + i),
        Gen.Select(Gen.OneOf("True", "False"), Gen.Int[-2, 9], (k, i) => k + "-" + i),
        text);

    private static readonly Gen<string> avatar = Gen.OneOf(Gen.Int[-3, 40].Select(i => i.ToString()), Gen.Int.Select(i => i.ToString()), text);

    /// <summary>
    /// The weights add up to 13, so 3 in 13 messages pair a known kind with any text. The last
    /// entry casts any int to MessageType, which reaches values the enum doesn't define.
    /// </summary>
    private static Gen<(MessageType Kind, string Content)> Message(string token) => Gen.Frequency(
        (3, Gen.Select(Gen.OneOf(socialKinds), text, (k, c) => (k, c))),
        (2, login.Select(c => (MessageType.Login, c))),
        (2, purchase.Select(c => (MessageType.BuyPawnBoard, c))),
        (2, avatar.Select(c => (MessageType.SetAvatar, c))),
        (2, Gen.OneOf(socialKinds).Select(k => (k, ""))),
        (1, Gen.OneOf(Gen.Const(token), text).Select(c => (MessageType.TokenAuth, c))),
        (1, Gen.Select(Gen.Int, text, (k, c) => ((MessageType)k, c))));

    // Valid payloads with a byte changed, cut short, grown or given a wrong header.
    private static Gen<byte[]> Payload(string token) => Gen.Frequency(
        (6, Message(token).Select(m => PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(m.Kind, m.Content))))),
        (2, Gen.Select(Message(token), Gen.Int[0, 400], Gen.Byte, (m, at, b) =>
        {
            // The remainder keeps the index inside the frame: with 50 bytes, 120 changes byte 20.
            // The new byte can equal the old one, so a few payloads stay intact.
            byte[] p = PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(m.Kind, m.Content)));
            p[at % p.Length] = b;
            return p;
        })),
        (1, Gen.Select(Message(token), Gen.Int[0, 400], (m, cut) =>
        {
            byte[] p = PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(m.Kind, m.Content)));
            // The + 1 allows every length from empty to whole: for 50 bytes, a cut of 51 leaves
            // nothing and 101 leaves all 50.
            return p[..(cut % (p.Length + 1))];
        })),
        (1, Gen.Byte.Array[0, 64]));

    [Fact]
    public async Task Generated_and_mutated_messages_never_break_a_handler_while_a_player_is_served()
    {
        // A missing or unreadable value falls back to 100,000 messages.
        int count = int.TryParse(Environment.GetEnvironmentVariable("THORNVALE_FUZZ_MESSAGES"), out int n) ? n : 100_000;
        // The limits are raised far enough that the fuzz reaches the handlers instead of being
        // turned away; the log checks at the end rely on this.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Server:Security:ColourCodeIterations"] = "1",
            ["Server:Limits:MessagesPerSecond"] = "100000",
            ["Server:Limits:MessageBurst"] = "100000",
            ["Server:Limits:CostlyPerMinute"] = "100000",
            ["Server:Limits:MaxQueuedPerPeer"] = "10000",
            ["Server:Security:LockoutNameFailures"] = "1000",
            ["Server:Security:LockoutAddressFailures"] = "100000",
        });
        var listener = server.App.Social!.Listener;

        // Peers with an accepted token each, and peers without one.
        var sessions = new List<(PeerSession Session, string Token)>();
        for (int i = 0; i < 8; i++)
        {
            // Receive only hands the payload over, so the answer is read from the link once the
            // listener is idle. The token it carries then signs in the same session.
            var session = listener.Attach(10_000 + i, "10.0.0." + i, new TestLink());
            listener.Receive(session, Frame(MessageType.SignUp, "Fuzz" + i));
            Assert.True(RawPeer.Wait(() => listener.IsIdle, 10));
            string token = WireJson.TryRead<StatusResponse>(Read(((TestLink)session.Link).Last!), out var s, out _) ? s!.Message! : "";
            listener.Receive(session, Frame(MessageType.TokenAuth, token));
            Assert.True(RawPeer.Wait(() => listener.IsIdle && session.IsAuthenticated, 10));
            sessions.Add((session, token));
        }

        for (int i = 0; i < 8; i++)
        {
            // The ids start at 20,000 to stay clear of the signed-in group. "none" only serves as
            // the token that Payload may put into a message.
            sessions.Add((listener.Attach(20_000 + i, "10.0.1." + i, new TestLink()), "none"));
        }

        // A tenth of the fuzz goes over real sockets: one peer signed in, one not.
        using var signedIn = new RawPeer();
        using var stranger = new RawPeer();
        Assert.True(signedIn.Connect(server.SocialPort, TestServer.KEY) && stranger.Connect(server.SocialPort, TestServer.KEY));
        string socketToken = WireJson.TryRead<StatusResponse>(signedIn.Ask(MessageType.SignUp, "FuzzSocket"), out var made, out _) ? made!.Message! : "";
        Assert.Contains("\"OK\":true", signedIn.Ask(MessageType.TokenAuth, socketToken), StringComparison.Ordinal);
        var sockets = new[] { (signedIn, socketToken), (stranger, "none") };

        using var player = GameClient.SignedUp(server, "Steady");
        int fed = 0;
        var fuzz = Task.Run(() =>
        {
            // Route 0 is one draw in ten. The peer is drawn before the payload because the payload
            // may contain that peer's own token.
            Gen.Int[0, 9].SelectMany(route => route == 0
                    ? Gen.Int[0, 1].SelectMany(peer => Payload(sockets[peer].Item2).Select(p => (route, peer, p)))
                    : Gen.Int[0, sessions.Count - 1].SelectMany(peer => Payload(sessions[peer].Token).Select(p => (route, peer, p))))
                .Sample(t =>
                {
                    if (t.route == 0)
                    {
                        sockets[t.peer].Item1.SendPayload(t.p);
                    }
                    else
                    {
                        listener.Receive(sessions[t.peer].Session, t.p);
                    }

                    // Sample runs this on four threads, so the count must be atomic. A payload
                    // counts only after it was handed over without an exception.
                    Interlocked.Increment(ref fed);
                }, iter: count, threads: 4);
        });

        // The steady player's requests are answered right while the fuzz runs.
        int rounds = 0;
        // Runs at least three rounds even if the fuzz ends early. A failed fuzz task also ends the
        // loop, and its exception surfaces at the await below.
        while (!fuzz.IsCompleted || rounds < 3)
        {
            // Cycles through 0 to 35, so consecutive rounds ask for different avatars and a late
            // answer to an earlier round would not match.
            string ava = (rounds % 36).ToString();
            Assert.Equal(ava, player.Ask(MessageType.SetAvatar, ava));
            Assert.Equal([0, 500], player.Ask<PricesVM>(MessageType.GetPrices, "").BoardPrices!);
            Assert.Equal("Steady", player.Ask<RankVM>(MessageType.Leaderboard, "").YourRank!.Name);
            rounds++;
        }

        await fuzz;

        // Each socket's requests are worked on in order: an answer to a last one means all came through.
        foreach (var (peer, _) in sockets)
        {
            Assert.NotNull(peer.Ask(MessageType.SignUp, "x", seconds: 60));
            Assert.True(peer.Connected);
        }

        // The log and the store are read only after this, since requests still in progress could
        // add errors or change gold.
        Assert.True(RawPeer.Wait(() => listener.IsIdle, 120), "the fuzzed requests did not finish");
        Assert.Equal(count, fed);

        // Every message was read and worked on: none was dropped for the limits.
        Assert.False(server.Log.Has("dropped") && server.Log.Has("requests waiting"), "the queue limit dropped fuzzed messages");
        Assert.False(server.Log.Has("over the rate limit"));
        var broken = server.Log.Lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal)).ToList();
        Assert.True(broken.Count == 0, "handlers failed:\n" + string.Join("\n", broken.Take(20)));
        Assert.True(player.Net.IsConnected);

        // Whatever the fuzz bought or changed, every fuzzing account's gold is still its ledger.
        foreach (var (session, _) in sessions.Where(s => s.Session.AccountId is not null))
        {
            // The filter uses the account a session has now, so a session that began without a
            // token is checked too if the fuzz signed it in.
            long id = session.AccountId!.Value;
            var account = await server.Store.FindAccountByIdAsync(id);
            var ledger = await server.Store.GetLedgerAsync(id);
            Assert.Equal(account!.Gold, ledger.Sum(e => e.Amount));
            Assert.True(account.Gold >= 0);
        }
    }

    private static byte[] Frame(MessageType type, string content) => PayloadFraming.Frame(ServerMessaging.ToRaw(new ParsedMessage(type, content)));

    /// <summary>
    /// Undoes Frame for an answer. It throws if the payload holds no message, so it suits only
    /// answers that must be well formed.
    /// </summary>
    private static string Read(byte[] payload) => ServerMessaging.ReadMessage(PayloadFraming.ReadText(payload))!.Content!;
}

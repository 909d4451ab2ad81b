/*
 * Runs sign-up, log-in, lockout and token checks through a real server and the game's client. Each
 * test starts a TestServer, connects one or more GameClients, sends requests with Ask and compares
 * the replies with the server's own message constants. A sign-up reply carries a session token in
 * Message and a colour code in Data; the token authenticates a connection, and the code logs in on
 * another device. Lockout and expiry are reached by moving the server's clock, so the order of
 * requests and clock steps matters.
 */
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.Security;
using Thornvale.Server.Social;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Social;

/// <summary>Accounts end to end: the game's own client against the real server over 127.0.0.1.</summary>
public sealed class AccountFlowTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Sign_up_gives_a_token_and_code_that_log_in_on_a_second_device_and_both_tokens_authenticate(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var first = new GameClient(server);
        first.ConnectThroughLookup();
        // An entry in Changes pairs connected with authenticated; here the client is connected but
        // still a guest.
        Assert.Equal((true, false), first.Changes[^1]);

        // The spaces around the name must be gone from the account, as the name check below shows.
        var signUp = first.Ask<StatusResponse>(MessageType.SignUp, "  Åsa_Ström-7 ");
        Assert.True(signUp.OK, signUp.Message);
        // The token is 43 characters of the URL-safe Base64 alphabet.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", signUp.Message);
        Assert.True(ColourCodes.IsWellFormed(signUp.Data), signUp.Data);
        Assert.True(first.SignInWith(signUp.Message!));
        var info = first.Net.PlayerInfo!;
        // The starting state of a new account: 50 gold, no games or wins, avatar 0, and only board
        // 0 and pawn 0 unlocked.
        Assert.Equal(("Åsa_Ström-7", 50, 0, 0, 0), (info.Name, info.Gold, info.Games, info.Wins, info.AvaIdx));
        Assert.Equal([0], info.UnlockedBoards!);
        Assert.Equal([0], info.UnlockedPawns!);
        Assert.Null(info.ActiveGame);

        using var second = new GameClient(server).Connect();
        // The name is typed in lower case, yet the profile read afterwards shows the spelling
        // chosen at sign-up.
        var login = second.Ask<StatusResponse>(MessageType.Login, Login("åsa_ström-7", signUp.Data!));
        Assert.True(login.OK, login.Message);
        Assert.NotEqual(signUp.Message, login.Message);
        Assert.True(second.SignInWith(login.Message!));
        Assert.Equal("Åsa_Ström-7", second.Net.PlayerInfo!.Name);

        // The first device's token still works after the log-in elsewhere.
        using var again = new GameClient(server, token: signUp.Message).Connect();
        // This client had its token from the start, so it is authenticated on connecting, with no
        // separate sign-in.
        Assert.Equal((true, true), again.Changes[^1]);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_taken_name_in_another_case_or_width_is_refused_and_bad_names_get_their_reason(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = new GameClient(server).Connect();
        Assert.True(client.Ask<StatusResponse>(MessageType.SignUp, "Ann Lee").OK);

        // A null error means the name is accepted. Order matters among the checks: "Seventeen
        // chars!!" and "abcdefghijklmnopq" both have 17 characters, but the first is refused for
        // its "!" before its length counts. Spaces alone are trimmed to nothing and so are too
        // short. A zero-width space is refused, not stripped, so it can't make a lookalike of "Ann
        // Lee". Three combining marks on one letter pass, fifteen don't.
        foreach (var (name, error) in new[]
        {
            ("ANN LEE", SocialHandlers.NAME_TAKEN),
            ("  ann lee ", SocialHandlers.NAME_TAKEN),
            ("Ａｎｎ Ｌｅｅ", SocialHandlers.NAME_TAKEN),
            ("Al", AccountNameRules.TOO_SHORT),
            ("   ", AccountNameRules.TOO_SHORT),
            ("Seventeen chars!!", AccountNameRules.BAD_CHARACTER),
            ("abcdefghijklmnopq", AccountNameRules.TOO_LONG),
            ("b color=red", AccountNameRules.BAD_CHARACTER),
            ("Иван Петров", null),
            ("山田太郎", null),
            ("Ann\u0007Bell", AccountNameRules.BAD_CHARACTER),
            ("Ann\u200BLee", AccountNameRules.BAD_CHARACTER),
            ("Bob.Smith", AccountNameRules.BAD_CHARACTER),
            ("a" + new string('\u0301', 15), AccountNameRules.TOO_MANY_MARKS),
            ("Re\u0301\u0302\u0303mi", null),
        })
        {
            var reply = client.Ask<StatusResponse>(MessageType.SignUp, name);
            // On success Message holds a fresh token that can't be predicted, so it is compared
            // only when a refusal is expected.
            Assert.Equal((error is null, error), (reply.OK, error is null ? null : reply.Message));
        }
    }

    [Fact]
    public async Task Names_that_cannot_be_normalised_are_refused_with_an_answer_at_sign_up_and_log_in()
    {
        await using var server = await TestServer.StartAsync();
        using var client = new GameClient(server).Connect();
        // The account gives the names below something to be confused with: "Ann Lee" plus U+FFFE
        // must not be taken for it.
        Assert.True(client.Ask<StatusResponse>(MessageType.SignUp, "Ann Lee").OK);

        // U+FFFE passes the wire as it is, and the normaliser throws on it.
        foreach (string name in new[] { "Ann\uFFFELee", "\uFFFE", "Ann Lee\uFFFE" })
        {
            Assert.Equal(AccountNameRules.BAD_CHARACTER, client.Ask<StatusResponse>(MessageType.SignUp, name).Message);
            // Log-in gives the same answer as for a wrong code and doesn't say that the name
            // itself is unusable.
            Assert.Equal(SocialHandlers.WRONG_LOGIN, client.Ask<StatusResponse>(MessageType.Login, Login(name, "1b1b1b1b")).Message);
        }

        // The refusals must be handled as ordinary answers; an exception that escaped the handler
        // would leave an error line in the log.
        Assert.DoesNotContain(server.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task Five_wrong_codes_lock_the_name_for_ten_minutes_without_hashing_then_the_right_code_works(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var client = new GameClient(server).Connect();
        var account = client.Ask<StatusResponse>(MessageType.SignUp, "Mira");
        // The real code is random, so a second one stands ready in case it happens to equal the
        // first.
        string wrong = account.Data == "1b1b1b1b" ? "2r2r2r2r" : "1b1b1b1b";

        // Failures fall at 0:00, 0:30, 1:00, 1:30 and 2:00, and the loop leaves the clock at 2:30.
        // With ten minutes counted from the last failure, the name opens again at 12:00.
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(SocialHandlers.WRONG_LOGIN, client.Ask<StatusResponse>(MessageType.Login, Login("Mira", wrong)).Message);
            server.Clock.Advance(TimeSpan.FromSeconds(30));
        }

        // Counting hashes before and after the locked attempt shows that the lock is checked
        // first, so a locked name costs no hashing work. The attempt uses the right code and other
        // letter case, so neither gets past the lock.
        long hashes = server.App.Social!.Handlers.Hashing.Count;
        var locked = client.Ask<StatusResponse>(MessageType.Login, Login("MIRA", account.Data!));
        Assert.False(locked.OK);
        // 9.5 minutes remain at 2:30, and the message rounds up to 10.
        Assert.Equal("Too many failed log-ins. Try again in 10 minutes.", locked.Message);
        Assert.Equal(hashes, server.App.Social.Handlers.Hashing.Count);

        server.Clock.Advance(TimeSpan.FromMinutes(9));
        // The clock is at 11:30, so the last half minute is shown as 1 minute, in the singular.
        Assert.Equal("Too many failed log-ins. Try again in 1 minute.", client.Ask<StatusResponse>(MessageType.Login, Login("Mira", account.Data!)).Message);

        // Now at 12:30, past the end of the lock. The two refused attempts in between must not
        // have lengthened it.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        var login = client.Ask<StatusResponse>(MessageType.Login, Login("Mira", account.Data!));
        Assert.True(login.OK, login.Message);
    }

    [Fact]
    public async Task Ten_failures_from_one_address_lock_every_name_from_it()
    {
        // All the requests up to the clock step fall in the same minute, so the limit on costly
        // requests is raised to keep it from answering before the lockout does.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:Limits:CostlyPerMinute"] = "100" });
        using var client = new GameClient(server).Connect();
        var account = client.Ask<StatusResponse>(MessageType.SignUp, "Nadia");
        for (int i = 0; i < 10; i++)
        {
            // Names that are no account, and texts that are no name, count for the address alike.
            string name = i % 2 == 0 ? "Nobody" + i : "<b>" + new string('x', 1000);
            Assert.Equal(SocialHandlers.WRONG_LOGIN, client.Ask<StatusResponse>(MessageType.Login, Login(name, "1b1b1b1b")).Message);
        }

        // Nadia has no failures of her own and gives the right code, so this refusal can come only
        // from the address.
        Assert.StartsWith("Too many failed log-ins.", client.Ask<StatusResponse>(MessageType.Login, Login("Nadia", account.Data!)).Message);
        // The failures all happened at one clock reading, so exactly ten minutes later the address
        // must be free again.
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.True(client.Ask<StatusResponse>(MessageType.Login, Login("Nadia", account.Data!)).OK);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public async Task A_new_colour_code_ends_the_old_code_and_the_other_sessions_but_keeps_the_asking_one(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        using var phone = new GameClient(server).Connect();
        var account = phone.Ask<StatusResponse>(MessageType.SignUp, "Oskar");
        Assert.True(phone.SignInWith(account.Message!));
        using var tablet = new GameClient(server).Connect();
        // The tablet logs in while the first code is still valid, which gives it a session
        // separate from the phone's.
        string tabletToken = tablet.Ask<StatusResponse>(MessageType.Login, Login("Oskar", account.Data!)).Message!;
        Assert.True(tablet.SignInWith(tabletToken));

        // The reply is the new code as bare text, not a StatusResponse.
        string code = phone.Ask(MessageType.RequestPassword, "");
        Assert.True(ColourCodes.IsWellFormed(code), code);

        // The account's first code must stop working at once, while the new one logs in.
        Assert.Equal(SocialHandlers.WRONG_LOGIN, phone.Ask<StatusResponse>(MessageType.Login, Login("Oskar", account.Data!)).Message);
        Assert.True(phone.Ask<StatusResponse>(MessageType.Login, Login("Oskar", code)).OK);
        // The phone still uses the token from before the change, so getting prices shows that the
        // asking session was spared.
        Assert.NotNull(phone.Ask<PricesVM>(MessageType.GetPrices, "").BoardPrices);

        // The tablet's session ends at its next request: it is told its token no longer counts.
        int before = tablet.Changes.Count;
        tablet.Send(MessageType.GetPrices, "");
        // Waiting for the count to grow past its earlier value keeps an older entry in Changes
        // from being taken for the new one.
        Assert.True(tablet.Until(() => tablet.Changes.Count > before));
        Assert.Equal((true, false), tablet.Changes[^1]);
        Assert.False(tablet.Net.PlayerAuthenticated);
        // The request must go unanswered: the tablet learns that it is a guest again but gets no
        // prices.
        Assert.DoesNotContain(tablet.Messages, m => m.Type == MessageType.GetPrices);
    }

    [Fact]
    public async Task An_expired_or_unknown_token_is_refused_with_the_guest_record()
    {
        // A lifetime of one day lets the clock step of 1.5 days below go past it.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Server:Security:TokenLifetimeDays"] = "1" });
        using var client = new GameClient(server).Connect();
        string token = client.Ask<StatusResponse>(MessageType.SignUp, "Pia").Message!;
        // Three kinds of bad token: too short, of the right length but never issued, and far too
        // long. All get a plain refusal on a connection that stays usable.
        Assert.False(client.SignInWith("not-a-token"));
        Assert.False(client.SignInWith(new string('A', 43)));
        Assert.False(client.SignInWith(new string('A', 1000)));
        Assert.Equal(SocialHandlers.GUEST_NAME, client.Net.PlayerInfo!.Name);
        // The refusals before must not spoil this connection for a valid token.
        Assert.True(client.SignInWith(token));

        server.Clock.Advance(TimeSpan.FromDays(1.5));
        // The same token that worked a moment ago is now refused, so its age is the only thing
        // that changed.
        Assert.False(client.SignInWith(token));
    }

    /// <summary>
    /// Builds the log-in body with the game's own JSON writer, so the tests send what the client
    /// would; the colour code goes in Password.
    /// </summary>
    internal static string Login(string user, string password) =>
        Game.Networking.Helpers.WireJson.Write(new PlayerLogin { User = user, Password = password });
}

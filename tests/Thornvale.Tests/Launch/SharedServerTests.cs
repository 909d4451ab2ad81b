/*
 * Starts EmbeddedServer instances with separate profiles and one common runtime folder, and checks
 * how they meet through the LocalServerFile note in it. The first server writes the note, a later
 * one reads it and takes over its address with Shared set, and the owner's Stop removes it;
 * TakeOverIfGone then lets the borrower start a server itself. Other tests give the note's parser,
 * its reader and FindLiveAsync notes they must refuse. A log sink collects lines during each test
 * until Dispose removes it.
 */
using System.Diagnostics;
using System.Net;
using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Server.Hosting;

namespace Thornvale.Tests.Launch;

/// <summary>A second game plays on the server the first one runs, found through the note in the folder both see;
/// a note that another user could have written or changed, or a server that cannot prove it is the note's, is not used.</summary>
public sealed class SharedServerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-shared-").FullName;
    /// <summary>
    /// The list is its own lock, because log lines can arrive from other threads while a test reads
    /// it.
    /// </summary>
    private readonly List<string> lines = [];
    /// <summary>
    /// Kept in a field because Dispose has to pass RemoveSink the same delegate that was added.
    /// </summary>
    private readonly Action<string> sink;

    public SharedServerTests()
    {
        sink = l => { lock (lines) lines.Add(l); };
        Log.AddSink(sink);
    }

    /// <summary>
    /// One path for the profiles of a test, so its games see the same note, while the temporary
    /// parent folder keeps test instances apart.
    /// </summary>
    private string Runtime => Path.Combine(folder, "runtime");

    /// <summary>
    /// Begins the server and waits up to about 30 seconds for the start to end. The address is
    /// checked too, since the end of a start alone does not show that there is a server to play on.
    /// Some tests call this on a server whose start is already under way, so it relies on a second
    /// Begin doing no harm.
    /// </summary>
    private static async Task Started(EmbeddedServer server)
    {
        server.Begin();
        for (int i = 0; i < 600 && server.IsStarting; i++) await Task.Delay(50);
        Assert.False(server.IsStarting);
        Assert.NotNull(server.SocialUrl);
    }

    /// <summary>
    /// Each profile has its own settings and data folder and shares only Runtime. The new store
    /// names no address and no setting, the case in which ForSettings does not return null.
    /// </summary>
    private EmbeddedServer For(string profile) =>
        EmbeddedServer.ForSettings(new SettingsStore(Path.Combine(folder, profile, "settings.json")), Path.Combine(folder, profile, "server"), Runtime)!;

    [Fact]
    public async Task A_second_game_with_its_own_profile_plays_on_the_first_ones_server_and_the_note_goes_with_it()
    {
        var first = For("a");
        await Started(first);
        Assert.False(first.Shared);
        var note = new LocalServerFile(Runtime);
        Assert.True(File.Exists(note.FilePath));
        // File modes exist only on Unix, so Windows skips this check.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(StoragePaths.PRIVATE_FILE, File.GetUnixFileMode(note.FilePath));

        var second = For("b");
        await Started(second);
        Assert.True(second.Shared);
        Assert.Equal(first.SocialUrl, second.SocialUrl);
        // The second game started no server: no database of its own.
        Assert.False(File.Exists(Path.Combine(folder, "b", "server", "thornvale.db")));
        // The borrower stops first, while the owner still runs: its Stop must leave the note
        // alone, or later games could not find the server.
        second.Stop();
        Assert.True(File.Exists(note.FilePath), "a game playing on another's server took its note away");

        first.Stop();
        Assert.False(File.Exists(note.FilePath));
        // With the note gone, a third game has nothing to join and must run its own server.
        var third = For("c");
        await Started(third);
        Assert.False(third.Shared);
        third.Stop();

        string secret = LocalServerFile.NewSecret();
        lock (lines) Assert.DoesNotContain(lines, l => l.Contains("\"secret\"", StringComparison.Ordinal) || l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task When_the_first_game_quits_the_second_starts_its_own_server_and_takes_over_the_note()
    {
        var first = For("a");
        await Started(first);
        var second = For("b");
        await Started(second);
        Assert.True(second.Shared);
        // As long as the first server answers there is nothing to take over, and the borrowed
        // address stays.
        Assert.False(second.TakeOverIfGone());
        string borrowed = second.SocialUrl!;

        first.Stop();
        // True means that a new start has begun, not that it has finished, hence IsStarting and
        // the wait that follow.
        Assert.True(second.TakeOverIfGone());
        Assert.True(second.IsStarting);
        await Started(second);
        try
        {
            Assert.False(second.Shared);
            Assert.NotEqual(borrowed, second.SocialUrl);
            // The note must now carry the address of the new server, so that further games find
            // this one.
            Assert.Equal(second.SocialUrl, new LocalServerFile(Runtime).Read(out _)?.Url);
            Assert.False(second.TakeOverIfGone());
        }
        finally
        {
            second.Stop();
        }
    }

    [Fact]
    public async Task Two_games_started_at_once_end_up_on_one_server()
    {
        var a = For("a");
        var b = For("b");
        // Both starts begin before either is awaited, so they overlap. Either game may win, so the
        // test asks only that the addresses match and that exactly one of the two is Shared.
        a.Begin();
        b.Begin();
        await Started(a);
        await Started(b);
        try
        {
            Assert.Equal(a.SocialUrl, b.SocialUrl);
            Assert.NotEqual(a.Shared, b.Shared);
        }
        finally
        {
            b.Stop();
            a.Stop();
        }
    }

    public static TheoryData<string, string> HostileNotes => new()
    {
        { "not json {", "it is not JSON" },
        { "[1,2]", "it is not a JSON object" },
        { "{\"url\":\"http://127.0.0.1:5/qz_social.txt\",\"pid\":1}", "a field is missing" },
        { Note("http://10.0.0.7:8080/qz_social.txt"), "it names no server on this machine" },
        { Note("https://127.0.0.1:8080/qz_social.txt"), "it names no server on this machine" },
        { Note("http://127.0.0.1:8080/elsewhere.txt"), "it names no server on this machine" },
        { Note("http://user@127.0.0.1:8080/qz_social.txt"), "it names no server on this machine" },
        { Note("http://localhost.example.org:8080/qz_social.txt"), "it names no server on this machine" },
        { Note("http://127.0.0.1:8080/qz_social.txt", secret: "<b>short</b>"), "its secret is not one of ours" },
        { Note("http://127.0.0.1:8080/qz_social.txt", pid: -4), "a field is missing" },
        { "{\"url\":\"http://127.0.0.1:8080/qz_social.txt\",\"url\":\"http://10.0.0.7:1/qz_social.txt\",\"pid\":5,\"secret\":\"" + new string('a', 64) + "\"}", "it is not JSON" },
    };

    [Theory]
    [MemberData(nameof(HostileNotes))]
    public void A_note_that_is_not_well_formed_or_names_a_server_elsewhere_is_refused(string text, string why)
    {
        Assert.Null(LocalServerFile.Parse(text, out var refusal));
        Assert.Equal(why, refusal);
    }

    [Theory]
    [InlineData("group-readable")]
    [InlineData("folder-open")]
    [InlineData("link")]
    [InlineData("oversized")]
    [InlineData("folder-is-file")]
    public void A_note_other_users_could_read_or_change_is_not_read(string how)
    {
        // The cases rest on Unix modes and links, so on Windows they pass without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var note = new LocalServerFile(Runtime);
        note.Write(new LocalServerFile.Entry("http://127.0.0.1:8080/qz_social.txt", 5, LocalServerFile.NewSecret()));
        // The untouched note must be readable first; otherwise the null further down could have
        // another cause than the change made by the case.
        Assert.NotNull(note.Read(out _));
        switch (how)
        {
            case "group-readable":
                File.SetUnixFileMode(note.FilePath, StoragePaths.PRIVATE_FILE | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "folder-open":
                File.SetUnixFileMode(Runtime, StoragePaths.PRIVATE_FOLDER | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
                break;
            case "link":
                string elsewhere = Path.Combine(folder, "planted.json");
                // The moved file is still the same valid note, so the symbolic link in its place
                // is the only thing left to refuse.
                File.Move(note.FilePath, elsewhere);
                File.CreateSymbolicLink(note.FilePath, elsewhere);
                break;
            case "oversized":
                // Each space is one byte, which makes the file one byte longer than the limit
                // while its mode stays private.
                StoragePaths.WriteAtomic(note.FilePath, new string(' ', (int)LocalServerFile.MAX_BYTES + 1), StoragePaths.PRIVATE_FILE);
                break;
            case "folder-is-file":
                // With a file where the folder was, the note's path cannot exist; Read must report
                // a refusal instead of throwing.
                Directory.Delete(Runtime, true);
                File.WriteAllText(Runtime, "");
                break;
        }
        Assert.Null(note.Read(out var refusal));
        Assert.NotNull(refusal);
    }

    [Fact]
    public async Task A_server_on_the_notes_port_that_cannot_prove_the_secret_is_not_used_and_a_proving_one_is()
    {
        int port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        string secret = LocalServerFile.NewSecret();
        // Read by the answering loop below and switched between two awaited lookups, so no request
        // of the test is in flight when it changes.
        bool answerWithProof = false;
        // Answers requests in the background until the listener is stopped; the pending
        // GetContextAsync then throws, and the catch ends the loop.
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                string challenge = context.Request.Headers[AddressFileSettings.CHALLENGE_HEADER] ?? "";
                // The wrong proof is made by the same function over the same challenge but with
                // another secret, so it differs from the right one only in value.
                context.Response.Headers[AddressFileSettings.PROOF_HEADER] = answerWithProof ? AddressFileSettings.Proof(secret, challenge) : AddressFileSettings.Proof(LocalServerFile.NewSecret(), challenge);
                using (var w = new StreamWriter(context.Response.OutputStream)) await w.WriteAsync("127.0.0.1:1515");
                context.Response.Close();
            }
        });

        // A process that runs while the note is read: the note's game, as far as the reader can tell.
        using var living = Process.Start(new ProcessStartInfo("sleep", "60") { UseShellExecute = false })!;
        try
        {
            var note = new LocalServerFile(Runtime);
            // Names the sleeping process as the note's game, so the first lookup fails on the
            // proof and not on a dead process.
            var entry = new LocalServerFile.Entry($"http://127.0.0.1:{port}{AddressFileSettings.PATH}", living.Id, secret);
            note.Write(entry);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            Assert.Null(await note.FindLiveAsync(http));
            answerWithProof = true;
            Assert.Equal(entry, await note.FindLiveAsync(http));

            // The same note once its game has ended.
            living.Kill();
            // Kill does not wait for the end of the process, so the lookup must come after this.
            // The listener still gives the right proof, which leaves the ended process as the
            // reason for null.
            await living.WaitForExitAsync();
            Assert.Null(await note.FindLiveAsync(http));
        }
        finally
        {
            // Needed when an assertion failed before the Kill above; otherwise the process would
            // sleep on for up to 60 seconds.
            if (!living.HasExited) living.Kill();
            listener.Stop();
        }
    }

    [Fact]
    public void The_play_screen_says_which_server_it_plays_on()
    {
        // Without a local server the line names host and port. With one, Shared chooses between
        // the own and the shared text, and a null address of a server that is not starting gives
        // the text for none.
        Assert.Equal("Playing on the server at play.example.org:1515.", Game.Menu.ScreenPlay.ServerLine(null, "play.example.org", 1515));
        Assert.Equal(Game.Menu.ScreenPlay.SERVER_OWN, Game.Menu.ScreenPlay.ServerLine(new Local(false, "http://127.0.0.1:5/qz_social.txt", false), "127.0.0.1", 5));
        Assert.Equal(Game.Menu.ScreenPlay.SERVER_SHARED, Game.Menu.ScreenPlay.ServerLine(new Local(false, "http://127.0.0.1:5/qz_social.txt", true), "127.0.0.1", 5));
        Assert.Equal(Game.Menu.ScreenPlay.SERVER_NONE, Game.Menu.ScreenPlay.ServerLine(new Local(false, null, false), "127.0.0.1", 1515));
    }

    /// <summary>
    /// Holds fixed values, so ServerLine can be tested without starting a server.
    /// </summary>
    private sealed record Local(bool IsStarting, string? SocialUrl, bool Shared) : ILocalServer;

    /// <summary>
    /// Joins the text without escaping, so odd values reach the parser as written. The defaults,
    /// pid 5 and a secret of 64 letters, are acceptable ones, so a case fails only on what it
    /// passes in.
    /// </summary>
    private static string Note(string url, int pid = 5, string? secret = null) =>
        "{\"url\":\"" + url + "\",\"pid\":" + pid + ",\"secret\":\"" + (secret ?? new string('a', 64)) + "\"}";

    /// <summary>
    /// Port 0 lets the system choose a free port. The socket is closed on return, so that the
    /// caller can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        using var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    /// <summary>
    /// The sink goes first, since Log is static and would keep feeding this list after the test.
    /// Runtime can be a plain file after the folder-is-file case.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(sink);
        try
        {
            if (File.Exists(Runtime)) File.Delete(Runtime);
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

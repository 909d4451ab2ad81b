using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Networking;
using Thornvale.Server;

namespace Thornvale;

/// <summary>
/// The social and game server run inside the game on loopback, so a fresh machine can sign up and play online
/// at once: free ports, its database in the user's data folder, its lines in the game's log. It is started
/// beside the first frames, not before them; the menu's lookup waits for it, and it stops with the game.
/// Settings that name a social-address file of their own (a remote deployment) or "embedded_server" = 0
/// leave it out. A second game of the same user on this machine plays on the first one's server, found through
/// the note (<see cref="LocalServerFile"/>) the first leaves in the runtime folder, so that both meet in rooms and
/// quick games; only when there is no such server that proves itself does it start its own.
/// </summary>
public sealed class EmbeddedServer : ILocalServer
{
    public const string SETTING = "embedded_server";
    private static readonly TimeSpan STOP_WAIT = TimeSpan.FromSeconds(5);

    // Long enough for another game to start its server and leave its note; a lock held longer is given up on.
    private static readonly TimeSpan LOCK_WAIT = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan PROOF_WAIT = TimeSpan.FromSeconds(3);

    private readonly Dictionary<string, string?> settings;
    private readonly LocalServerFile note;
    private Task? starting;
    private ServerApp? app;
    private LocalServerFile.Entry? mine;
    private volatile bool isStarting = true;
    private volatile bool shared;
    private volatile string? url;

    private EmbeddedServer(Dictionary<string, string?> settings, string runtimeFolder)
    {
        this.settings = settings;
        note = new LocalServerFile(runtimeFolder);
    }

    public bool IsStarting => isStarting;

    public string? SocialUrl => url;

    /// <summary>True when the server is another game's on this machine, not one this game started.</summary>
    public bool Shared => shared;

    /// <summary>Milliseconds from <see cref="Begin"/> until it served its first request's worth (null until then).</summary>
    public long? ReadyAfterMs { get; private set; }

    /// <summary>The server this game should run for itself, or null when the settings point at a deployment. The note
    /// about it is looked for and left in <paramref name="runtimeFolder"/> (by default its data folder: this game alone).</summary>
    public static EmbeddedServer? ForSettings(SettingsStore stored, string dataFolder, string? runtimeFolder = null)
    {
        if (stored.HasKey(NetworkSettings.SOCIAL_URL_KEY) || stored.GetInt(SETTING, 1) == 0)
        {
            return null;
        }

        return new EmbeddedServer(new Dictionary<string, string?>
        {
            ["Server:BindAddress"] = "127.0.0.1",
            ["Server:ConnectionKey"] = stored.GetString(NetworkSettings.CONNECTION_KEY_KEY, NetworkSettings.DEFAULT_CONNECTION_KEY),
            ["Server:DataFolder"] = dataFolder,
            ["Server:Database:Provider"] = "Sqlite",
            ["Server:Database:ConnectionString"] = "",
            ["Server:Social:Port"] = "0",
            ["Server:Game:Port"] = "0",
            ["Server:AddressFile:Port"] = "0",
            ["Server:AddressFile:PublicAddress"] = "",
            ["Server:AddressFile:PublicPort"] = "0",
            ["Server:AddressFile:CertificatePath"] = "",
            ["Server:Matchmaking:GameAddress"] = "",
            ["Server:Matchmaking:GamePort"] = "0",
            ["Server:ShutdownGraceSeconds"] = "2",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Warning",
        }, runtimeFolder ?? dataFolder);
    }

    /// <summary>Starts the server off the frame thread; the lookup waits until it runs or has failed.</summary>
    public void Begin()
    {
        if (starting is not null)
        {
            return;
        }

        var clock = Stopwatch.StartNew();
        starting = Task.Run(async () =>
        {
            IDisposable? held = null;
            try
            {
                held = await note.LockAsync(LOCK_WAIT).ConfigureAwait(false);
                if (await FindSharedAsync().ConfigureAwait(false) is { } other)
                {
                    url = other.Url;
                    shared = true;
                    ReadyAfterMs = clock.ElapsedMilliseconds;
                    Log.Write("Another Thornvale on this computer runs a server: this game plays on it, so both meet in rooms and quick games");
                    return;
                }

                string secret = LocalServerFile.NewSecret();
                settings["Server:AddressFile:LocalSecret"] = secret;
                app = await ServerApp.CreateAsync([], new ServerAppOptions
                {
                    Settings = settings,
                    Logging = b =>
                    {
                        b.ClearProviders();
                        b.AddProvider(new GameLogProvider());
                    },
                }).ConfigureAwait(false);
                await app.StartAsync().ConfigureAwait(false);
                url = app.AddressFile!.Url;
                ReadyAfterMs = clock.ElapsedMilliseconds;
                Log.Write("The game's own server runs on 127.0.0.1 (ready after " + ReadyAfterMs + " ms)");
                LeaveNote(new LocalServerFile.Entry(url, Environment.ProcessId, secret));
            }
            catch (Exception e)
            {
                // The type only: a settings or database failure may quote a connection string.
                Log.Write("The game's own server could not start (" + e.GetType().Name + "); the game plays offline");
                await StopAppAsync().ConfigureAwait(false);
            }
            finally
            {
                held?.Dispose();
                isStarting = false;
            }
        });
    }

    /// <summary>When the other game's server this one plays on has gone (its note gone, or its game ended), starts
    /// this game's own, as at start; true when it did, so the caller looks the server up again.</summary>
    public bool TakeOverIfGone()
    {
        if (!shared || isStarting || url is not { } current || note.StillNames(current)) return false;
        shared = false;
        url = null;
        isStarting = true;
        starting = null;
        Begin();
        return true;
    }

    private async Task<LocalServerFile.Entry?> FindSharedAsync()
    {
        using var http = new HttpClient { Timeout = PROOF_WAIT };
        return await note.FindLiveAsync(http).ConfigureAwait(false);
    }

    // Other games of this user find the server through the note; without it each runs its own, as before.
    private void LeaveNote(LocalServerFile.Entry entry)
    {
        try
        {
            note.Write(entry);
            mine = entry;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("This game's server could not leave its note for other games (" + e.GetType().Name + "); they start their own");
        }
    }

    /// <summary>Stops the server with the game: open requests get a moment, the database closes.</summary>
    public void Stop()
    {
        try
        {
            starting?.Wait(STOP_WAIT);
            StopAppAsync().Wait(STOP_WAIT + STOP_WAIT);
        }
        catch (AggregateException e)
        {
            Log.Write("The game's own server did not stop cleanly (" + e.InnerException?.GetType().Name + ")");
        }
    }

    private async Task StopAppAsync()
    {
        if (Interlocked.Exchange(ref mine, null) is { } entry)
        {
            note.Remove(entry);
        }

        var running = Interlocked.Exchange(ref app, null);
        if (running is null)
        {
            return;
        }

        await running.StopAsync().ConfigureAwait(false);
        await running.DisposeAsync().ConfigureAwait(false);
        Log.Write("The game's own server stopped");
    }

    /// <summary>The server's lines in the game's log; exceptions by their formatted line only.</summary>
    private sealed class GameLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Writer();

        public void Dispose()
        {
        }

        private sealed class Writer : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // The server's own chatter (each peer, each request) is the developer's; its warnings are everyone's.
                if (logLevel >= LogLevel.Warning) Engine.Log.Write("server: " + formatter(state, null));
                else if (IsEnabled(logLevel)) Engine.Log.Detail("server: " + formatter(state, null));
            }
        }
    }
}

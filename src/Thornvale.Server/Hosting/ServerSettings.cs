/*
 * Holds every setting of the server as mutable properties with defaults, and decides whether the
 * set as a whole can be run with. ServerSettingsReader.Read binds the configuration onto a new
 * instance and then calls Validate, which stops at the first bad value by throwing. The small
 * helpers Port, HostName, Range and Prices each judge one value, and Bad words the failure. The
 * derived members, such as BindIp and NodeIp, parse the strings again on each read and have no
 * error handling of their own, so they are meant to be read only after Validate has passed.
 */
using System.Net;
using Thornvale.Game.Networking;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Hosting;

/// <summary>
/// Every setting of the server, bound from the "Server" section of appsettings.json, environment
/// variables (Server__Social__Port) and the command line (--Server:Social:Port=1515).
/// <see cref="ConnectionKey"/>, <see cref="DatabaseSettings.ConnectionString"/> and
/// <see cref="AddressFileSettings.CertificatePassword"/> are secrets: nothing logs them.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>
    /// Names the section that is bound, the prefix the command line accepts and the start of each
    /// error message. The short switches in ServerCommandLine spell the same word out in their
    /// target keys, so a change here must be made there too.
    /// </summary>
    public const string SECTION = "Server";

    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>The key the clients send on connect; the same setting and default as the game's.</summary>
    public string ConnectionKey { get; set; } = NetworkSettings.DEFAULT_CONNECTION_KEY;

    /// <summary>Where the SQLite file lives; empty means the user's data folder.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>
    /// The nested objects start non-null and the binder fills the existing instance, so
    /// configuration that sets only Social:Enabled keeps the default port.
    /// </summary>
    public RoleSettings Social { get; set; } = new() { Port = NetworkSettings.DEFAULT_SOCIAL_PORT };

    public RoleSettings Game { get; set; } = new() { Port = 1516 };

    public AddressFileSettings AddressFile { get; set; } = new();

    public DatabaseSettings Database { get; set; } = new();

    public ShopSettings Shop { get; set; } = new();

    public GoldSettings Gold { get; set; } = new();

    public SecuritySettings Security { get; set; } = new();

    public LimitSettings Limits { get; set; } = new();

    public MatchSettings Match { get; set; } = new();

    public Matchmaking.MatchmakingSettings Matchmaking { get; set; } = new();

    public ClusterSettings Cluster { get; set; } = new();

    /// <summary>Rows of the leaderboard sent to the client.</summary>
    public int LeaderboardSize { get; set; } = 50;

    /// <summary>How long a shutdown waits for open requests to finish.</summary>
    public int ShutdownGraceSeconds { get; set; } = 10;

    /// <summary>
    /// Throws FormatException on text that is not an address, which the first check in Validate
    /// rules out.
    /// </summary>
    public IPAddress BindIp => IPAddress.Parse(BindAddress);

    /// <summary>
    /// A relative folder is resolved against the process's current directory at the time of the
    /// read.
    /// </summary>
    public string ResolvedDataFolder => DataFolder.Length > 0 ? Path.GetFullPath(DataFolder) : DataFolders.Default();

    /// <summary>
    /// Built anew on each read from the current values. It carries the connection string, so it
    /// must be kept out of logs as well.
    /// </summary>
    public StoreOptions StoreOptions => new(Database.Provider, Database.ConnectionString, ResolvedDataFolder, Database.BusyTimeoutSeconds);

    /// <summary>Checks every value; the first bad one is named in a <see cref="ServerSettingsException"/>.</summary>
    public void Validate()
    {
        // Comes first because the certificate rule below uses the parsed address, and
        // ValidateCluster reads BindIp, which would otherwise throw a bare FormatException.
        if (!IPAddress.TryParse(BindAddress, out var bind))
        {
            throw Bad("BindAddress", "is not an IP address");
        }

        // Accepts the characters from '!' to '~', so a space, a control character or an accented
        // letter is refused.
        if (string.IsNullOrEmpty(ConnectionKey) || ConnectionKey.Length > 64 || !ConnectionKey.All(c => c is > ' ' and <= '~'))
        {
            throw Bad("ConnectionKey", "must be 1 to 64 printable ASCII characters");
        }

        // Ports are checked even for a role that is switched off.
        Port("Social:Port", Social.Port);
        Port("Game:Port", Game.Port);
        Port("AddressFile:Port", AddressFile.Port);
        Port("AddressFile:PublicPort", AddressFile.PublicPort);
        if (AddressFile.Enabled && !IPAddress.IsLoopback(bind) && AddressFile.CertificatePath.Length == 0)
        {
            throw Bad("AddressFile:CertificatePath", "is needed: the social-address file is served over HTTPS beyond loopback");
        }

        // Must stay ahead of the size check, since FileInfo.Length throws FileNotFoundException
        // for a missing file. Both checks apply whenever a path is set, even with the address file
        // disabled.
        if (AddressFile.CertificatePath.Length > 0 && !File.Exists(AddressFile.CertificatePath))
        {
            throw Bad("AddressFile:CertificatePath", "names no readable file");
        }

        // Shares the settings file's cap of 1 << 20 = 1,048,576 bytes; a file of exactly that size
        // passes.
        if (AddressFile.CertificatePath.Length > 0 && new FileInfo(AddressFile.CertificatePath).Length > SettingsFile.MAX_BYTES)
        {
            throw Bad("AddressFile:CertificatePath", "names a file larger than a certificate can be");
        }

        HostName("AddressFile:PublicAddress", AddressFile.PublicAddress);
        if (Database.Provider == StoreProvider.PostgreSql && Database.ConnectionString.Length == 0)
        {
            throw Bad("Database:ConnectionString", "is needed for PostgreSQL");
        }

        if (Matchmaking.Shared && Database.Provider != StoreProvider.PostgreSql)
        {
            throw Bad("Matchmaking:Shared", "needs the PostgreSQL database that the nodes share");
        }

        Range("Database:BusyTimeoutSeconds", Database.BusyTimeoutSeconds, 1, 3600);
        Prices("Shop:BoardPrices", Shop.BoardPrices);
        Prices("Shop:PawnPrices", Shop.PawnPrices);
        Range("Gold:Starting", Gold.Starting, 0, 1_000_000);
        Range("Gold:QuickGamePrice", Gold.QuickGamePrice, 0, 1_000_000);
        Range("Gold:Win", Gold.Win, 0, 1_000_000);
        Range("Gold:Play", Gold.Play, 0, 1_000_000);
        Range("Gold:Bonus", Gold.Bonus, 0, 1_000_000);
        Range("Gold:BonusMinutes", Gold.BonusMinutes, 1, 24 * 60);
        Range("Security:ColourCodeIterations", Security.ColourCodeIterations, 1, 10_000_000);
        Range("Security:TokenLifetimeDays", Security.TokenLifetimeDays, 1, 3650);
        Range("Security:TokenCheckSeconds", Security.TokenCheckSeconds, 1, 3600);
        Range("Security:LockoutNameFailures", Security.LockoutNameFailures, 1, 1000);
        Range("Security:LockoutAddressFailures", Security.LockoutAddressFailures, 1, 100_000);
        Range("Security:LockoutWindowMinutes", Security.LockoutWindowMinutes, 1, 24 * 60);
        Range("Security:LockoutMinutes", Security.LockoutMinutes, 1, 24 * 60);
        Range("Security:RoomGuessesPerRoom", Security.RoomGuessesPerRoom, 1, 1_000_000);
        Range("Security:HashingThreads", Security.HashingThreads, 0, 1024);
        Range("Security:HashingQueue", Security.HashingQueue, 0, 10_000);
        Range("Limits:MessagesPerSecond", Limits.MessagesPerSecond, 1, 100_000);
        Range("Limits:MessageBurst", Limits.MessageBurst, 1, 100_000);
        Range("Limits:CostlyPerMinute", Limits.CostlyPerMinute, 1, 100_000);
        Range("Limits:MaxMessageBytes", Limits.MaxMessageBytes, 16, 65_536);
        Range("Limits:MaxQueuedPerPeer", Limits.MaxQueuedPerPeer, 1, 10_000);
        Range("Limits:MaxPeers", Limits.MaxPeers, 1, 1_000_000);
        Range("Limits:MaxPeersPerAddress", Limits.MaxPeersPerAddress, 1, 1_000_000);
        Range("Limits:MaxConcurrentRequests", Limits.MaxConcurrentRequests, 1, 10_000);
        Range("Limits:MaxUnackedMessages", Limits.MaxUnackedMessages, 1, 1_000_000);
        // From 131,072 to 1,073,741,824 bytes. The lower bound is twice the largest
        // MaxMessageBytes allowed above (65,536).
        Range("Limits:MaxUnackedBytes", Limits.MaxUnackedBytes, 1 << 17, 1 << 30);
        Range("Limits:LibraryLogLines", Limits.LibraryLogLines, 0, 100_000);
        Range("Limits:LibraryLogSeconds", Limits.LibraryLogSeconds, 1, 24 * 3600);
        Range("AddressFile:MaxConnections", AddressFile.MaxConnections, 1, 1_000_000);
        Range("AddressFile:MaxConnectionsPerAddress", AddressFile.MaxConnectionsPerAddress, 1, 1_000_000);
        Range("AddressFile:KeepAliveSeconds", AddressFile.KeepAliveSeconds, 1, 3600);
        Range("AddressFile:HeaderTimeoutSeconds", AddressFile.HeaderTimeoutSeconds, 1, 3600);
        Range("Gold:PerHouse", Gold.PerHouse, 0, 1_000_000);
        Range("Match:FrameMilliseconds", Match.FrameMilliseconds, 5, 160);
        Range("Match:Threads", Match.Threads, 0, 256);
        Range("Match:TurnLimitSeconds", Match.TurnLimitSeconds, 5, 3600);
        // The upper bound is another setting, so the turn limit has to be checked first. With a
        // limit of 30, a warning of 30 passes and 31 is refused with "must be from 0 to 30, not
        // 31".
        Range("Match:TurnWarningSeconds", Match.TurnWarningSeconds, 0, Match.TurnLimitSeconds);
        Range("Match:DropGraceSeconds", Match.DropGraceSeconds, 0, 3600);
        Range("Match:AbandonSeconds", Match.AbandonSeconds, 1, 86_400);
        Range("Match:ChatBurst", Match.ChatBurst, 1, 1000);
        Range("Match:ChatPerTenSeconds", Match.ChatPerTenSeconds, 1, 1000);
        Range("Match:RecordFlushMilliseconds", Match.RecordFlushMilliseconds, 0, 1000);
        Range("Match:RecordQueue", Match.RecordQueue, 100, 10_000_000);
        Range("Match:RecordKeepDays", Match.RecordKeepDays, 0, 36_500);
        Range("Match:MaxMatches", Match.MaxMatches, 1, 1_000_000);
        Range("Match:MaxWatchers", Match.MaxWatchers, 0, 1000);
        Range("Matchmaking:QuickWaitSeconds", Matchmaking.QuickWaitSeconds, 0, 3600);
        Range("Matchmaking:DropGraceSeconds", Matchmaking.DropGraceSeconds, 0, 3600);
        Range("Matchmaking:StartRetrySeconds", Matchmaking.StartRetrySeconds, 1, 3600);
        // Here 0 does not ask for a free port: GameRoleMatches then gives clients the port of the
        // game role itself.
        Port("Matchmaking:GamePort", Matchmaking.GamePort);
        HostName("Matchmaking:GameAddress", Matchmaking.GameAddress);

        ValidateCluster();

        Range("LeaderboardSize", LeaderboardSize, 1, 1000);
        Range("ShutdownGraceSeconds", ShutdownGraceSeconds, 0, 600);
    }

    /// <summary>The address the silo listens on and gives the other nodes.</summary>
    /// <remarks>A node alone that listens on every address keeps its silo on loopback.</remarks>
    public IPAddress NodeIp => Cluster.NodeAddress.Length > 0 ? IPAddress.Parse(Cluster.NodeAddress)
        : IsAny(BindIp) ? (BindIp.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? IPAddress.IPv6Loopback : IPAddress.Loopback)
        : BindIp;

    private static bool IsAny(IPAddress ip) => ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any);

    /// <summary>
    /// Relies on BindAddress having been checked already. The node address is parsed first because
    /// NodeIp, read in the next check, would throw on bad text.
    /// </summary>
    private void ValidateCluster()
    {
        if (Cluster.NodeAddress.Length > 0 && !IPAddress.TryParse(Cluster.NodeAddress, out _))
        {
            throw Bad("Cluster:NodeAddress", "is not an IP address");
        }

        if (IsAny(NodeIp) || (Cluster.Membership != ClusterMembership.Local && Cluster.NodeAddress.Length == 0 && IsAny(BindIp)))
        {
            throw Bad("Cluster:NodeAddress", "must name one address of this machine that the other nodes reach (BindAddress listens on every one)");
        }

        if (Cluster.Membership == ClusterMembership.PostgreSql && Database.Provider != StoreProvider.PostgreSql)
        {
            throw Bad("Cluster:Membership", "PostgreSql needs Database:Provider PostgreSql: the nodes share that database");
        }

        if (Cluster.ClusterId.Length is 0 or > 64 || !Cluster.ClusterId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
        {
            throw Bad("Cluster:ClusterId", "must be 1 to 64 letters, digits, '-', '_' or '.'");
        }

        Port("Cluster:SiloPort", Cluster.SiloPort);
        Range("Cluster:ProbeTimeoutMilliseconds", Cluster.ProbeTimeoutMilliseconds, 100, 60_000);
        Range("Cluster:MissedProbesLimit", Cluster.MissedProbesLimit, 1, 10);
        Range("Cluster:TableRefreshSeconds", Cluster.TableRefreshSeconds, 1, 3600);
        Range("Cluster:SweepSeconds", Cluster.SweepSeconds, 1, 3600);
    }

    private static void Port(string key, int value)
    {
        // 0 asks the system for a free port (tests); an operator names one.
        if (value < 0 || value > IPEndPoint.MaxPort)
        {
            throw Bad(key, "must be a port from 0 to " + IPEndPoint.MaxPort);
        }
    }

    // Empty stands for the bind address.
    private static void HostName(string key, string value)
    {
        if (value.Length > 0 && Uri.CheckHostName(value) == UriHostNameType.Unknown)
        {
            throw Bad(key, "is not a host name or address");
        }
    }

    /// <summary>
    /// Both ends are allowed. The message repeats the value, so this must not be used for a secret.
    /// </summary>
    private static void Range(string key, int value, int min, int max)
    {
        if (value < min || value > max)
        {
            throw Bad(key, "must be from " + min + " to " + max + ", not " + value);
        }
    }

    /// <summary>
    /// Parse returns null when any piece is not plain digits or exceeds an int, so "0,,5" and
    /// "0,-5" both fail here. Without this check ShopSettings would turn such text into an empty
    /// price list without an error.
    /// </summary>
    private static void Prices(string key, string text)
    {
        var prices = ShopSettings.Parse(text);
        if (prices is null || prices.Length == 0 || prices.Length > 64)
        {
            throw Bad(key, "must list 1 to 64 prices of 0 or more gold, separated by commas");
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw. The key is the path below the section, so
    /// "Game:Port" is reported as "Server:Game:Port", the same key the command line takes. The keys
    /// are handwritten strings, so renaming a property means changing its key in the checks too.
    /// </summary>
    private static ServerSettingsException Bad(string key, string problem) => new("setting " + SECTION + ":" + key + " " + problem);
}

using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Thornvale.Engine;
using Thornvale.Server.Hosting;

namespace Thornvale;

/// <summary>
/// The note a game leaves for the other games of the same user on this machine: the server it runs for itself (the
/// URL of its social-address file), its process, and the secret that server proves itself with. It is read only as a
/// small regular file of this user that nobody else may read or write, in a folder nobody else may write to, naming
/// a server on loopback; and the server it names must prove it knows the secret before anyone plays on it. So
/// another user on the machine can neither point us at a server of theirs nor pass one off on a port ours left.
/// </summary>
public sealed class LocalServerFile(string folder)
{
    public const string NAME = "local-server.json";
    public const string LOCK_NAME = "local-server.lock";
    public const long MAX_BYTES = 4096;
    private const int SECRET_BYTES = 32;
    private const int CHALLENGE_BYTES = 16;

    /// <summary>What the note says.</summary>
    public sealed record Entry(string Url, int Pid, string Secret);

    public string Folder { get; } = folder;

    public string FilePath => Path.Combine(Folder, NAME);

    public static string NewSecret() => Convert.ToHexString(RandomNumberGenerator.GetBytes(SECRET_BYTES));

    /// <summary>Leaves the note (atomically, readable by this user only).</summary>
    public void Write(Entry entry)
    {
        StoragePaths.CreateFolder(Folder);
        var json = new JsonObject { ["url"] = entry.Url, ["pid"] = entry.Pid, ["secret"] = entry.Secret };
        StoragePaths.WriteAtomic(FilePath, json.ToJsonString(), StoragePaths.PRIVATE_FILE);
    }

    /// <summary>Takes the note away, if it is still this one (another game may have left its own since).</summary>
    public void Remove(Entry mine)
    {
        try
        {
            if (Read(out _) == mine) File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("The note about this game's server could not be removed (" + e.GetType().Name + ")");
        }
    }

    /// <summary>
    /// Holds the folder's lock while a game looks for a server and starts its own, so that two games started at
    /// once do not both start one; null when it could not be had in time (the caller goes on without it).
    /// </summary>
    public async Task<IDisposable?> LockAsync(TimeSpan wait, CancellationToken token = default)
    {
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                StoragePaths.CreateFolder(Folder);
                var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = StoragePaths.PRIVATE_FILE;
                return new FileStream(Path.Combine(Folder, LOCK_NAME), options);
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                await Task.Delay(100, token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>The note, or null with the reason (null reason: there is none).</summary>
    public Entry? Read(out string? refusal)
    {
        refusal = null;
        var folderKind = FileProbe.KindOf(Folder, out _);
        if (folderKind == FileKind.Missing) return null;
        if (folderKind != FileKind.Directory) return Refuse("its folder is not a folder", out refusal);
        if (!IsPrivate(Folder, folder: true)) return Refuse("its folder may be written by other users", out refusal);
        var kind = FileProbe.KindOf(FilePath, out long size);
        if (kind == FileKind.Missing) return null;
        if (kind != FileKind.Regular) return Refuse("it is not a regular file", out refusal);
        if (size > MAX_BYTES) return Refuse("it has " + size + " bytes", out refusal);
        if (!IsPrivate(FilePath, folder: false)) return Refuse("other users may read or write it", out refusal);
        try
        {
            return Parse(File.ReadAllText(FilePath), out refusal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse("it cannot be read (" + e.GetType().Name + ")", out refusal);
        }
    }

    /// <summary>The note's entry when its text is well formed and names a server on loopback; the secret is never quoted.</summary>
    public static Entry? Parse(string text, out string? refusal)
    {
        refusal = null;
        string? url, secret;
        int? pid;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject node) return Refuse("it is not a JSON object", out refusal);
            url = TextOf(node, "url");
            pid = IntOf(node, "pid") is { } p and > 0 ? p : null;
            secret = TextOf(node, "secret");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // A key given twice is refused too: which of the two would count is not ours to guess.
            return Refuse("it is not JSON", out refusal);
        }
        if (url is null || pid is null || secret is null) return Refuse("a field is missing", out refusal);
        if (secret.Length != SECRET_BYTES * 2 || !secret.All(Uri.IsHexDigit)) return Refuse("its secret is not one of ours", out refusal);
        if (!IsLoopbackAddressFile(url)) return Refuse("it names no server on this machine", out refusal);
        return new Entry(url, pid.Value, secret);
    }

    /// <summary>Plain HTTP to a loopback address and a port, at the social-address file's path.</summary>
    public static bool IsLoopbackAddressFile(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttp
        && IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)
        && uri.Port is > 0 and <= IPEndPoint.MaxPort
        && uri.AbsolutePath == AddressFileSettings.PATH
        && uri.Query.Length == 0 && uri.UserInfo.Length == 0;

    /// <summary>
    /// The note's server, when its game still runs and the server answers a fresh challenge with the secret's proof;
    /// otherwise null, and the reason is logged.
    /// </summary>
    public async Task<Entry?> FindLiveAsync(HttpClient http, CancellationToken token = default)
    {
        var entry = Read(out string? refusal);
        if (entry is null)
        {
            if (refusal is not null) Log.Write("The note about another game's server was not used: " + refusal);
            return null;
        }
        if (!IsRunning(entry.Pid))
        {
            Log.Write("The note about another game's server is left from a game that has ended");
            return null;
        }
        string challenge = Convert.ToHexString(RandomNumberGenerator.GetBytes(CHALLENGE_BYTES));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, entry.Url);
            request.Headers.Add(AddressFileSettings.CHALLENGE_HEADER, challenge);
            using var response = await http.SendAsync(request, token).ConfigureAwait(false);
            string? proof = response.IsSuccessStatusCode && response.Headers.TryGetValues(AddressFileSettings.PROOF_HEADER, out var values) ? values.FirstOrDefault() : null;
            if (proof is not null && Same(proof, AddressFileSettings.Proof(entry.Secret, challenge))) return entry;
            Log.Write("The server the note names did not prove it is that game's; this game runs its own");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Log.Write("The server the note names did not answer (" + e.GetType().Name + "); this game runs its own");
        }
        return null;
    }

    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a.ToUpperInvariant()), Encoding.ASCII.GetBytes(b.ToUpperInvariant()));

    /// <summary>Whether the note still names this server and its game still runs.</summary>
    public bool StillNames(string url) => Read(out _) is { } entry && entry.Url == url && IsRunning(entry.Pid);

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    // This user's own, and open to nobody else: a folder nobody else may write to, a file nobody else may even read.
    private static bool IsPrivate(string path, bool folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        if (FileProbe.IsPrivateToMe(path) == false) return false;
        var mode = File.GetUnixFileMode(path);
        var others = folder
            ? UnixFileMode.GroupWrite | UnixFileMode.OtherWrite
            : UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        return (mode & others) == 0;
    }

    private static int? IntOf(JsonObject node, string key) =>
        node[key] is JsonValue v && v.TryGetValue<int>(out var value) ? value : null;

    private static string? TextOf(JsonObject node, string key) =>
        node[key] is JsonValue v && v.TryGetValue<string>(out var value) ? value : null;

    private static Entry? Refuse(string why, out string? refusal)
    {
        refusal = why;
        return null;
    }
}

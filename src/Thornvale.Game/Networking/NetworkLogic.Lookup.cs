using System.Collections;
using System.Globalization;
using Thornvale.Engine;

namespace Thornvale.Game.Networking;

/// <summary>The social-address lookup: one GET of a small text file naming the social server.</summary>
public sealed partial class NetworkLogic
{
    /// <summary>Most bytes of the social-address reply read; an address and a port fit many times over.</summary>
    public const int MAX_REPLY_BYTES = 4096;

    /// <summary>Most characters of a reply quoted in the log.</summary>
    public const int MAX_LOGGED_REPLY = 120;

    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private CancellationTokenSource? lookup;
    private int lookupRun;
    private Random? cacheBuster;

    /// <summary>Starts the lookup; a control of the menu scene may bind this.</summary>
    public void FetchAndConnectSocial() => StartRoutine(GetSocialURL());

    /// <summary>Looks up the social server's address, then connects to it; retries every 3 s on failure.</summary>
    public IEnumerator GetSocialURL()
    {
        Init();
        OnlineGSMode = false;

        // The newest lookup takes over from any older one, also from one waiting to retry.
        int run = ++lookupRun;
        lookup?.Cancel();
        lookup = null;
        while (LocalServer is { IsStarting: true })
        {
            yield return null;
        }

        if (run != lookupRun)
        {
            yield break;
        }

        string url = LocalServer?.SocialUrl ?? World.Settings.GetString(NetworkSettings.SOCIAL_URL_KEY, NetworkSettings.DEFAULT_SOCIAL_URL);
        if (!NetworkSettings.IsAllowedSocialUrl(url, out string? refusal))
        {
            // A setting that will never work: say so once and stay offline rather than retry forever.
            Log.Write("social address lookup refused: " + refusal);
            AnnounceLost();
            yield break;
        }

        cacheBuster ??= World.Random.Create();
        string query = url + (url.Contains('?') ? "&" : "?") + "rnd=" + cacheBuster.Next(1000).ToString(CultureInfo.InvariantCulture);

        // The request runs off the frame thread; the routine picks the outcome up on a later frame.
        lookup = new CancellationTokenSource();
        var token = lookup.Token;
        Task<string> fetch = Task.Run(() => FetchAsync(query, token), token);
        while (!fetch.IsCompleted)
        {
            yield return null;
        }

        if (run != lookupRun || token.IsCancellationRequested)
        {
            // A newer lookup took over; its outcome is the one that counts.
            yield break;
        }

        if (!fetch.IsCompletedSuccessfully)
        {
            Log.Write(DescribeFailure(fetch));
            AnnounceLost();
            yield return new WaitForSeconds(LOOKUP_RETRY_DELAY);
            if (run == lookupRun)
            {
                StartRoutine(GetSocialURL());
            }

            yield break;
        }

        string reply = fetch.Result;
        if (!TrySplitAddress(reply, out string ip, out int port))
        {
            Log.Write("social address reply is not an address and port: " + Shorten(reply));
            yield break;
        }

        SOCIAL_SERVER_IP = ip;
        SOCIAL_SERVER_PORT = port;
        Log.Detail(Shorten(reply));
        ConnectSocial();
    }

    // Reads at most MAX_REPLY_BYTES of the body, however much the host sends.
    private static async Task<string> FetchAsync(string url, CancellationToken token)
    {
        using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        byte[] buffer = new byte[MAX_REPLY_BYTES];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int read = await body.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        return System.Text.Encoding.UTF8.GetString(buffer, 0, filled);
    }

    /// <summary>A reply as the log quotes it: the start, and how long it was when that is not all of it.</summary>
    public static string Shorten(string reply)
    {
        return reply.Length <= MAX_LOGGED_REPLY ? reply : reply[..MAX_LOGGED_REPLY] + "... (" + reply.Length + " characters)";
    }

    private static string DescribeFailure(Task fetch)
    {
        if (fetch.IsCanceled)
        {
            return "social address lookup timed out";
        }

        var error = fetch.Exception?.GetBaseException();
        return error is TaskCanceledException ? "social address lookup timed out" : error?.Message ?? "social address lookup failed";
    }

    /// <summary>Reads "address:port"; the port must be a decimal number that a UDP port can be.</summary>
    public static bool TrySplitAddress(string? reply, out string ip, out int port)
    {
        ip = string.Empty;
        port = 0;
        string[] pieces = (reply ?? string.Empty).Split(':');
        if (pieces.Length < 2)
        {
            return false;
        }

        string address = pieces[0].Trim();
        if (address.Length == 0
            || !int.TryParse(pieces[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed)
            || !IsPort(parsed))
        {
            return false;
        }

        ip = address;
        port = parsed;
        return true;
    }
}

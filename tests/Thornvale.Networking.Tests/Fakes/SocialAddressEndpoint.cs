/*
 * Serves one small text file from a loopback HttpListener. The constructor binds a port and starts
 * ServeAsync on the thread pool, which takes one request at a time: it notes the query, waits if
 * held, then sends a failure status or Body. The answer is chosen after the wait, so a Body or
 * FailWith set while a request is held still applies to it. Dispose closes the listener, which
 * ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Thornvale.Networking.Tests.Fakes;

/// <summary>Serves the social-address file over plain HTTP on 127.0.0.1, or fails on command.</summary>
internal sealed class SocialAddressEndpoint : IDisposable
{
    private HttpListener listener;
    private readonly List<string> queries = [];
    private readonly object gate = new();

    public SocialAddressEndpoint()
    {
        // Another process may take the free port before the listener binds it; then try another one.
        for (int attempt = 1; ; attempt++)
        {
            Port = FreeTcpPort();
            listener = new HttpListener();
            listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // A closed listener cannot be started again, so each attempt makes a new one. On
                // the fifth failure the filter is false and the exception leaves the constructor.
                listener.Close();
            }
        }

        _ = Task.Run(ServeAsync);
    }

    public int Port { get; private set; }

    public string Url => "http://127.0.0.1:" + Port + "/qz_social.txt";

    /// <summary>The file's text, for example "127.0.0.1:1515".</summary>
    public string Body { get; set; } = "";

    /// <summary>When set, every request gets this status and no body.</summary>
    public HttpStatusCode? FailWith { get; set; }

    public List<string> Queries { get { lock (gate) { return [.. queries]; } } }

    /// <summary>
    /// Completes once and stays completed, so a Hold after Release no longer delays anything. The
    /// option keeps the rest of ServeAsync from running inside the caller of Release.
    /// </summary>
    private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool holding;

    /// <summary>Answers wait until <see cref="Release"/>: for a test that looks at the screen before any answer.</summary>
    public void Hold() => holding = true;

    public void Release() => released.TrySetResult();

    public void Dispose()
    {
        listener.Close();
        // Lets a request that is still held run on, so ServeAsync is not left waiting.
        released.TrySetResult();
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending call throw; this is the normal way out.
                return;
            }

            // Noted before the wait, so a test can see a held request's query.
            lock (gate)
            {
                queries.Add(context.Request.Url?.PathAndQuery ?? "");
            }

            if (holding)
            {
                await released.Task;
            }

            var response = context.Response;
            // FailWith wins over the path; without it, a wrong path gets 404. The query string
            // plays no part in the comparison.
            if (FailWith is { } status || context.Request.Url?.AbsolutePath != "/qz_social.txt")
            {
                response.StatusCode = (int)(FailWith ?? HttpStatusCode.NotFound);
                response.Close();
                continue;
            }

            byte[] body = Encoding.UTF8.GetBytes(Body);
            response.ContentType = "text/plain";
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body);
            response.Close();
        }
    }

    private static int FreeTcpPort()
    {
        // Port 0 lets the system choose. The port is free again once the probe stops, hence the
        // retries in the constructor.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

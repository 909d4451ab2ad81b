using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Thornvale.TestSupport;

namespace Thornvale.Tests.Support;

/// <summary>The real server as a player's machine runs it beside the game: <c>dotnet run --project
/// src/Thornvale.Server</c> on free loopback ports, its SQLite file in a folder of its own.</summary>
public sealed class StandaloneServer : IDisposable
{
    private const string READY = "social-address file at";
    private readonly Process process;
    private readonly string data;
    private readonly ConcurrentQueue<string> output = new();

    public int SocialPort { get; }
    public int GamePort { get; }
    public int HttpPort { get; }

    private StandaloneServer(int social, int game, int http)
    {
        SocialPort = social;
        GamePort = game;
        HttpPort = http;
        data = Path.Combine(Path.GetTempPath(), "thornvale-server-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "run", "--project", Path.Combine(RepoFiles.Root(), "src", "Thornvale.Server"), "--",
                     "--bind", "127.0.0.1", "--social-port", $"{social}", "--game-port", $"{game}", "--http-port", $"{http}", "--data", data })
            psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) output.Enqueue(line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) output.Enqueue(line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the server and waits until it serves its address file (building it first if need be).</summary>
    public static StandaloneServer Start(int timeoutSeconds = 180)
    {
        var server = new StandaloneServer(FreePort(SocketType.Dgram), FreePort(SocketType.Dgram), FreePort(SocketType.Stream));
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!server.Output.Contains(READY))
        {
            if (server.process.HasExited || DateTime.UtcNow > until)
            {
                string said = server.Output;
                server.Dispose();
                throw new InvalidOperationException("The server did not start:\n" + said);
            }
            Thread.Sleep(100);
        }
        return server;
    }

    public string Output => string.Join('\n', output);

    /// <summary>The game's settings that point it at this server, as the README tells a player.</summary>
    public IReadOnlyDictionary<string, object> GameSettings => new Dictionary<string, object>
    {
        ["social_url"] = $"http://127.0.0.1:{HttpPort}/qz_social.txt",
        ["social_ip"] = "127.0.0.1",
        ["social_port"] = SocialPort,
    };

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
        try
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
        catch (IOException) { }
    }

    // A port the system hands out now; the server binds it a moment later.
    private static int FreePort(SocketType type)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, type, type == SocketType.Dgram ? ProtocolType.Udp : ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence.Crash;

/// <summary>
/// The real server program (Thornvale.Server.dll) as a child process on 127.0.0.1: social role only,
/// on a free port read back from its log, with the database of the given options. Kill sends SIGKILL.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    public const string KEY = "crash-test-key";

    private readonly Process process;
    private readonly TaskCompletionSource<int> port = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<int> gamePort = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ConcurrentQueue<string> errors = new();

    private ServerProcess(Process process)
    {
        this.process = process;
    }

    public static ServerProcess Start(StoreOptions store, string dataFolder, string prices, params string[] extra)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] args =
        [
            typeof(ServerApp).Assembly.Location,
            "--bind=127.0.0.1", "--social-port=0", "--game-port=0", "--data=" + dataFolder, "--database=" + store.Provider,
            "--Server:AddressFile:Enabled=false", "--Server:Game:Enabled=false", "--Server:ConnectionKey=" + KEY,
            "--Server:Shop:BoardPrices=" + prices, "--Server:Shop:PawnPrices=" + prices,
            "--Server:Limits:MessagesPerSecond=100000", "--Server:Limits:MessageBurst=100000",
            "--Server:Limits:CostlyPerMinute=100000", "--Server:ShutdownGraceSeconds=1",
            .. extra,
        ];
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // The connection string goes through the environment, not the command line that ps shows.
        start.Environment["Server__Database__ConnectionString"] = store.ConnectionString;
        var server = new ServerProcess(new Process { StartInfo = start });
        server.process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && Listening().Match(e.Data) is { Success: true } m)
            {
                server.port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            if (e.Data is not null && GameListening().Match(e.Data) is { Success: true } g)
            {
                server.gamePort.TrySetResult(int.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        };
        server.process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                server.errors.Enqueue(e.Data);
            }
        };
        server.process.Exited += (_, _) =>
        {
            var failure = new InvalidOperationException("the server exited before it listened: " + string.Join(" | ", server.errors));
            server.port.TrySetException(failure);
            server.gamePort.TrySetException(failure);
        };
        server.process.EnableRaisingEvents = true;
        server.process.Start();
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        return server;
    }

    /// <summary>The game port, once the server logs that its game role listens (started with the game role on).</summary>
    public int WaitForGamePort()
    {
        if (!gamePort.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("the game role did not start listening within 60 s");
        }
        return gamePort.Task.Result;
    }

    /// <summary>The social port, once the server logs that it listens.</summary>
    public int WaitForPort()
    {
        // An early exit surfaces here as an AggregateException from Wait; only silence for the
        // whole minute becomes the TimeoutException.
        if (!port.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("the server did not start listening within 60 s");
        }
        return port.Task.Result;
    }

    /// <summary>Sends SIGTERM, as a service manager stops the server; the exit code, or null when it has not ended in time.</summary>
    public int? Terminate(TimeSpan wait)
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        return process.WaitForExit(wait) ? process.ExitCode : null;
    }

    /// <summary>What the server wrote to standard error so far.</summary>
    public IReadOnlyList<string> Errors => [.. errors];

    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Kill();
        }
        process.Dispose();
    }

    internal static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        // Reuses the host running the tests when that is dotnet itself; under another test host it
        // relies on the search path.
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    [GeneratedRegex(@"social role listening on UDP 127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();

    [GeneratedRegex(@"game role listening on UDP 127\.0\.0\.1:(\d+)")]
    private static partial Regex GameListening();
}

using System.Runtime.InteropServices;
using Thornvale.Engine;

namespace Thornvale;

/// <summary>Turns SIGTERM and SIGINT (Ctrl+C) into a clean stop: the run loop ends after its frame, the log says
/// why, and the process exits with code 0 as after a quit.</summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly CancellationTokenSource stop = new();
    private volatile string? received;

    public StopSignals()
    {
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT") })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // The run loop ends on its own; the runtime must not end the process under it.
                    context.Cancel = true;
                    if (received is not null) return;
                    received = name;
                    Log.Write($"{name} received: stopping");
                    stop.Cancel();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>Cancelled when a signal asks for the stop.</summary>
    public CancellationToken Token => stop.Token;

    /// <summary>The signal that asked for the stop, if one did.</summary>
    public string? Received => received;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        stop.Dispose();
    }
}

using Microsoft.Extensions.Logging;

namespace Thornvale.Server;

/// <summary>What a program embedding the server, or a test, sets beyond the ordinary settings.</summary>
public sealed class ServerAppOptions
{
    /// <summary>Settings that win over appsettings.json, the environment and the command line ("Server:Social:Port").</summary>
    public IDictionary<string, string?>? Settings { get; init; }

    /// <summary>Where appsettings.json is read from; the program's own folder when null.</summary>
    public string? SettingsFolder { get; init; }

    /// <summary>The clock of the lockout and of every stored time; the system clock when null.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Changes to the logging set-up (a test adds a provider that keeps every line).</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }
}

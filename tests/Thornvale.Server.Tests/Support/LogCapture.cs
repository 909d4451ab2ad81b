/*
 * Collects the server's log lines in memory through the logging framework: each category gets its
 * own Logger, and all of them write to the one queue of the provider that made them.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Thornvale.Server.Tests.Support;

/// <summary>Keeps every line the server logs, with any exception's full text, so tests can look for secrets.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Server threads log while a test reads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// Each read copies the queue, so a list already taken does not grow.
    /// </summary>
    public IReadOnlyList<string> Lines => [.. lines];

    public bool Has(string text) => lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Accepts each level, so that debug and trace lines are searched too.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            owner.lines.Enqueue(logLevel + " " + category + ": " + formatter(state, exception) + (exception is null ? "" : " " + exception));
        }
    }
}

/*
 * Hands out loggers that append to one shared concurrent queue, so lines of different categories
 * and threads land in one list a test can search.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Islefall.AccountService.Tests.Support;

/// <summary>Keeps every log line written at any level, with its exception, for tests that read the log.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// Copies the queue on each read: a test walks a fixed snapshot while logging goes on.
    /// </summary>
    public IReadOnlyCollection<string> Lines => _lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _lines);

    public void Dispose() { }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Keeps the named values beside the formatted text: logging "{User} in" with bob adds
            // "User=bob;{OriginalFormat}={User} in"; a state without pairs adds nothing.
            var structured = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(";", pairs.Select(p => $"{p.Key}={p.Value}")) : "";
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} [{structured}] {exception}");
        }
    }
}

/*
 * Queues log lines in arrival order so a test can search them afterwards.
 */
using System.Collections.Concurrent;

namespace Islefall.Platform.Diagnostics;

/// <summary>Keeps lines in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();

    /// <summary>
    /// Exposes the live queue, so lines written later appear in it too.
    /// </summary>
    public IReadOnlyCollection<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message) => _lines.Enqueue((level, message));

    /// <summary>
    /// Case-sensitive, and looks at the message only, not its level.
    /// </summary>
    public bool Contains(string fragment) => _lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}

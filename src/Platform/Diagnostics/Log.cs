using System.Collections.Concurrent;

namespace Islefall.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go (console, a file, a test's buffer).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's log. Safe from any thread; never given secrets.</summary>
public sealed class GameLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly ConcurrentDictionary<string, byte> _once = new();
    private readonly object _gate = new();

    public bool Enabled { get; set; } = true;

    public int Errors { get; private set; }

    public int Warnings { get; private set; }

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a warning the first time <paramref name="key"/> is seen; repeats are dropped.</summary>
    public void WarnOnce(string key, string message)
    {
        if (_once.TryAdd(key, 0)) Write(LogLevel.Warning, message);
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (level == LogLevel.Error) Errors++;
            else if (level == LogLevel.Warning) Warnings++;
            if (!Enabled && level == LogLevel.Info) return;
            foreach (var s in _sinks)
            {
                try { s.Write(level, message); }
                catch (IOException) { /* a full disk must not stop the game */ }
            }
        }
    }
}

/// <summary>Writes to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{Prefix(level)}] {message}");

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };
}

/// <summary>Appends to a file, flushing every line so a crash keeps what led to it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message) => _writer.WriteLine($"[{ConsoleLogSink.Prefix(level)}] {message}");

    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps lines in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyCollection<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message) => _lines.Enqueue((level, message));

    public bool Contains(string fragment) => _lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}

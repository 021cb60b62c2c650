using System.Collections.Concurrent;

namespace Islefall.Platform.Diagnostics;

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

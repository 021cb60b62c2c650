using System.Collections.Concurrent;

namespace Islefall.Platform.Diagnostics;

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

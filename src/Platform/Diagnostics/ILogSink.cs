using System.Collections.Concurrent;

namespace Islefall.Platform.Diagnostics;

/// <summary>Where log lines go (console, a file, a test's buffer).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

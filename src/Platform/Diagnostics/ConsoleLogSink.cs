/*
 * Writes each message behind a bracketed level, sharing the prefix with FileLogSink so both read
 * alike.
 */
using System.Collections.Concurrent;

namespace Islefall.Platform.Diagnostics;

/// <summary>Writes to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{Prefix(level)}] {message}");

    /// <summary>
    /// Levels without their own case print as info.
    /// </summary>
    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };
}

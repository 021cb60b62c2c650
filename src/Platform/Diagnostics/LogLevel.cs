/*
 * Grades log messages by severity, which GameLog uses to count and filter them.
 */
using System.Collections.Concurrent;

namespace Islefall.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

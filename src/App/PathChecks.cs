using System.Text.Json;
using Islefall.Platform.Input;

namespace Islefall.App;

/// <summary>
/// The files and folders named on the command line, tried before the first frame: a path the run could not
/// write or read would otherwise fail midway, or at exit after the whole run.
/// </summary>
internal static class PathChecks
{
    /// <summary>The first path that cannot be used, as one line naming the option; null when all can.</summary>
    public static string? FirstProblem(CommandLine options, string dataDirectory)
        => Folder("--data-dir", dataDirectory)
            ?? OutputFile("--log", options.LogFile)
            ?? OutputFile("--dump-state", options.DumpState)
            ?? OutputFile("--record-input", options.RecordInput)
            ?? OutputFile("--screenshot", options.Screenshot)
            ?? (options.ShotPictures is { } shots ? Folder("--autoplay-shots", shots) : null)
            ?? Recording("--replay-input", options.ReplayInput);

    /// <summary>The folder exists or can be made, and a file can be created in it.</summary>
    private static string? Folder(string option, string dir, string? file = null)
    {
        try
        {
            Directory.CreateDirectory(dir);
            using var probe = new FileStream(Path.Combine(dir, $".islefall-probe-{Guid.NewGuid():N}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (IsPathFault(e))
        {
            return file == null
                ? $"{option} {dir}: cannot write in that folder ({Reason(e)})."
                : $"{option} {file}: cannot write in its folder {dir} ({Reason(e)}).";
        }
    }

    /// <summary>The file's folder takes files, and an existing file can be written.</summary>
    private static string? OutputFile(string option, string? path)
    {
        if (path == null) return null;
        if (Directory.Exists(path)) return $"{option} {path}: is a folder, not a file.";
        string dir;
        try
        {
            dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        }
        catch (Exception e) when (IsPathFault(e))
        {
            return $"{option} {path}: not a usable path ({Reason(e)}).";
        }
        if (Folder(option, dir, path) is { } problem) return problem;
        if (!File.Exists(path)) return null;
        try
        {
            using var existing = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            return null;
        }
        catch (Exception e) when (IsPathFault(e))
        {
            return $"{option} {path}: cannot write that file ({Reason(e)}).";
        }
    }

    /// <summary>The file exists and reads as an input recording.</summary>
    private static string? Recording(string option, string? path)
    {
        if (path == null) return null;
        if (!File.Exists(path)) return $"{option} {path}: no such file.";
        try
        {
            _ = new InputReplay(path);
            return null;
        }
        catch (Exception e) when (IsPathFault(e) || e is InvalidDataException or JsonException)
        {
            return $"{option} {path}: cannot be replayed ({Reason(e)}).";
        }
    }

    private static bool IsPathFault(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static string Reason(Exception e) => e.Message.ReplaceLineEndings(" ").TrimEnd('.');
}

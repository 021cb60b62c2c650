using System.Runtime.InteropServices;

namespace Islefall.App;

/// <summary>Whether a window can be opened at all; without a display the native window layer would crash the process.</summary>
internal static class DisplayCheck
{
    public const string DisplayVariable = "DISPLAY";
    public const string WaylandVariable = "WAYLAND_DISPLAY";

    /// <summary>The message for a run that needs a window and found no display.</summary>
    public const string NoDisplay = "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set). " + HowToRun;

    /// <summary>The message for a window that would not open on the display named.</summary>
    public const string WindowFailed = "the window could not be opened on this display. " + HowToRun;

    /// <summary>The message for a DISPLAY that names no running X server.</summary>
    public const string DisplayDoesNotAnswer = "no display found (the X display named by DISPLAY does not answer). " + HowToRun;

    private const string HowToRun =
        "Run with --headless to play without a window, or under a virtual display: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/App -- [options].";

    /// <summary>
    /// On Linux, whether the X display named by DISPLAY accepts a connection (the window layer crashes on one
    /// that does not rather than failing); true elsewhere, under Wayland, or when the X library is missing.
    /// </summary>
    public static bool XDisplayAnswers(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(environment(WaylandVariable))) return true;
        try
        {
            var display = XOpenDisplay(environment(DisplayVariable));
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>False on Linux when neither an X nor a Wayland display is named in the environment.</summary>
    public static bool DisplayNamed(Func<string, string?> environment)
        => !OperatingSystem.IsLinux()
            || !string.IsNullOrEmpty(environment(DisplayVariable))
            || !string.IsNullOrEmpty(environment(WaylandVariable));
}

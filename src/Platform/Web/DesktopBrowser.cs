using System.Diagnostics;
using Islefall.Platform.Diagnostics;

namespace Islefall.Platform.Web;

/// <summary>
/// Hands a checked web address to the desktop's opener (xdg-open, open, or the Windows shell's URL handler)
/// as one argument, never through a command shell, so no character of the address can become a command.
/// </summary>
public sealed class DesktopBrowser(GameLog log) : IBrowser
{
    public bool Open(string url)
    {
        if (!WebFetcher.IsWebAddress(url, out var uri))
        {
            log.Warn("Refused to open a link that is not an http or https address.");
            return false;
        }
        var address = uri.AbsoluteUri;
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", address } }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address } };
            start.UseShellExecute = false;
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warn($"Could not open the browser: {e.Message}");
            return false;
        }
    }
}

using System.Runtime.InteropServices;
using Islefall.Platform.Rendering;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>Asks the current OpenGL context what draws the pixels.</summary>
internal static partial class DeviceProbe
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>Device names of the CPU rasterisers Mesa and others ship.</summary>
    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "lavapipe"];

    public static RenderCapabilities Probe()
    {
        var device = Query();
        var software = SoftwareNames.Any(n => device.Contains(n, StringComparison.OrdinalIgnoreCase));
        // The backend asks for an OpenGL 3.3 context, which always draws instanced.
        return new RenderCapabilities(SupportsInstancing: true, SoftwareRasterizer: software, Device: device);
    }

    private static string Query()
    {
        try
        {
            var p = OperatingSystem.IsWindows() ? WinGetString(GlRenderer) : GetString(GlRenderer);
            return Marshal.PtrToStringAnsi(p) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr WinGetString(uint name);
}

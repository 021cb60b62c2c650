using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>
/// Wall-clock milliseconds of each <see cref="RenderPart"/> in the last frame. The device rasterises after the
/// calls return (a software rasteriser on its own threads), so plain marks charge the pixels to whatever waits
/// for them, mostly the swap; <see cref="Finish"/> waits for the device at every mark to charge each part its own.
/// </summary>
internal sealed partial class RenderPartTimes
{
    private static readonly double MsPerTick = 1000.0 / Stopwatch.Frequency;
    private readonly double[] _ms = new double[Enum.GetValues<RenderPart>().Length];

    /// <summary>Wait for the device at every mark (slower overall; for measuring only).</summary>
    public bool Finish { get; set; }

    public double this[RenderPart part] => _ms[(int)part];

    public long Begin()
    {
        if (Finish) WaitForDevice();
        return Stopwatch.GetTimestamp();
    }

    public long Mark(RenderPart part, long since)
    {
        if (Finish) WaitForDevice();
        var now = Stopwatch.GetTimestamp();
        _ms[(int)part] = (now - since) * MsPerTick;
        return now;
    }

    private static void WaitForDevice()
    {
        Rlgl.DrawRenderBatchActive();
        if (!OperatingSystem.IsWindows()) GlFinish();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}

/*
 * Shows a small text panel of frame rate, draw counts, render size and the smoothed time of each
 * frame phase. DrawOverlay handles the toggle key itself, rebuilds the cached lines when its
 * countdown runs out, and draws them from the cache on every visible frame.
 */
using System.Globalization;
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>The frame overlay: frames per second and where the frame's time goes, drawn over everything.</summary>
internal sealed partial class RaylibRenderer
{
    private static readonly FramePhase[] s_phases = Enum.GetValues<FramePhase>();
    /// <summary>
    /// Four heading lines, then one per phase.
    /// </summary>
    private readonly string[] _overlayLines = new string[s_phases.Length + 4];
    private int _overlayRefresh;

    private void DrawOverlay(GameHost host)
    {
        var frame = host.Frame;
        // Checked before the visibility test, so the key can also bring a hidden overlay back.
        if (host.Input.KeyPressed(FrameTimes.OverlayKey)) frame.OverlayVisible = !frame.OverlayVisible;
        if (!frame.OverlayVisible) { _overlayRefresh = 0; return; }
        // The text is rebuilt a few times a second (and whenever the overlay reappears): readable, and no garbage every frame.
        if (_overlayRefresh-- <= 0)
        {
            // The countdown passes 10 down to 1 without a rebuild, so the text changes every
            // eleventh visible frame.
            _overlayRefresh = 10;
            var c = CultureInfo.InvariantCulture;
            var settings = host.Rendering.Settings;
            _overlayLines[0] = string.Format(c, "{0:F0} fps   {1:F1} ms", frame.FramesPerSecond, frame.LastPeriodMs);
            _overlayLines[1] = string.Format(c, "{0} draws  {1} tris", DrawCalls, Triangles);
            _overlayLines[2] = string.Format(c, "quality {0}  {1}x{2}", settings.QualityName, RenderWidth, RenderHeight);
            _overlayLines[3] = "phase            ms";
            for (var i = 0; i < s_phases.Length; i++)
                _overlayLines[i + 4] = string.Format(c, "{0,-13}{1,6:F2}", s_phases[i], frame.SmoothedMs(s_phases[i]));
        }
        const float size = 16f;
        const float line = 19f;
        var x = 10f;
        var y = 10f;
        // The box grows with the line count: ten lines give 19 * 10 + 10 = 200 pixels.
        RL.DrawRectangle((int)x - 6, (int)y - 6, 250, (int)(line * _overlayLines.Length) + 10, new RlColor(0, 0, 0, 170));
        foreach (var text in _overlayLines)
        {
            Fonts.Draw(text, new Vector2(x, y), size, new RlColor(235, 240, 220, 255), false);
            y += line;
        }
    }
}

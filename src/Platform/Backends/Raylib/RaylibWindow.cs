using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Rendering;
using Islefall.Platform.Web;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

internal sealed class RaylibWindow : IWindow
{
    private int _targetFps;
    private bool _locked;

    public RaylibWindow(int targetFps, FramePacer pacer)
    {
        Pacer = pacer;
        TargetFrameRate = targetFps;
    }

    /// <summary>The frame cap's schedule; the renderer waits on it after each frame (the library's own cap stays off).</summary>
    public FramePacer Pacer { get; }

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public bool CloseRequested => RL.WindowShouldClose();

    public int TargetFrameRate
    {
        get => _targetFps;
        set
        {
            _targetFps = Math.Clamp(value, 0, 1000);
            Pacer.FramesPerSecond = _targetFps;
        }
    }

    public bool PointerLocked
    {
        get => _locked;
        set
        {
            if (_locked == value) return;
            _locked = value;
            if (value) RL.DisableCursor();
            else RL.EnableCursor();
        }
    }

    public bool Focused => RL.IsWindowFocused();

    public void SetResolution(int width, int height, bool fullscreen)
    {
        if (RL.IsWindowFullscreen() != fullscreen) RL.ToggleFullscreen();
        RL.SetWindowSize(width, height);
    }

    // The library's own call hands the address to a shell; the browser gets it as one argument instead.
    public void OpenUrl(string url, GameLog log) => new DesktopBrowser(log).Open(url);
}

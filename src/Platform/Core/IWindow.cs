using Islefall.Platform.Diagnostics;

namespace Islefall.Platform.Core;

/// <summary>The window (or its stand-in) and the application services that live with it.</summary>
public interface IWindow
{
    int Width { get; }

    int Height { get; }

    bool CloseRequested { get; }

    int TargetFrameRate { get; set; }

    /// <summary>Hidden, locked pointer for mouse look.</summary>
    bool PointerLocked { get; set; }

    bool Focused { get; }

    void SetResolution(int width, int height, bool fullscreen);

    void OpenUrl(string url, GameLog log);
}

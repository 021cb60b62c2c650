namespace Islefall.Platform;

/// <summary>
/// What a host backend supplies: the clock, raw input, drawing, sound output and the window. The game's
/// simulation is the same under every backend.
/// </summary>
public interface IHostBackend : IDisposable
{
    /// <summary>True when nothing is drawn or heard (tests, servers, benchmarks).</summary>
    bool IsHeadless { get; }

    IFrameClock Clock { get; }

    IInputSource Input { get; }

    IRenderer Renderer { get; }

    IAudioOutput Audio { get; }

    IWindow Window { get; }
}

public interface IFrameClock
{
    /// <summary>Real seconds the frame about to run stands for.</summary>
    float NextFrameDelta();

    double RealSeconds { get; }
}

/// <summary>Draws one frame of the host's scenes and interface.</summary>
public interface IRenderer
{
    void Render(GameHost host);

    /// <summary>Saves the next drawn frame as a PNG; false when this backend draws nothing.</summary>
    bool RequestScreenshot(string path);
}

public interface IAudioOutput
{
    void Apply(AudioFrame frame);
}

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

    void OpenUrl(string url);
}

/// <summary>A fixed frame time, read from no wall clock.</summary>
public sealed class FixedClock : IFrameClock
{
    private readonly float _delta;
    private double _seconds;

    public FixedClock(float delta) => _delta = delta;

    public float NextFrameDelta()
    {
        _seconds += _delta;
        return _delta;
    }

    public double RealSeconds => _seconds;
}

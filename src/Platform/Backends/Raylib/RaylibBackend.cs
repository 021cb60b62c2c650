using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>The desktop backend: a native window, OpenGL drawing, keyboard and mouse, sound.</summary>
public sealed class RaylibBackend : IHostBackend
{
    private readonly RaylibWindow _window;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudio _audio;

    public RaylibBackend(WindowOptions options)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        RL.SetExitKey(KeyboardKey.Null);
        // The library's cap waits out each frame's remainder and loses every oversleep; the pacer keeps a schedule.
        RL.SetTargetFPS(0);
        var pacer = new FramePacer();
        _window = new RaylibWindow(options.TargetFps, pacer);
        Clock = options.FixedFrameDelta is { } d ? new FixedClock(d) : new RealClock();
        Input = new RaylibInput(_window);
        _renderer = new RaylibRenderer(new RaylibFonts(options.FontDirectory), pacer);
        _audio = new RaylibAudio();
    }

    public bool IsHeadless => false;

    public IFrameClock Clock { get; }

    public IInputSource Input { get; }

    public IRenderer Renderer => _renderer;

    public IAudioOutput Audio => _audio;

    public IWindow Window => _window;

    /// <summary>Codepoints the interface texts will need, so the CJK font atlas holds them from the start.</summary>
    public void PreloadGlyphs(IEnumerable<string> texts) => _renderer.Fonts.Preload(texts);

    public void Dispose()
    {
        _audio.Dispose();
        _renderer.Dispose();
        if (RL.IsWindowReady()) RL.CloseWindow();
    }

    private sealed class RealClock : IFrameClock
    {
        private bool _first = true;

        public float NextFrameDelta()
        {
            if (_first) { _first = false; return 1f / 60f; }
            return RL.GetFrameTime();
        }

        public double RealSeconds => RL.GetTime();
    }
}

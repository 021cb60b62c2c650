using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>Options of the desktop window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Islefall";

    public int TargetFps { get; init; } = 60;

    /// <summary>Every frame counts exactly this long (deterministic runs); null follows the real clock.</summary>
    public float? FixedFrameDelta { get; init; }

    public bool Msaa { get; init; }

    /// <summary>Folder holding the shipped fonts.</summary>
    public string FontDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
}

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
        RL.SetTargetFPS(options.TargetFps);
        _window = new RaylibWindow(options.TargetFps);
        Clock = options.FixedFrameDelta is { } d ? new FixedClock(d) : new RealClock();
        Input = new RaylibInput(_window);
        _renderer = new RaylibRenderer(new RaylibFonts(options.FontDirectory));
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

internal sealed class RaylibWindow : IWindow
{
    private int _targetFps;
    private bool _locked;

    public RaylibWindow(int targetFps) => _targetFps = targetFps;

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public bool CloseRequested => RL.WindowShouldClose();

    public int TargetFrameRate
    {
        get => _targetFps;
        set
        {
            _targetFps = Math.Clamp(value, 0, 1000);
            RL.SetTargetFPS(_targetFps);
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

    public void OpenUrl(string url) => RL.OpenURL(url);
}

internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly RaylibWindow _window;

    public RaylibInput(RaylibWindow window) => _window = window;

    public void Poll(RawInputFrame into)
    {
        into.Clear();
        foreach (var (key, raylib) in KeyMap)
            if (RL.IsKeyDown(raylib)) into.Held.Add(key);
        if (RL.IsMouseButtonDown(MouseButton.Left)) into.Held.Add(Key.MouseLeft);
        if (RL.IsMouseButtonDown(MouseButton.Right)) into.Held.Add(Key.MouseRight);
        if (RL.IsMouseButtonDown(MouseButton.Middle)) into.Held.Add(Key.MouseMiddle);
        into.Pointer = _window.PointerLocked ? new Vector2(_window.Width * 0.5f, _window.Height * 0.5f) : RL.GetMousePosition();
        into.PointerDelta = RL.GetMouseDelta();
        into.Wheel = RL.GetMouseWheelMove();
        var text = new System.Text.StringBuilder();
        for (var c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF) text.Append(char.ConvertFromUtf32(c));
        into.Text = text.ToString();
        into.ScreenWidth = _window.Width;
        into.ScreenHeight = _window.Height;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        });
        return list.ToArray();
    }
}

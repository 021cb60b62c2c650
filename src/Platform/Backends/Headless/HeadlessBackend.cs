/*
 * Supplies a GameHost with a clock, input, renderer, audio output and window that need no display
 * or sound device. The constructor makes the clock from frameDelta and the window from the given
 * size, while the other parts are created with the backend. CreateHost joins a new backend to a
 * host and turns inline scene preparation off.
 */
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Input;

namespace Islefall.Platform.Backends.Headless;

/// <summary>
/// No window and no sound: a fixed frame time and scripted input. Tests, servers and benchmarks run the
/// same simulation through it as the window does.
/// </summary>
public sealed class HeadlessBackend : IHostBackend
{
    public HeadlessBackend(float frameDelta = 1f / 60f, int width = 1280, int height = 720)
    {
        Clock = new FixedClock(frameDelta);
        Window = new HeadlessWindow(width, height);
    }

    public bool IsHeadless => true;

    public IFrameClock Clock { get; }

    /// <summary>
    /// Input returns this same instance, so whatever a test scripts here is what the host reads.
    /// </summary>
    public ScriptedInput Script { get; } = new();

    public IInputSource Input => Script;

    public IRenderer Renderer { get; } = new NullRenderer();

    public IAudioOutput Audio { get; } = new NullAudio();

    public IWindow Window { get; }

    public void Dispose() { }

    /// <summary>A headless host with defaults suited to tests.</summary>
    public static GameHost CreateHost(int seed = 0, float frameDelta = 1f / 60f, string? dataDirectory = null)
        => new(new HostOptions { Seed = seed, DataDirectory = dataDirectory, PrepareScenesInline = false }, new HeadlessBackend(frameDelta));

    private sealed class NullRenderer : IRenderer
    {
        public void Render(GameHost host) { }

        /// <summary>
        /// Nothing is drawn, so the request is refused with false and no file is written.
        /// </summary>
        public bool RequestScreenshot(string path) => false;
    }

    private sealed class NullAudio : IAudioOutput
    {
        /// <summary>
        /// The frame is dropped here, but AudioSystem.Present has already filled it, so tests can
        /// still check LastVoices.
        /// </summary>
        public void Apply(AudioFrame frame) { }
    }

    private sealed class HeadlessWindow(int width, int height) : IWindow
    {
        public int Width { get; private set; } = width;

        public int Height { get; private set; } = height;

        /// <summary>
        /// Stays false, so a run has to be ended by something other than this window.
        /// </summary>
        public bool CloseRequested => false;

        public int TargetFrameRate { get; set; } = 60;

        public bool PointerLocked { get; set; }

        public bool Focused => true;

        /// <summary>
        /// Only the reported size changes; fullscreen is ignored.
        /// </summary>
        public void SetResolution(int w, int h, bool fullscreen)
        {
            Width = w;
            Height = h;
        }

        public void OpenUrl(string url, GameLog log) { }
    }
}

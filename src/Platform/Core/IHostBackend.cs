using Islefall.Platform.Input;

namespace Islefall.Platform.Core;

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

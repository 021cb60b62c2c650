/*
 * Lets a driver steer a headless host: Input hands out the driver's own DriverInput, while clock,
 * renderer, audio and window come from a private HeadlessBackend that is built with the given
 * frame time and disposed with this object.
 */
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;

namespace Islefall.Tools.ReplayMaker;

/// <summary>The headless backend with the driver's input in place of its script.</summary>
public sealed class DriverBackend(float frameDelta) : IHostBackend
{
    private readonly HeadlessBackend _headless = new(frameDelta);

    public DriverInput Driver { get; } = new();

    public bool IsHeadless => true;

    public IFrameClock Clock => _headless.Clock;

    public IInputSource Input => Driver;

    public IRenderer Renderer => _headless.Renderer;

    public IAudioOutput Audio => _headless.Audio;

    public IWindow Window => _headless.Window;

    public void Dispose() => _headless.Dispose();
}

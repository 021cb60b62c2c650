using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;

namespace Islefall.Platform.Tests.Input;

/// <summary>
/// A backend whose input behaves like a window's: the system delivers key, character, paste and pointer events
/// at any time between frames, and each poll hands over what arrived since the last one, with the keys held
/// after them. Drawing, sound and the clock are the headless ones.
/// </summary>
internal sealed class FakeWindowBackend : IHostBackend, IInputSource
{
    private readonly HeadlessBackend _inner = new();
    private readonly HashSet<Key> _down = new();
    private readonly List<InputEvent> _events = new();
    private readonly System.Text.StringBuilder _chars = new();
    private Vector2 _pointer = new(640, 360);
    private Vector2 _motion;

    public static GameHost CreateHost(out FakeWindowBackend backend)
    {
        backend = new FakeWindowBackend();
        return new GameHost(new HostOptions { PrepareScenesInline = false }, backend);
    }

    public bool IsHeadless => true;
    public IFrameClock Clock => _inner.Clock;
    public IInputSource Input => this;
    public IRenderer Renderer => _inner.Renderer;
    public IAudioOutput Audio => _inner.Audio;
    public IWindow Window => _inner.Window;

    public void KeyDown(Key key)
    {
        _down.Add(key);
        _events.Add(InputEvent.Down(key));
    }

    public void KeyUp(Key key)
    {
        _down.Remove(key);
        _events.Add(InputEvent.Up(key));
    }

    /// <summary>The system's key repeat while a key stays down.</summary>
    public void KeyRepeat(Key key) => _events.Add(InputEvent.Repeat(key));

    public void Char(string text) => _chars.Append(text);

    public void Paste(string text) => _events.Add(InputEvent.Paste(text));

    public void MoveTo(Vector2 position)
    {
        _motion += position - _pointer;
        _pointer = position;
    }

    public void MoveBy(Vector2 delta) => _motion += delta;

    public void Poll(RawInputFrame into)
    {
        into.Clear();
        into.Held.UnionWith(_down);
        into.Events.AddRange(_events);
        into.Text = _chars.ToString();
        into.Pointer = _pointer;
        into.PointerDelta = _motion;
        _events.Clear();
        _chars.Clear();
        _motion = Vector2.Zero;
    }

    public void Dispose() => _inner.Dispose();
}

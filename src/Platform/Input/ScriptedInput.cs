using System.Numerics;

namespace Islefall.Platform.Input;

/// <summary>
/// Input driven by code: tests and the headless program hold, release and tap named buttons, keys and axes.
/// Key changes arrive as events, as a window delivers them. A tap holds for exactly one frame; a quick tap
/// goes down and up again before the next frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _tapped = new(StringComparer.Ordinal);
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _tappedKeys = new();
    private readonly List<InputEvent> _events = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private Vector2 _pointer = new(640, 360);
    private Vector2 _pointerDelta;
    private string _text = "";

    public void Hold(string button) => _held.Add(button);

    public void Release(string button) => _held.Remove(button);

    public void Tap(string button) => _tapped.Add(button);

    public void HoldKey(Key key)
    {
        if (_keys.Add(key)) _events.Add(InputEvent.Down(key));
    }

    public void ReleaseKey(Key key)
    {
        if (_keys.Remove(key)) _events.Add(InputEvent.Up(key));
    }

    public void TapKey(Key key)
    {
        if (!_keys.Contains(key) && _tappedKeys.Add(key)) _events.Add(InputEvent.Down(key));
    }

    /// <summary>Down and up again before the next frame, as a fast finger does at a low frame rate.</summary>
    public void QuickTap(Key key)
    {
        _events.Add(InputEvent.Down(key));
        _events.Add(InputEvent.Up(key));
    }

    /// <summary>A held key repeating, as the system sends while a key stays down.</summary>
    public void RepeatKey(Key key) => _events.Add(InputEvent.Repeat(key));

    /// <summary>A paste of <paramref name="text"/>, as the backend sends on the paste shortcut.</summary>
    public void Paste(string text) => _events.Add(InputEvent.Paste(text));

    public void SetAxis(string axis, float value) => _axes[axis] = value;

    public void MovePointer(Vector2 position)
    {
        _pointerDelta += position - _pointer;
        _pointer = position;
    }

    /// <summary>Relative movement only, as a captured pointer reports it.</summary>
    public void MovePointerBy(Vector2 delta) => _pointerDelta += delta;

    public void Type(string text) => _text += text;

    public void ReleaseAll()
    {
        foreach (var k in _keys) _events.Add(InputEvent.Up(k));
        _held.Clear();
        _keys.Clear();
        _axes.Clear();
    }

    public void Poll(RawInputFrame into)
    {
        into.Clear();
        into.Buttons.UnionWith(_held);
        into.Buttons.UnionWith(_tapped);
        into.Held.UnionWith(_keys);
        into.Held.UnionWith(_tappedKeys);
        into.Events.AddRange(_events);
        foreach (var (k, v) in _axes) into.Axes[k] = v;
        into.Pointer = _pointer;
        into.PointerDelta = _pointerDelta;
        into.Text = _text;
        _events.Clear();
        // A tapped key goes up before the next frame.
        foreach (var k in _tappedKeys) if (!_keys.Contains(k)) _events.Add(InputEvent.Up(k));
        _tapped.Clear();
        _tappedKeys.Clear();
        _pointerDelta = Vector2.Zero;
        _text = "";
    }
}

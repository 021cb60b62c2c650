using System.Numerics;

namespace Islefall.Platform.Input;

/// <summary>
/// Input driven by code: tests and the headless program hold, release and tap named buttons, keys and axes.
/// A tap holds for exactly one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _tapped = new(StringComparer.Ordinal);
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _tappedKeys = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private Vector2 _pointer = new(640, 360);
    private Vector2 _pointerDelta;
    private string _text = "";

    public void Hold(string button) => _held.Add(button);

    public void Release(string button) => _held.Remove(button);

    public void Tap(string button) => _tapped.Add(button);

    public void HoldKey(Key key) => _keys.Add(key);

    public void ReleaseKey(Key key) => _keys.Remove(key);

    public void TapKey(Key key) => _tappedKeys.Add(key);

    public void SetAxis(string axis, float value) => _axes[axis] = value;

    public void MovePointer(Vector2 position)
    {
        _pointerDelta += position - _pointer;
        _pointer = position;
    }

    public void Type(string text) => _text += text;

    public void ReleaseAll()
    {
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
        foreach (var (k, v) in _axes) into.Axes[k] = v;
        into.Pointer = _pointer;
        into.PointerDelta = _pointerDelta;
        into.Text = _text;
        _tapped.Clear();
        _tappedKeys.Clear();
        _pointerDelta = Vector2.Zero;
        _text = "";
    }
}

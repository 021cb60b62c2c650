using System.Numerics;

namespace Islefall.Platform;

/// <summary>
/// One frame of raw input as a backend (or a script, or a recording) delivers it: held keys and mouse
/// buttons, the pointer, typed text, and named buttons and axes held directly (on-screen controls, tests).
/// </summary>
public sealed class RawInputFrame
{
    public HashSet<Key> Held { get; } = new();

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; set; }

    public float Wheel { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string Text { get; set; } = "";

    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    public HashSet<string> Buttons { get; } = new(StringComparer.Ordinal);

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public void Clear()
    {
        Held.Clear();
        Axes.Clear();
        Buttons.Clear();
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
        Text = "";
    }

    public void CopyTo(RawInputFrame other)
    {
        other.Clear();
        other.Held.UnionWith(Held);
        foreach (var (k, v) in Axes) other.Axes[k] = v;
        other.Buttons.UnionWith(Buttons);
        other.Pointer = Pointer;
        other.PointerDelta = PointerDelta;
        other.Wheel = Wheel;
        other.Text = Text;
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
    }
}

/// <summary>Fills a frame of raw input; one per backend.</summary>
public interface IInputSource
{
    void Poll(RawInputFrame into);
}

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

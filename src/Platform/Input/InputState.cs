using System.Numerics;
using Islefall.Platform.Physics;

namespace Islefall.Platform.Input;

/// <summary>
/// The input of the current frame: named axes and buttons (held, pressed this frame, released this frame),
/// keys, the pointer and typed text. Built once a frame from the raw input, the bindings and the on-screen
/// controls; reads never change it.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _previous = new(StringComparer.Ordinal);
    private readonly HashSet<string> _virtual = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _previousKeys = new();

    public InputState(InputBindings bindings) => Bindings = bindings;

    public InputBindings Bindings { get; set; }

    /// <summary>The raw frame this state was built from.</summary>
    public RawInputFrame Raw { get; } = new();

    public Vector2 PointerPosition => Raw.Pointer;

    public Vector2 PointerDelta => Raw.PointerDelta;

    public string TypedText => Raw.Text;

    /// <summary>Value of a named axis; 0 for an unknown name.</summary>
    public float Axis(string name) => _axes.GetValueOrDefault(name);

    public bool Held(string button) => _held.Contains(button);

    public bool Pressed(string button) => _held.Contains(button) && !_previous.Contains(button);

    public bool Released(string button) => !_held.Contains(button) && _previous.Contains(button);

    public bool KeyHeld(Key key) => _keys.Contains(key);

    public bool KeyPressed(Key key) => _keys.Contains(key) && !_previousKeys.Contains(key);

    public bool KeyReleased(Key key) => !_keys.Contains(key) && _previousKeys.Contains(key);

    public bool PointerHeld => KeyHeld(Key.MouseLeft);

    public bool PointerPressed => KeyPressed(Key.MouseLeft);

    public bool PointerReleased => KeyReleased(Key.MouseLeft);

    /// <summary>An on-screen control holds a named button during this frame.</summary>
    public void HoldVirtual(string button) => _virtual.Add(button);

    /// <summary>An on-screen stick sets a named axis during this frame.</summary>
    public void SetVirtualAxis(string axis, float value) => _virtualAxes[axis] = value;

    /// <summary>Takes the raw frame; edges are computed in <see cref="Commit"/>, after on-screen controls added theirs.</summary>
    internal void Begin(RawInputFrame raw)
    {
        raw.CopyTo(Raw);
        _previous.Clear();
        _previous.UnionWith(_held);
        _previousKeys.Clear();
        _previousKeys.UnionWith(_keys);
        _keys.Clear();
        _keys.UnionWith(raw.Held);
    }

    internal void Commit()
    {
        _held.Clear();
        _held.UnionWith(Raw.Buttons);
        _held.UnionWith(_virtual);
        foreach (var (name, keys) in Bindings.Buttons)
            foreach (var k in keys)
                if (_keys.Contains(k)) { _held.Add(name); break; }
        _axes.Clear();
        foreach (var (name, axis) in Bindings.Axes)
        {
            var value = axis.Pointer switch
            {
                PointerAxis.X => Raw.PointerDelta.X * axis.Scale,
                PointerAxis.Y => Raw.PointerDelta.Y * axis.Scale,
                PointerAxis.Wheel => Raw.Wheel * axis.Scale,
                _ => (axis.Positive.Exists(_keys.Contains) ? 1f : 0f) - (axis.Negative.Exists(_keys.Contains) ? 1f : 0f),
            };
            if (value != 0f) _axes[name] = value;
        }
        // Scripted and on-screen values override the keys for their axis.
        foreach (var (name, v) in Raw.Axes) if (float.IsFinite(v)) _axes[name] = v;
        foreach (var (name, v) in _virtualAxes) if (float.IsFinite(v)) _axes[name] = v;
        _virtual.Clear();
        _virtualAxes.Clear();
    }
}

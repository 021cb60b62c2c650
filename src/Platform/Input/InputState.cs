using System.Numerics;
using Islefall.Platform.Physics;

namespace Islefall.Platform.Input;

/// <summary>
/// The input of the current frame: named axes and buttons (held, pressed this frame, released this frame),
/// keys, the pointer and typed text. Built once a frame from the raw input, the bindings and the on-screen
/// controls; reads never change it. Key events between frames count: a key that went down and up again
/// within one frame reads as pressed and held for that frame and released in the next.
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
    private readonly HashSet<Key> _wentDown = new();
    private readonly HashSet<Key> _repeated = new();
    private readonly Dictionary<Key, int> _typed = new();
    private readonly HashSet<Key> _claimed = new();
    private readonly HashSet<string> _pressed = new(StringComparer.Ordinal);
    private readonly List<string> _pasted = new();

    public InputState(InputBindings bindings) => Bindings = bindings;

    public InputBindings Bindings { get; set; }

    /// <summary>The raw frame this state was built from.</summary>
    public RawInputFrame Raw { get; } = new();

    public Vector2 PointerPosition => Raw.Pointer;

    public Vector2 PointerDelta => Raw.PointerDelta;

    public string TypedText => Raw.Text;

    /// <summary>Texts pasted this frame, in order.</summary>
    public IReadOnlyList<string> PastedText => _pasted;

    /// <summary>Factor on every pointer-driven axis (the mouse-sensitivity setting).</summary>
    public float PointerSensitivity { get; set; } = 1f;

    /// <summary>Turns the vertical pointer axes round (the invert-Y setting).</summary>
    public bool InvertPointerY { get; set; }

    /// <summary>Value of a named axis; 0 for an unknown name.</summary>
    public float Axis(string name) => _axes.GetValueOrDefault(name);

    public bool Held(string button) => _held.Contains(button);

    public bool Pressed(string button) => (_held.Contains(button) && !_previous.Contains(button)) || _pressed.Contains(button);

    public bool Released(string button) => !_held.Contains(button) && _previous.Contains(button);

    public bool KeyHeld(Key key) => _keys.Contains(key);

    public bool KeyPressed(Key key) => (_keys.Contains(key) && !_previousKeys.Contains(key)) || _wentDown.Contains(key);

    /// <summary>The key went down this frame or the system repeated it while held: what text editing acts on.</summary>
    public bool KeyTyped(Key key) => KeyPressed(key) || _repeated.Contains(key);

    /// <summary>How many times the key went down or repeated since the last frame (at least 1 when <see cref="KeyTyped"/>).</summary>
    public int KeyTypedCount(Key key) => Math.Max(_typed.GetValueOrDefault(key), KeyTyped(key) ? 1 : 0);

    /// <summary>Either Control key is held.</summary>
    public bool ControlHeld => _keys.Contains(Key.LeftControl) || _keys.Contains(Key.RightControl);

    /// <summary>
    /// The interface took this mouse button's press: until it is released it drives no named button, so a click
    /// on a panel never reaches the game behind it.
    /// </summary>
    public void ClaimKey(Key key)
    {
        if (_keys.Contains(key)) _claimed.Add(key);
    }

    public bool IsClaimed(Key key) => _claimed.Contains(key);

    /// <summary>
    /// The named button went down this frame, judged from the keys and raw buttons alone: usable before the
    /// frame's named buttons are built (the interface's shortcuts).
    /// </summary>
    public bool BindingPressed(string button)
    {
        if (Raw.Buttons.Contains(button) && !_previous.Contains(button)) return true;
        if (!Bindings.Buttons.TryGetValue(button, out var keys)) return false;
        foreach (var k in keys)
            if (!_claimed.Contains(k) && KeyPressed(k)) return true;
        return false;
    }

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
        _wentDown.Clear();
        _repeated.Clear();
        _typed.Clear();
        _pasted.Clear();
        foreach (var e in raw.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.Down: _wentDown.Add(e.Key); _keys.Add(e.Key); _typed[e.Key] = _typed.GetValueOrDefault(e.Key) + 1; break;
                case InputEventKind.Repeat: _repeated.Add(e.Key); _typed[e.Key] = _typed.GetValueOrDefault(e.Key) + 1; break;
                case InputEventKind.Paste when !string.IsNullOrEmpty(e.Text): _pasted.Add(e.Text); break;
            }
        }
        _claimed.RemoveWhere(k => !_keys.Contains(k));
    }

    internal void Commit()
    {
        _held.Clear();
        _held.UnionWith(Raw.Buttons);
        _held.UnionWith(_virtual);
        _pressed.Clear();
        foreach (var (name, keys) in Bindings.Buttons)
            foreach (var k in keys)
            {
                if (!_keys.Contains(k) || _claimed.Contains(k)) continue;
                _held.Add(name);
                if (_wentDown.Contains(k)) _pressed.Add(name);
            }
        _axes.Clear();
        foreach (var (name, axis) in Bindings.Axes)
        {
            var value = axis.Pointer switch
            {
                PointerAxis.X => Raw.PointerDelta.X * axis.Scale * PointerSensitivity,
                PointerAxis.Y => Raw.PointerDelta.Y * axis.Scale * PointerSensitivity * (InvertPointerY ? -1f : 1f),
                PointerAxis.Wheel => Raw.Wheel * axis.Scale,
                _ => (axis.Positive.Exists(Drives) ? 1f : 0f) - (axis.Negative.Exists(Drives) ? 1f : 0f),
            };
            if (value != 0f) _axes[name] = value;
        }
        // Scripted and on-screen values override the keys for their axis.
        foreach (var (name, v) in Raw.Axes) if (float.IsFinite(v)) _axes[name] = v;
        foreach (var (name, v) in _virtualAxes) if (float.IsFinite(v)) _axes[name] = v;
        _virtual.Clear();
        _virtualAxes.Clear();
    }

    private bool Drives(Key k) => _keys.Contains(k) && !_claimed.Contains(k);
}

using System.Numerics;
using Islefall.Platform.Physics;

namespace Islefall.Platform.Input;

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

    /// <summary>Every key change since the last frame, in order; <see cref="Held"/> is the state after them.</summary>
    public List<InputEvent> Events { get; } = new();

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public void Clear()
    {
        Held.Clear();
        Axes.Clear();
        Buttons.Clear();
        Events.Clear();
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
        other.Events.AddRange(Events);
        other.Pointer = Pointer;
        other.PointerDelta = PointerDelta;
        other.Wheel = Wheel;
        other.Text = Text;
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
    }
}

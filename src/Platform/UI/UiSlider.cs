using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.UI;

/// <summary>
/// A horizontal bar from 0 to 1: a background <see cref="UiImage"/> and a fill image that shows the value.
/// An interactable slider follows the pointer while pressed on it; a display-only one (a loading bar) ignores it.
/// </summary>
public sealed class UiSlider : Component
{
    private float _value;
    private bool _dragging;

    public UiImage? FillImage { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>The value, kept between 0 and 1; setting it raises <see cref="ValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _value) return;
            SetValueWithoutNotify(v);
            ValueChanged?.Invoke(v);
        }
    }

    public event Action<float>? ValueChanged;

    public void SetValueWithoutNotify(float value)
    {
        _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (FillImage != null) FillImage.FillAmount = _value;
    }

    /// <summary>A bar of <paramref name="size"/> with a fill in <paramref name="fill"/>.</summary>
    public static UiSlider Create(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color background, Color fill)
    {
        var back = UiFactory.Image(parent, name, anchor, position, size, background, cornerRadius: size.Y * 0.5f);
        var bar = UiFactory.Image(back.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, fill, cornerRadius: size.Y * 0.5f);
        bar.SceneObject.GetComponent<UiRect>()!.Fill();
        bar.Fill = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        var slider = back.SceneObject.AddComponent<UiSlider>();
        slider.FillImage = bar;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    protected override void Update()
    {
        if (!Interactable) { _dragging = false; return; }
        var input = Host.Input;
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        if (input.PointerPressed && r.Contains(input.PointerPosition)) _dragging = true;
        if (!input.PointerHeld) _dragging = false;
        if (_dragging && r.Width > 0) Value = (input.PointerPosition.X - r.X) / r.Width;
    }
}

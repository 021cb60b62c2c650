using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.UI;

/// <summary>
/// An on/off switch: a box <see cref="UiImage"/> with a <see cref="UiButton"/>, a check mark image shown while
/// on, and a label beside it. A click flips it and raises <see cref="ValueChanged"/>.
/// </summary>
public sealed class UiToggle : Component
{
    private bool _isOn;

    /// <summary>Shown while the toggle is on.</summary>
    public UiImage? Checkmark { get; set; }

    public UiText? Label { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    public event Action<bool>? ValueChanged;

    /// <summary>Changes the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark != null) Checkmark.Enabled = value;
    }

    /// <summary>A toggle box of <paramref name="boxSize"/> at the given place, with its label to the right.</summary>
    public static UiToggle Create(Transform parent, string name, string label, Vector2 anchor, Vector2 position, float boxSize, Color box, Color check, float fontSize = 22f)
    {
        var image = UiFactory.Image(parent, name, anchor, position, new Vector2(boxSize, boxSize), box, cornerRadius: 6f);
        image.SceneObject.AddComponent<UiButton>();
        var mark = UiFactory.Image(image.Transform, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(boxSize * 0.6f, boxSize * 0.6f), check, cornerRadius: 4f);
        mark.RaycastTarget = false;
        var text = UiFactory.Text(image.Transform, "Label", label, new Vector2(1f, 0.5f), new Vector2(12, 0), new Vector2(300, boxSize), fontSize, Color.White, TextAlign.Left);
        text.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        var toggle = image.SceneObject.AddComponent<UiToggle>();
        toggle.Checkmark = mark;
        toggle.Label = text;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    protected override void Awake()
    {
        var button = GetComponent<UiButton>();
        if (button != null) button.Clicked += Flip;
    }

    /// <summary>What a click does.</summary>
    public void Flip()
    {
        if (Interactable) IsOn = !IsOn;
    }
}

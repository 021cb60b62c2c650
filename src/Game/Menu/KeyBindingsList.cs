using Islefall.Game.Languages;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Menu;

/// <summary>Shows the keys bound to the main actions, as the bindings file holds them.</summary>
public sealed class KeyBindingsList : Component
{
    /// <summary>Translation key of each row's label and the buttons (or axis) it shows.</summary>
    public static readonly IReadOnlyList<(string Label, string[] Buttons, string? Axis)> Rows = new (string, string[], string?)[]
    {
        ("KeyMove", Array.Empty<string>(), InputAxes.Vertical),
        ("KeyFire", new[] { InputButtons.Fire }, null),
        ("KeyAim", new[] { InputButtons.Aim }, null),
        ("KeyReload", new[] { InputButtons.Reload }, null),
        ("KeyPick", new[] { InputButtons.Pick }, null),
        ("KeyAction", new[] { InputButtons.Action }, null),
        ("KeyJump", new[] { InputButtons.Jump }, null),
        ("KeyCrouch", new[] { InputButtons.Crouch }, null),
        ("KeyWeapons", new[] { InputButtons.Weapon01, InputButtons.Weapon02, InputButtons.Weapon03 }, null),
        ("KeyMedical", new[] { InputButtons.Medical }, null),
        ("KeyMap", new[] { InputButtons.Map }, null),
        ("KeyRun", new[] { InputButtons.Run }, null),
        ("KeyFreeLook", new[] { InputButtons.LookAround }, null),
        ("KeyBack", new[] { InputButtons.Back }, null),
    };

    /// <summary>The label and key texts of each row, in order.</summary>
    public UiText?[] labels = Array.Empty<UiText?>();
    public UiText?[] keys = Array.Empty<UiText?>();

    protected override void OnEnable()
    {
        var b = Host.Input.Bindings;
        for (var i = 0; i < Rows.Count; i++)
        {
            var (label, buttons, axis) = Rows[i];
            if (i < labels.Length && labels[i] != null) labels[i]!.Text = Localization.Translate(Host, label);
            if (i < keys.Length && keys[i] != null) keys[i]!.Text = KeysText(b, buttons, axis);
        }
    }

    public static string KeysText(InputBindings b, string[] buttons, string? axis)
    {
        var names = new List<string>();
        if (axis != null && b.Axes.TryGetValue(axis, out var a))
        {
            names.AddRange(a.Positive.Take(1).Concat(a.Negative.Take(1)).Select(KeyName));
            if (b.Axes.TryGetValue(InputAxes.Horizontal, out var h)) names.AddRange(h.Negative.Take(1).Concat(h.Positive.Take(1)).Select(KeyName));
        }
        foreach (var name in buttons)
            if (b.Buttons.TryGetValue(name, out var list) && list.Count > 0) names.Add(KeyName(list[0]));
        return string.Join(axis != null ? "" : " ", names);
    }

    public static string KeyName(Key k) => k switch
    {
        Key.MouseLeft => "LMB",
        Key.MouseRight => "RMB",
        Key.LeftShift => "Shift",
        Key.LeftAlt => "Alt",
        Key.Escape => "Esc",
        Key.Alpha1 => "1",
        Key.Alpha2 => "2",
        Key.Alpha3 => "3",
        _ => k.ToString(),
    };
}

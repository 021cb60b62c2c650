using Islefall.Game.Languages;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;
using InputKey = Islefall.Platform.Input.Key;

namespace Islefall.Game.Hud;

/// <summary>
/// A HUD caption in the interface language; a button's caption also names the key bound to its input, as
/// "Jump [Space]". Written once on the first frame (the language is fixed for the run).
/// </summary>
public sealed class HudCaption : Component
{
    /// <summary>The translation key of the caption.</summary>
    public string Key = "";

    /// <summary>The named input whose key is shown after the caption, or null.</summary>
    public string? InputButton;

    /// <summary>Width in reference units the caption must fit in (0: any); a longer caption gets a smaller font.</summary>
    public float FitWidth;

    /// <summary>The font size the caption is designed at; fitting never goes above it.</summary>
    public float FontSize;

    /// <summary>No fitting shrinks a caption below this size.</summary>
    public const float SmallestFont = 11f;

    protected override void Start() => Refresh();

    /// <summary>Writes the caption now.</summary>
    public void Refresh()
    {
        var text = GetComponent<UiText>();
        if (text == null) return;
        text.Text = Compose(Host, Key, InputButton);
        if (FitWidth > 0f) text.FontSize = Fit(text.Text, FontSize > 0f ? FontSize : text.FontSize, FitWidth);
    }

    /// <summary>
    /// The largest size up to <paramref name="size"/> at which <paramref name="caption"/> fits <paramref name="width"/>,
    /// by an estimate of glyph widths (wide for CJK, about 0.6 of the size otherwise), never below <see cref="SmallestFont"/>.
    /// </summary>
    public static float Fit(string caption, float size, float width)
    {
        var ems = 0f;
        foreach (var c in caption) ems += c >= 0x2E80 ? 1f : 0.6f;
        var needed = ems * size;
        return needed <= width ? size : MathF.Max(SmallestFont, size * width / needed);
    }

    /// <summary>The caption of <paramref name="key"/>, followed by the key bound to <paramref name="button"/> if any.</summary>
    public static string Compose(GameHost host, string key, string? button)
    {
        var caption = Translate(host, key);
        var bound = button == null ? null : KeyName(host, button);
        return bound == null ? caption : caption + " [" + bound + "]";
    }

    /// <summary>The caption for <paramref name="key"/>; where no table has it, the English text.</summary>
    public static string Translate(GameHost host, string key)
    {
        var shown = Localization.Translate(host, key);
        return shown == key && HudLabels.English.TryGetValue(key, out var english) ? english : shown;
    }

    /// <summary>The first key bound to <paramref name="button"/>, as a player reads it; null when unbound.</summary>
    public static string? KeyName(GameHost host, string button)
    {
        if (!host.Input.Bindings.Buttons.TryGetValue(button, out var keys) || keys.Count == 0) return null;
        return keys[0] switch
        {
            InputKey.MouseLeft => "LMB",
            InputKey.MouseRight => "RMB",
            InputKey.MouseMiddle => "MMB",
            InputKey.Escape => "Esc",
            InputKey.LeftShift or InputKey.RightShift => "Shift",
            InputKey.LeftAlt or InputKey.RightAlt => "Alt",
            InputKey.LeftControl or InputKey.RightControl => "Ctrl",
            >= InputKey.Alpha0 and <= InputKey.Alpha9 => ((int)(keys[0] - InputKey.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            var other => other.ToString(),
        };
    }
}

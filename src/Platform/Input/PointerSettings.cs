using Islefall.Platform.Storage;

namespace Islefall.Platform.Input;

/// <summary>The mouse-look settings kept in the settings file: a sensitivity factor and an inverted vertical axis.</summary>
public static class PointerSettings
{
    public const string SensitivityKey = "MouseSensitivity";
    public const string InvertYKey = "MouseInvertY";

    public const float DefaultSensitivity = 1f;

    /// <summary>The sensitivity is kept within these bounds, whatever the file holds.</summary>
    public const float MinSensitivity = 0.05f, MaxSensitivity = 10f;

    public static float Sensitivity(SettingsStore store)
    {
        var value = store.GetFloat(SensitivityKey, DefaultSensitivity);
        return float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : DefaultSensitivity;
    }

    public static bool InvertY(SettingsStore store) => store.GetInt(InvertYKey) != 0;

    /// <summary>Copies the settings into the input's pointer axes; takes effect from the next frame's input.</summary>
    public static void ApplyTo(SettingsStore store, InputState input)
    {
        input.PointerSensitivity = Sensitivity(store);
        input.InvertPointerY = InvertY(store);
    }
}

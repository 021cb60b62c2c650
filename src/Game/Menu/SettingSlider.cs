/*
 * Ties one UI slider to one stored float. Loading copies the setting into the slider; moving it
 * pushes the value to the live camera or audio object and into the settings.
 */
using Islefall.Game.Account;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Pools;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Menu;

/// <summary>A settings slider: type 0 the sound volume ("Volume"), type 1 the aiming sensitivity ("LingMin"), applied as it moves.</summary>
public sealed class SettingSlider : Component
{
    public const int VolumeType = 0;
    public const int SensitivityType = 1;
    public const float DefaultValue = 0.5f;

    public UiSlider? slider;
    public int sliderType;
    public string sliderTypeStr = ProfileKeys.Volume;

    protected override void Awake()
    {
        Load();
        if (slider != null) slider.ValueChanged += SliderFillChange;
    }

    protected override void Start() => Load();

    protected override void OnDestroy()
    {
        if (slider != null) slider.ValueChanged -= SliderFillChange;
    }

    /// <summary>
    /// The slider's own value wins; the event's argument counts only when no slider is set.
    /// </summary>
    public void SliderFillChange(float value) => SliderFillChangei(slider?.Value ?? value);

    public void SliderFillChangei(float num)
    {
        if (sliderType == SensitivityType)
        {
            if (PlayerCamera.Instance is { } camera) camera.lingMin = num;
        }
        else if (AudioClipManager.Instance is { } audio)
        {
            audio.volum = num;
            if (audio.audioPlay != null) audio.audioPlay.Volume = num;
        }
        // Saved even when there is no camera or audio object to take the value.
        Host.Settings.SetFloat(sliderTypeStr, num);
    }

    private void Load()
    {
        // Replaces any key set beforehand, so sliderType alone picks the setting.
        sliderTypeStr = sliderType != VolumeType ? ProfileKeys.LingMin : ProfileKeys.Volume;
        // Set without notifying, so a load does not run SliderFillChange and save again.
        slider?.SetValueWithoutNotify(Host.Settings.GetFloat(sliderTypeStr, DefaultValue));
    }
}

using Islefall.Game.Languages;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Menu;

/// <summary>
/// The language buttons of the settings: each sets the interface language for this and later runs. Until the
/// player picks one, the language is the one taken from the system on the first start.
/// </summary>
public sealed class LanguageChoice : Component
{
    /// <summary>The buttons, in the order of <see cref="LanguageNames.All"/>.</summary>
    public UiButton?[] buttons = Array.Empty<UiButton?>();

    public static readonly Platform.Rendering.Color Chosen = new(232, 150, 46);
    public static readonly Platform.Rendering.Color Other = new(70, 84, 104);

    protected override void OnEnable() => Mark();

    public void Choose(string languageType)
    {
        GameLanguageController.Instance?.ChangeLanguage(languageType);
        Mark();
    }

    private void Mark()
    {
        var current = Localization.CurrentLanguage(Host);
        for (var i = 0; i < buttons.Length && i < LanguageNames.All.Count; i++)
        {
            var image = buttons[i]?.GetComponent<UiImage>();
            if (image != null) image.Color = LanguageNames.All[i] == current ? Chosen : Other;
        }
    }
}

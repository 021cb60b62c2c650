using Islefall.Game.Account;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Languages;

/// <summary>Shows the translation of <see cref="Key"/> on the text of its object, and translates for code.</summary>
public class Localization : Component
{
    /// <summary>Added after the translation of <see cref="LocalizationKeys.Loading"/>.</summary>
    public const string LoadingSuffix = "...";

    /// <summary>The key shown; empty leaves the text as the scene wrote it.</summary>
    public string Key = "";

    public UiText? text;

    /// <summary>The language, read from the profile on first use and kept.</summary>
    public string? languageType;

    /// <summary>Index into the controller's fonts that this text uses (1 for Chinese).</summary>
    public int fontIndex;

    private bool _subscribed;

    protected override void Awake() => text = GetComponent<UiText>();

    protected override void Start()
    {
        var controller = GameLanguageController.Instance;
        if (controller != null && !_subscribed)
        {
            controller.languageChangeEvent += OnLanguageChanged;
            _subscribed = true;
        }
        CacheLanguage();
        if (text != null)
        {
            // The window draws each script with the font that holds its glyphs; the index records the choice.
            fontIndex = languageType == LanguageNames.Chinese ? 1 : 0;
            text.Bold = false;
        }
        SetText();
    }

    protected override void OnDestroy()
    {
        var controller = GameLanguageController.Instance;
        if (controller != null && _subscribed) controller.languageChangeEvent -= OnLanguageChanged;
    }

    // The cached language is dropped so the label reads the new one.
    private void OnLanguageChanged()
    {
        languageType = null;
        CacheLanguage();
        fontIndex = languageType == LanguageNames.Chinese ? 1 : 0;
        SetText();
    }

    /// <summary>The current language's text for <paramref name="TextKey"/>; empty for an empty key.</summary>
    public string GetText(string TextKey)
    {
        if (string.IsNullOrEmpty(TextKey)) return "";
        return Translate(Host, CacheLanguage(), TextKey);
    }

    /// <summary>Shows the translation of <see cref="Key"/>; an empty key leaves the text alone.</summary>
    public void SetText()
    {
        if (string.IsNullOrEmpty(Key)) return;
        var language = CacheLanguage();
        text ??= GetComponent<UiText>();
        if (text == null) return;
        var shown = Translate(Host, language, Key);
        if (Key == LocalizationKeys.Loading) shown += LoadingSuffix;
        text.Text = shown;
    }

    /// <summary>Shows the translation of <paramref name="TextKey"/> without changing <see cref="Key"/>; an empty key clears the text.</summary>
    public void SetText(string TextKey)
    {
        text ??= GetComponent<UiText>();
        if (text == null) return;
        text.Text = string.IsNullOrEmpty(TextKey) ? "" : Translate(Host, CacheLanguage(), TextKey);
    }

    /// <summary>A look-up for code without a component: the profile's language, the key itself when untranslated.</summary>
    public static string Translate(GameHost host, string key) => Translate(host, CurrentLanguage(host), key);

    public static string CurrentLanguage(GameHost host) => host.Settings.GetString(ProfileKeys.LanguageType, ProfileKeys.DefaultLanguage);

    private static string Translate(GameHost host, string language, string key)
    {
        var controller = host.Instances.Get<GameLanguageController>();
        return controller == null ? key : controller.Translate(language, key);
    }

    // Until the label follows the language changes, a cached language could be stale: it is read afresh.
    private string CacheLanguage() => _subscribed ? languageType ??= CurrentLanguage(Host) : languageType = CurrentLanguage(Host);
}

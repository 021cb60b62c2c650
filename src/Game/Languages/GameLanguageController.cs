using System.Text.Json;
using Islefall.Game.Account;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Languages;

/// <summary>
/// Chooses the interface language once, from the system language on the first start, and holds the five
/// translation tables read from the text resources.
/// </summary>
public sealed class GameLanguageController : Component
{
    /// <summary>Name of the dump section that tells the interface language.</summary>
    public const string StateSection = "language";

    /// <summary>Entry 0: the font of every language but Chinese; entry 1: the font of Chinese.</summary>
    public string[] font = { "DejaVuSans.ttf", "DroidSansFallbackFull.ttf" };

    /// <summary><see cref="Localization"/> components subscribe their refresh; raised when the player picks another language.</summary>
    public event Action? languageChangeEvent;

    public Dictionary<string, string> LanguageEN = new(StringComparer.Ordinal);
    public Dictionary<string, string> LanguageCH = new(StringComparer.Ordinal);
    public Dictionary<string, string> LanguageJP = new(StringComparer.Ordinal);
    /// <summary>Portuguese: there is no table, so it stays empty.</summary>
    public Dictionary<string, string> LanguagePort = new(StringComparer.Ordinal);
    public Dictionary<string, string> LanguageRussian = new(StringComparer.Ordinal);
    public Dictionary<string, string> LanguageViet = new(StringComparer.Ordinal);

    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public static GameLanguageController? Instance => Instances.Get<GameLanguageController>();

    protected override void Awake()
    {
        Host.Instances.Set(this);
        if (!Host.Settings.HasKey(ProfileKeys.LanguageType))
            Host.Settings.SetString(ProfileKeys.LanguageType, FromSystem(Host.App.Language));
        foreach (var (language, path) in LanguageTables.All)
        {
            var text = Host.Resources.Text(path);
            if (text == null) { Host.Log.Error($"The language table '{path}' is missing."); continue; }
            foreach (var error in Fill(TableOf(language), text)) Host.Log.Error($"{path}: {error}");
        }
        Host.State.Register(StateSection, () => Host.Settings.GetString(ProfileKeys.LanguageType, ProfileKeys.DefaultLanguage));
    }

    protected override void OnDestroy()
    {
        Host.Instances.Clear(this);
        Host.State.Unregister(StateSection);
    }

    /// <summary>The profile's language value for a system language; unlisted languages get English.</summary>
    public static string FromSystem(SystemLanguage system) => system switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => LanguageNames.Chinese,
        SystemLanguage.Japanese => LanguageNames.Japanese,
        SystemLanguage.Russian => LanguageNames.Russian,
        SystemLanguage.Vietnamese => LanguageNames.Vietnamese,
        _ => LanguageNames.English,
    };

    /// <summary>The table of a language value; anything unknown reads the English one.</summary>
    public Dictionary<string, string> TableOf(string languageType) => languageType switch
    {
        LanguageNames.Chinese => LanguageCH,
        LanguageNames.Japanese => LanguageJP,
        LanguageNames.Russian => LanguageRussian,
        LanguageNames.Vietnamese => LanguageViet,
        _ => LanguageEN,
    };

    /// <summary>
    /// The translation of <paramref name="key"/> in <paramref name="languageType"/>. A key the table lacks
    /// shows as itself, so the gap is visible, and is logged once.
    /// </summary>
    public string Translate(string languageType, string key)
    {
        if (TableOf(languageType).TryGetValue(key, out var text)) return text;
        if (_reportedMissing.Add(languageType + "\n" + key)) Host.Log.Warn($"No {languageType} translation for '{key}'.");
        return key;
    }

    internal void RaiseLanguageChanged() => languageChangeEvent?.Invoke();

    /// <summary>The player's choice in the settings: kept in the profile, and every shown label follows at once.</summary>
    public void ChangeLanguage(string languageType)
    {
        if (!LanguageNames.All.Contains(languageType)) return;
        Host.Settings.SetString(ProfileKeys.LanguageType, languageType);
        RaiseLanguageChanged();
    }

    /// <summary>
    /// Adds the members of one table's text to <paramref name="table"/>: line feeds are removed, then the text
    /// is read as one JSON object of key → text (numbers keep their decimal text). Returns what was wrong;
    /// a key given twice keeps its first text.
    /// </summary>
    public static List<string> Fill(Dictionary<string, string> table, string resourceText)
    {
        var errors = new List<string>();
        var joined = string.Concat(resourceText.Split('\n'));
        try
        {
            using var doc = JsonDocument.Parse(joined, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { errors.Add("the table is not a JSON object."); return errors; }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (!seen.Add(member.Name)) { errors.Add($"key '{member.Name}' is given twice."); continue; }
                var value = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString() ?? "",
                    JsonValueKind.Number => member.Value.GetRawText(),
                    _ => null,
                };
                if (value == null) { errors.Add($"key '{member.Name}' is not a text."); continue; }
                table[member.Name] = value;
            }
        }
        catch (JsonException e)
        {
            errors.Add($"the table is not valid JSON ({e.Message}).");
        }
        return errors;
    }
}

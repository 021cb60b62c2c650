namespace Islefall.Game.Languages;

/// <summary>Where each interface language's table is found among the text resources.</summary>
public static class LanguageTables
{
    public const string EnglishPath = "data/LanguageEN";
    public const string ChinesePath = "data/LanguageCH";
    public const string JapanesePath = "data/LanguageJP";
    // These two paths lack the "e" of "Language"; the resources bear exactly these names.
    public const string RussianPath = "data/LanguagRussian";
    public const string VietnamesePath = "data/LanguagViet";

    /// <summary>Language value and resource path, in the order the tables are read.</summary>
    public static readonly IReadOnlyList<(string Language, string Path)> All = new[]
    {
        (LanguageNames.English, EnglishPath),
        (LanguageNames.Chinese, ChinesePath),
        (LanguageNames.Japanese, JapanesePath),
        (LanguageNames.Russian, RussianPath),
        (LanguageNames.Vietnamese, VietnamesePath),
    };
}

/*
 * Holds the strings that are stored as the profile's language and that select a translation table,
 * with the list ChangeLanguage checks a choice against.
 */
namespace Islefall.Game.Languages;

/// <summary>The values of the profile's interface language.</summary>
public static class LanguageNames
{
    public const string English = "English";
    public const string Chinese = "Chinese";
    public const string Japanese = "Japanese";
    public const string Russian = "Russian";
    public const string Vietnamese = "Vietnamese";

    public static readonly IReadOnlyList<string> All = new[] { English, Chinese, Japanese, Russian, Vietnamese };
}

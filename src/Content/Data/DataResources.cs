using Islefall.Game.Bots;
using Islefall.Game.Languages;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Data;

/// <summary>
/// The language tables and the name libraries: text files that travel beside the program under
/// <c>Content/Data</c>, registered under the resource paths the game reads them by.
/// </summary>
[ResourceModule]
internal static class DataResources
{
    /// <summary>Where the files lie, relative to the program's folder.</summary>
    public static readonly string Folder = Path.Combine("Content", "Data");

    /// <summary>Resource path and file name of every data text.</summary>
    public static readonly IReadOnlyList<(string Path, string File)> Texts = new[]
    {
        (LanguageTables.EnglishPath, "LanguageEN.json"),
        (LanguageTables.ChinesePath, "LanguageCH.json"),
        (LanguageTables.JapanesePath, "LanguageJP.json"),
        (LanguageTables.RussianPath, "LanguagRussian.json"),
        (LanguageTables.VietnamesePath, "LanguagViet.json"),
        (NameLibrarySystem.ChinaLibraryPath, NameLibrarySystem.ChinaLibraryPath),
        (NameLibrarySystem.EnglishLibraryPath, NameLibrarySystem.EnglishLibraryPath),
        (NameLibrarySystem.KoreaLibraryPath, NameLibrarySystem.KoreaLibraryPath),
        (NameLibrarySystem.JapanLibraryPath, NameLibrarySystem.JapanLibraryPath),
    };

    public static string FullPath(string file) => Path.Combine(AppContext.BaseDirectory, Folder, file);

    /// <summary>Registers each file that exists; the readers log the ones that are missing.</summary>
    public static void Register(ResourceStore store)
    {
        foreach (var (path, file) in Texts)
        {
            var full = FullPath(file);
            if (File.Exists(full)) store.AddText(path, File.ReadAllText(full));
        }
    }
}

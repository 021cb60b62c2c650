/*
 * Loads the language tables from their data files and compares them with each other and with the
 * keys found in the game's code. Table parses one file through the game's own Fill, so a file the
 * game would report errors for fails in whichever test loads it. KeysInUse joins constants found
 * by reflection with literals found by a regex over the source text. The last test covers
 * registration in a resource store, including the name libraries.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Islefall.Content.Data;
using Islefall.Game.Bots;
using Islefall.Game.Languages;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Data;

/// <summary>The five shipped tables: valid, complete for every key the game uses, and really translated.</summary>
public sealed partial class LanguageTableTests
{
    /// <summary>
    /// Single throws when a path is registered twice or not at all, and any parse error fails the
    /// test before a partial table can be returned.
    /// </summary>
    private static Dictionary<string, string> Table(string path)
    {
        var file = DataResources.Texts.Single(t => t.Path == path).File;
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var errors = GameLanguageController.Fill(table, File.ReadAllText(DataResources.FullPath(file)));
        Assert.True(errors.Count == 0, $"{path}: {string.Join("; ", errors)}");
        return table;
    }

    public static TheoryData<string> Paths() => new(LanguageTables.All.Select(t => t.Path));

    /// <summary>Keys from the constants (code and scene labels) and every literal key in the sources.</summary>
    private static HashSet<string> KeysInUse()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // GetFields does not descend into nested classes, so SceneLabels is listed on its own.
        // IsLiteral keeps constants and drops static readonly fields.
        foreach (var type in new[] { typeof(LocalizationKeys), typeof(LocalizationKeys.SceneLabels) })
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string)))
                keys.Add((string)f.GetRawConstantValue()!);
        // Finds keys written straight into calls, which reflection cannot see. For example,
        // Translate(language, "Title") yields Title, because arguments without quotes or
        // parentheses may precede the literal.
        foreach (var (_, text) in SourceFiles.Read("src/Game", "src/Content"))
            foreach (System.Text.RegularExpressions.Match m in LiteralKey().Matches(text))
                keys.Add(m.Groups["key"].Value);
        return keys;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_key_the_game_uses_exists_with_a_text(string path)
    {
        var table = Table(path);
        // A key counts as missing when it is absent or its text is empty; the length is read only
        // after a successful lookup.
        var missing = KeysInUse().Where(k => !table.TryGetValue(k, out var v) || v.Length == 0).ToList();
        Assert.True(missing.Count == 0, $"{path} lacks: {string.Join(", ", missing)}");
    }

    [Fact]
    public void All_five_tables_hold_the_same_keys()
    {
        // Both sides are sorted the same way, so the sequence comparison reports missing and
        // surplus keys alike, whatever the order in the files.
        var english = Table(LanguageTables.EnglishPath).Keys.Order(StringComparer.Ordinal).ToList();
        foreach (var (_, path) in LanguageTables.All)
            Assert.Equal(english, Table(path).Keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// One matching character is enough for a text to count. Vietnamese uses Latin script, so its
    /// pattern lists only letters with marks that English lacks.
    /// </summary>
    [Theory]
    [InlineData(LanguageTables.ChinesePath, @"\p{IsCJKUnifiedIdeographs}")]
    [InlineData(LanguageTables.JapanesePath, @"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}]")]
    [InlineData(LanguageTables.RussianPath, @"\p{IsCyrillic}")]
    [InlineData(LanguageTables.VietnamesePath, @"[ăâđêôơưạảấầẩẫậắằẳẵặẹẻẽếềểễệỉịọỏốồổỗộớờởỡợụủứừửữựỳỵỷỹ]")]
    public void Translations_are_written_in_their_own_language(string path, string script)
    {
        var english = Table(LanguageTables.EnglishPath);
        var table = Table(path);
        // The English lookup throws for a key English does not have, so this relies on the tables
        // sharing their keys. With 200 texts, at least 180 must differ from English and contain
        // the script.
        var translated = table.Count(kv => kv.Value != english[kv.Key] && Regex.IsMatch(kv.Value, script, RegexOptions.IgnoreCase));
        // A few short words (rarity names, "OK") may look alike; nearly all must be in the language's script.
        Assert.True(translated >= table.Count * 0.9, $"{path}: only {translated} of {table.Count} texts are translated.");
    }

    [Fact]
    public void The_resources_are_registered_under_the_paths_the_game_reads()
    {
        // A bare store without a host shows that DataResources alone registers these paths.
        var store = new ResourceStore();
        DataResources.Register(store);
        foreach (var (_, path) in LanguageTables.All) Assert.NotNull(store.Text(path));
        foreach (var path in new[] { NameLibrarySystem.ChinaLibraryPath, NameLibrarySystem.EnglishLibraryPath, NameLibrarySystem.KoreaLibraryPath, NameLibrarySystem.JapanLibraryPath })
            Assert.NotNull(store.Text(path));
    }

    // Keys written as literals where a key is expected: GetText("…"), SetText("…"), SetTip("…"), Localize(x, "…"), Key = "…".
    [GeneratedRegex(@"(?:GetText|SetText|SetTip|Translate)\((?:[^()""]*,\s*)?""(?<key>[^""]+)""|Localize\(.*,\s*""(?<key>[^""]+)""\)|\bKey\s*=\s*""(?<key>[^""]+)""")]
    private static partial Regex LiteralKey();
}

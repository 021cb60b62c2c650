/*
 * Checks the HUD captions against the language tables shipped as data files. Table finds a file by
 * its resource path and parses it with the game's own reader, so the tests see the entries as the
 * game would.
 */
using Islefall.Content.Data;
using Islefall.Game.Bots;
using Islefall.Game.Hud;
using Islefall.Game.Languages;
using Islefall.Platform.Input;

namespace Islefall.Content.Tests.Hud;

public class HudLabelTests
{
    private static Dictionary<string, string> Table(string path)
    {
        var file = DataResources.Texts.Single(t => t.Path == path).File;
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // The reader's returned collection must be empty for a table to count as well formed.
        Assert.Empty(GameLanguageController.Fill(table, File.ReadAllText(DataResources.FullPath(file))));
        return table;
    }

    public static TheoryData<string> Paths() => new(LanguageTables.All.Select(t => t.Path));

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_hud_caption_is_in_every_table(string path)
    {
        var table = Table(path);
        // A caption of nothing but spaces counts as missing.
        var missing = HudLabels.English.Keys.Where(k => !table.TryGetValue(k, out var v) || v.Trim().Length == 0).ToList();
        Assert.True(missing.Count == 0, $"{path} lacks: {string.Join(", ", missing)}");
    }

    [Fact]
    public void The_fallback_english_is_the_english_table()
    {
        var english = Table(LanguageTables.EnglishPath);
        // The indexer throws for an absent key, so a missing entry fails as surely as a differing
        // one.
        Assert.All(HudLabels.English, kv => Assert.Equal(kv.Value, english[kv.Key]));
    }
}

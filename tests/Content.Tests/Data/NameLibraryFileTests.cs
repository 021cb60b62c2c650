using System.Text.RegularExpressions;
using Islefall.Content.Data;
using Islefall.Game.Bots;

namespace Islefall.Content.Tests.Data;

public sealed class NameLibraryFileTests
{
    /// <summary>Library file and what every one of its names must look like.</summary>
    [Theory]
    [InlineData(NameLibrarySystem.ChinaLibraryPath, @"^\p{IsCJKUnifiedIdeographs}{2,4}$")]
    [InlineData(NameLibrarySystem.EnglishLibraryPath, @"^[A-Za-z][A-Za-z0-9_]{2,17}$")]
    [InlineData(NameLibrarySystem.KoreaLibraryPath, @"^\p{IsHangulSyllables}{2,4}$")]
    [InlineData(NameLibrarySystem.JapanLibraryPath, @"^[\p{IsCJKUnifiedIdeographs}\p{IsHiragana}\p{IsKatakana}々]{2,6}$")]
    public void Each_library_holds_enough_distinct_well_formed_names(string file, string shape)
    {
        var text = File.ReadAllText(DataResources.FullPath(file));
        Assert.False(text.EndsWith('\n'), "the last name ends without a line break");
        var lines = text.Split('\n');
        // Draws reach line 2999; a shorter library would hand its last line out again and again.
        Assert.True(lines.Length >= 3000, $"{file} has {lines.Length} names");
        Assert.Equal(lines.Length, lines.Distinct(StringComparer.Ordinal).Count());
        var bad = lines.Where(l => !Regex.IsMatch(l, shape)).Take(5).ToList();
        Assert.True(bad.Count == 0, $"{file}: {string.Join(", ", bad)}");
        // A proposed name must pass the nickname check, which refuses spaces.
        Assert.DoesNotContain(lines, l => l.Contains(' '));
    }
}

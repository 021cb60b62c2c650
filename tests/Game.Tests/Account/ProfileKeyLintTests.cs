/*
 * Guards the table of profile keys and the way code uses it. Two tests compare the table with the
 * declared constants and check the type of each default, one checks how a key string resolves to a
 * plain or an indexed row, and the last scans the source text for settings calls with a literal
 * key. A new key therefore needs both a constant and a row in the table.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Islefall.Game.Account;
using Islefall.Platform.Input;

namespace Islefall.Game.Tests.Account;

/// <summary>Every profile key is declared once, and code reaches the settings only through the declared names.</summary>
public sealed partial class ProfileKeyLintTests
{
    [Fact]
    public void Every_key_of_the_table_is_declared_once()
    {
        // Grouped by name and kind together, so one name may stand in the table twice, once plain
        // and once indexed, as Parachute does.
        var duplicates = ProfileKeys.All.GroupBy(k => (k.Name, k.IsIndexed)).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);
        // Reads the compile-time string constants by reflection, so a newly added one is checked
        // without touching this test. Constants whose names start with Default hold values and not
        // keys, and are left out.
        var names = typeof(ProfileKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && !f.Name.StartsWith("Default", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // The password constant is the one exception: it is declared but must have no row, which
        // the last assertion enforces.
        foreach (var name in names.Where(n => n != ProfileKeys.UserPassword))
            Assert.Contains(ProfileKeys.All, k => k.Name == name);
        Assert.DoesNotContain(ProfileKeys.All, k => k.Name == ProfileKeys.UserPassword);
    }

    [Fact]
    public void Every_default_has_the_declared_type()
    {
        foreach (var k in ProfileKeys.All)
        {
            var expected = k.Type switch
            {
                ProfileValueType.Int => typeof(int),
                ProfileValueType.Float => typeof(float),
                _ => typeof(string),
            };
            // The types must match exactly: an int default of 0 in a row declared Float fails,
            // because no conversion is applied.
            Assert.True(k.Default.GetType() == expected, $"{k.Name}: default is {k.Default.GetType().Name}, declared {k.Type}.");
        }
    }

    /// <summary>
    /// The rows mark the edges of the index ranges: 30 resolves and 31 does not, 19 does and 20
    /// does not. An index written with a leading zero, as in 07, is no key either.
    /// </summary>
    [Theory]
    [InlineData("Parachute", "plain")]
    [InlineData("Parachute7", "indexed")]
    [InlineData("UnlockParachute30", "indexed")]
    [InlineData("UnlockParachute31", null)]
    [InlineData("UnlockParachute07", null)]
    [InlineData("19", "indexed")]
    [InlineData("20", null)]
    [InlineData("Volum", "plain")]
    public void Keys_resolve_to_the_right_row(string key, string? expected)
    {
        var row = ProfileKeys.Find(key);
        var kind = row == null ? null : row.IsIndexed ? "indexed" : "plain";
        Assert.Equal(expected, kind);
    }

    [Fact]
    public void No_code_passes_a_literal_key_to_the_settings()
    {
        var offenders = new List<string>();
        foreach (var file in SourceFiles.Under("src/Game", "src/Content"))
        {
            // The whole file is read as one text, so a call whose key stands on the line after the
            // bracket is found as well.
            var text = File.ReadAllText(file);
            foreach (System.Text.RegularExpressions.Match m in LiteralSettingsCall().Matches(text))
                offenders.Add($"{Path.GetFileName(file)}: {m.Value}");
        }
        Assert.Empty(offenders);
    }

    /// <summary>
    /// Matches a quote directly after the opening bracket, as in Settings.GetInt("Volum"), while a
    /// call that passes a declared constant has no quote there and is let through.
    /// </summary>
    [GeneratedRegex(@"Settings\.(Get|Set)(Int|Float|String)\(\s*""|Settings\.HasKey\(\s*""")]
    private static partial Regex LiteralSettingsCall();
}

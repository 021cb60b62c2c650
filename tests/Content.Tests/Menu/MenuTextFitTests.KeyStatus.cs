/*
 * Measures the key panel's status line with the worst text it can be given: a format string from
 * the language table, filled with the widest row label and a long key name. It relies on the width
 * and fit helpers in the other part of this class, and it collects the misfits of all languages
 * before failing once.
 */
using Islefall.Game;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Menu;

public partial class MenuTextFitTests
{
    /// <summary>The key panel's status line, filled by code with the longest row name and key, fits in every language.</summary>
    [Fact]
    public void The_key_bindings_status_line_fits_in_every_language()
    {
        using var host = HeadlessBackend.CreateHost();
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(SceneNames.Begin);
        host.Step(3);
        var languages = host.Instances.Get<GameLanguageController>()!;
        var status = host.FindObject(o => o.Name == "KeyStatus")!.GetComponent<UiText>()!;
        var problems = new List<string>();
        foreach (var language in LanguageNames.All)
        {
            var table = languages.TableOf(language);
            // Widest is decided by measured width at the status line's own size and weight, not by
            // character count, since a shorter word in wide glyphs can take more room.
            var longestRow = KeyBindingsList.Rows.Select(r => table[r.Label]).MaxBy(t => Width(t, status.FontSize, status.Bold))!;
            foreach (var key in KeyBindingsList.StatusKeys)
            {
                var shown = string.Format(System.Globalization.CultureInfo.InvariantCulture, table[key], longestRow, "Backspace");
                if (!Fits(status, shown, out var why)) problems.Add($"{language} '{shown}': {why}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

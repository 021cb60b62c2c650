/*
 * Checks, without a window, that menu texts fit their boxes. The main test walks the text elements
 * under the menu canvas, asks which localization keys each can show, and measures the translated
 * strings against the box size worked out from the anchors. Single lines are measured by width,
 * wrapping texts by a simulated line break. The measuring uses the font files from the repository,
 * loaded once and shared by the tests of this class.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Islefall.Game;
using Islefall.Game.Account;
using Islefall.Game.Graphics;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Menu;

/// <summary>
/// Every text the menu's panels show fits its box in all five languages at the reference resolution:
/// one line within the width (or, where the text wraps, all its lines within the height).
/// </summary>
public partial class MenuTextFitTests
{
    /// <summary>
    /// Loaded on first use and then kept, so the three font files are parsed once however many
    /// strings are measured.
    /// </summary>
    private static readonly Lazy<(FontMetrics Latin, FontMetrics Bold, FontMetrics Cjk)> Fonts = new(() =>
    {
        var dir = Path.Combine(SourceFiles.RepositoryRoot(), "src", "Content", "Fonts");
        return (new FontMetrics(Path.Combine(dir, "DejaVuSans.ttf")), new FontMetrics(Path.Combine(dir, "DejaVuSans-Bold.ttf")),
            new FontMetrics(Path.Combine(dir, "DroidSansFallbackFull.ttf")));
    });

    /// <summary>Texts that code fills with one of several keys, by object name.</summary>
    private static readonly (string Name, string[] Keys)[] CodeSetTexts =
    {
        ("Status", new[] { LocalizationKeys.Using, LocalizationKeys.AlreadyObtained, LocalizationKeys.LackOfMoney, LocalizationKeys.UseSuccess }),
        ("Rarity", new[] { LocalizationKeys.Common, LocalizationKeys.Rare, LocalizationKeys.Legendary }),
        ("LoginTipText", AccountMessages.All.ToArray()),
        ("RegisterTipText", AccountMessages.All.ToArray()),
        ("Tip", new[] { LocalizationKeys.NameTipTooLong, LocalizationKeys.NameTipWrong, LocalizationKeys.NameTipPleaseEnter, LocalizationKeys.NameTipSuccess, LocalizationKeys.PleaseEnter }),
        ("AccountNotice/Text", AccountMessages.All.ToArray()),
        ("QualityValue", Enumerable.Range(0, Islefall.Platform.Rendering.QualityLevels.All.Count).Select(GraphicsLabels.QualityName).ToArray()),
        ("WindowValue", new[] { GraphicsLabels.FullScreen, GraphicsLabels.Windowed }),
        ("FrameCapValue", new[] { GraphicsLabels.Unlimited }),
        ("OverlayValue", new[] { GraphicsLabels.On, GraphicsLabels.Off }),
    };

    [Fact]
    public void Every_menu_text_fits_its_box_in_every_language()
    {
        using var host = HeadlessBackend.CreateHost();
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(SceneNames.Begin);
        host.Step(3);
        var languages = host.Instances.Get<GameLanguageController>()!;
        var canvas = host.FindObject(o => o.Name == "MenuCanvas")!;
        var texts = canvas.Transform.Descendants(includeSelf: true).Select(t => t.SceneObject.GetComponent<UiText>()).OfType<UiText>().ToList();
        var keyRows = KeyBindingsList.Rows.Select(r => r.Label).ToArray();
        var problems = new List<string>();
        // Counts the measured strings, so that the test can't pass merely because the scene or the
        // key lookup yielded nothing.
        var checkedCount = 0;
        foreach (var language in LanguageNames.All)
        {
            var table = languages.TableOf(language);
            foreach (var text in texts)
            {
                var keys = KeysShownBy(text, keyRows);
                foreach (var key in keys)
                {
                    // A missing key stops the test at once, while misfits are gathered so that one
                    // run reports them together.
                    Assert.True(table.ContainsKey(key), $"{language} has no text for '{key}'.");
                    // The loading text is shown with a suffix added by code, so it has to be
                    // measured with that suffix.
                    var shown = key == LocalizationKeys.Loading ? table[key] + Localization.LoadingSuffix : table[key];
                    checkedCount++;
                    if (Fits(text, shown, out var why)) continue;
                    problems.Add($"{language} {PathOf(text)} '{shown}': {why}");
                }
            }
        }
        Assert.True(checkedCount > 400, $"only {checkedCount} texts were measured");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Tests the ruler itself: a width helper that returned far too little would let the fit tests
    /// pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("Battle royale on a lost island", 22, false)]
    [InlineData("Королевская битва на затерянном острове", 22, true)]
    public void The_measure_tells_a_long_line_from_a_short_one(string text, float size, bool longer)
    {
        // The old subtitle box: 380 wide. The Russian line is what left the panel.
        Assert.Equal(longer, Width(text, size, bold: false) > 380f);
    }

    /// <summary>
    /// Yields the keys a text can show from three sources: its own localization component, the
    /// table of code-set texts, and the key binding rows. A text can match more than one source,
    /// and then the keys of each are measured. A text that matches none yields nothing and is not
    /// measured.
    /// </summary>
    private static IEnumerable<string> KeysShownBy(UiText text, string[] keyRows)
    {
        var o = text.SceneObject;
        if (o.GetComponent<Localization>() is { Key.Length: > 0 } l) yield return l.Key;
        // Pairs the parent's name with the object's own, so that an entry such as
        // AccountNotice/Text can single out an object whose own name is too general.
        var withParent = (o.Transform.Parent?.SceneObject.Name ?? "") + "/" + o.Name;
        foreach (var (name, keys) in CodeSetTexts)
            if (o.Name == name || withParent == name)
                foreach (var k in keys) yield return k;
        // The digits in the object name are the index into the rows, counted from zero: KeyLabel2
        // shows the third row. A label without a row throws here.
        if (KeyLabel().Match(o.Name) is { Success: true } m) yield return keyRows[int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)];
    }

    /// <summary>
    /// Compares a string with the element's box and always sets the explanation, also when it fits.
    /// Heights get half a unit of tolerance, widths of single lines get none.
    /// </summary>
    private static bool Fits(UiText text, string shown, out string why)
    {
        var rect = RectOf(text.SceneObject);
        var size = text.FontSize;
        if (!text.Wrap)
        {
            var w = Width(shown, size, text.Bold);
            why = $"{w:0} wide in a box of {rect.X:0}";
            return w <= rect.X && size <= rect.Y + 0.5f;
        }
        var lines = Lines(shown, size, text.Bold, rect.X);
        why = $"{lines} lines of {size * 1.2f:0} in a box {rect.Y:0} high";
        // A line counts as 1.2 times the font size. Three lines at size 22 need 79.2, which still
        // fits a box 79 high thanks to the tolerance.
        return lines * size * 1.2f <= rect.Y + 0.5f;
    }

    /// <summary>Width of one line as the window measures it: the advances, and the letter spacing between characters of a run.</summary>
    private static float Width(string text, float size, bool bold)
    {
        // Characters are summed in runs of one script, because CJK characters come from another
        // font. Spacing of 2% of the size is added between characters within a run but not where
        // two runs meet. At size 20, two Latin letters followed by two CJK characters get 0.4 for
        // each run, 0.8 in total.
        var (latin, boldFont, cjk) = Fonts.Value;
        var width = 0f;
        var run = 0;
        bool? lastCjk = null;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.ConvertToUtf32(text, i);
            // A character outside the basic plane takes two chars; the second half is skipped, as
            // converting from it would throw.
            if (char.IsHighSurrogate(text[i])) i++;
            var isCjk = IsCjk(cp);
            if (lastCjk != null && lastCjk != isCjk) { width += Math.Max(0, run - 1) * size * 0.02f; run = 0; }
            lastCjk = isCjk;
            width += (isCjk ? cjk : bold ? boldFont : latin).Advance(cp, size);
            run++;
        }
        // The last run has no change of script after it, so its spacing is added here. An empty
        // text gives zero, because the count is kept from going negative.
        return width + Math.Max(0, run - 1) * size * 0.02f;
    }

    /// <summary>
    /// Counts lines by greedy filling: a token that no longer fits opens the next line. With a
    /// width of 100 and tokens of 60, 5 and 50, the first two make 65, the third would reach 115,
    /// and the result is two lines.
    /// </summary>
    private static int Lines(string text, float size, bool bold, float maxWidth)
    {
        var lines = 1;
        var line = 0f;
        foreach (var token in Tokens(text))
        {
            var w = Width(token, size, bold);
            // The check for a line already begun keeps a token that is wider than the box from
            // leaving an empty line before it.
            if (line > 0 && line + w > maxWidth)
            {
                lines++;
                // A space that falls on the break takes no width on the new line.
                line = token == " " ? 0 : w;
                continue;
            }
            line += w;
        }
        return lines;
    }

    /// <summary>
    /// Splits a text where it may wrap: a space and a CJK character are tokens of their own, and
    /// anything between them stays together as a word. The tokens joined again give the text
    /// unchanged.
    /// </summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in text)
        {
            // Surrogate halves lie outside the ranges tested, so a pair stays together in a word;
            // split apart, it would make the width helper throw.
            if (c == ' ' || IsCjk(c))
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return c.ToString();
                continue;
            }
            sb.Append(c);
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    private static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FA1F;

    /// <summary>The size of an element at the reference resolution, following its anchors up to the canvas, shown or not.</summary>
    private static Vector2 RectOf(SceneObject o)
    {
        var r = o.GetComponent<UiRect>();
        var parent = o.Transform.Parent?.SceneObject;
        // The recursion ends at the canvas or at an object without a parent, and both count as the
        // reference resolution.
        var parentSize = parent == null || parent.GetComponent<UiCanvas>() != null
            ? new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight)
            : RectOf(parent);
        if (r == null) return parentSize;
        // The anchors take a share of the parent and the size is added to it. In a parent 400
        // wide, anchors from 0 to 1 with a size of -20 give 380; with equal anchors the share is
        // zero and the size alone remains.
        return parentSize * (r.AnchorMax - r.AnchorMin) + r.Size;
    }

    /// <summary>
    /// Collects the names from the text up to the root and reverses them, so that a failure message
    /// tells apart objects of the same name.
    /// </summary>
    private static string PathOf(UiText text)
    {
        var names = new List<string>();
        for (var t = text.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    [GeneratedRegex(@"^KeyLabel(\d+)$")]
    private static partial Regex KeyLabel();
}

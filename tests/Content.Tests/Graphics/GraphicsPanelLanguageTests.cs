/*
 * Checks the graphics panel's translations and its place among its siblings on a canvas. Each test
 * registers the content and then calls GameManagers.Ensure, after which the language controller is
 * available. The first test asks the controller directly for each language and key, while the
 * others build a panel on a fresh canvas, open it and inspect the resulting scene objects.
 */
using Islefall.Content.Graphics;
using Islefall.Game.Graphics;
using Islefall.Game.Languages;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Graphics;

/// <summary>The graphics panel speaks the interface language: its captions, its values and its buttons.</summary>
public class GraphicsPanelLanguageTests
{
    [Fact]
    public void Every_key_of_the_panel_has_its_own_text_in_all_five_languages()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        Game.Menu.GameManagers.Ensure(host);
        var languages = GameLanguageController.Instance!;
        foreach (var language in LanguageNames.All)
        {
            foreach (var key in GraphicsLabels.All)
            {
                // A result equal to the key is treated as a missing translation, so it fails just
                // like a blank text.
                var text = languages.Translate(language, key);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{language}: '{key}' is empty");
                Assert.NotEqual(key, text);
            }
        }
        // The level names read apart in every language, so the panel's value tells the levels apart.
        foreach (var language in LanguageNames.All)
        {
            // Two levels sharing a name make the distinct count smaller than the number of levels.
            var names = Enumerable.Range(0, Platform.Rendering.QualityLevels.All.Count).Select(l => languages.Translate(language, GraphicsLabels.QualityName(l))).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());
        }
    }

    [Theory]
    [InlineData(LanguageNames.Russian)]
    [InlineData(LanguageNames.Chinese)]
    public void The_opened_panel_shows_the_chosen_language(string language)
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        // The language is stored before Ensure, so the managers find it in the settings when they
        // are set up.
        host.Settings.SetString(Game.Account.ProfileKeys.LanguageType, language);
        Game.Menu.GameManagers.Ensure(host);
        var languages = GameLanguageController.Instance!;
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var panel = GraphicsPanelBuilder.Build(canvas.Transform);
        panel.Open();
        host.Step(2);
        // Gathers the texts of the whole panel; OfType drops the nulls from objects without a
        // UiText. A set is enough, since only presence matters.
        var shown = panel.SceneObject.Transform.Descendants(includeSelf: true).Select(t => t.SceneObject.GetComponent<UiText>()).OfType<UiText>().Select(t => t.Text).ToHashSet();
        Assert.Contains(languages.Translate(language, GraphicsLabels.Title), shown);
        Assert.Contains(languages.Translate(language, GraphicsLabels.FieldOfView), shown);
        Assert.Contains(languages.Translate(language, GraphicsLabels.Close), shown);
        // The level is read from the panel's own options, so the test holds whichever quality is
        // the default.
        Assert.Contains(languages.Translate(language, GraphicsLabels.QualityName(panel.Options.Quality)), shown);
        // The raw key must be gone, which shows the caption was replaced by its translation.
        Assert.DoesNotContain(GraphicsLabels.Title, shown);
    }

    [Fact]
    public void The_opened_panel_draws_above_what_its_screen_built_after_it()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        Game.Menu.GameManagers.Ensure(host);
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var panel = GraphicsPanelBuilder.Build(canvas.Transform);
        var later = UiFactory.Image(canvas.Transform, "NicknamePanel", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100), Platform.Rendering.Color.White);
        // Establishes the starting order: the image is the last child. Without this, the check
        // after opening could pass even if Open moved nothing.
        Assert.Same(later.Transform, canvas.Transform.Children[^1]);
        panel.Open();
        host.Step(1);
        // Open has to move the panel to the end of the child list, behind the later image in order
        // and so above it on screen.
        Assert.Same(panel.Transform, canvas.Transform.Children[^1]);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        panel.Close();
        panel.Open();
        // The panel and the image make two children; a reopening that built a second panel would
        // give three.
        Assert.Equal(2, canvas.Transform.Children.Count);
    }
}

/*
 * Checks that texts appear in the right language: how a system language becomes the stored one,
 * how labels turn their key into text, and how Fill reads a table from JSON. WithManagers is the
 * point where the language is settled and the tables are loaded, so settings that the start should
 * find are written before it. A label made by Label gets its text on the next host step, while
 * GetText and Translate answer at once.
 */
using Islefall.Game.Account;
using Islefall.Game.Languages;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Menu;

public sealed class LocalizationTests
{
    /// <summary>
    /// The four zh tags lead to Chinese whatever their script or region, and tags without a
    /// language of their own here, such as pt-BR and ko-KR, lead to English.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", "Chinese")]
    [InlineData("zh-Hant-HK", "Chinese")]
    [InlineData("zh-CN", "Chinese")]
    [InlineData("zh", "Chinese")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("vi-VN", "Vietnamese")]
    [InlineData("pt-BR", "English")]
    [InlineData("ko-KR", "English")]
    [InlineData("en-GB", "English")]
    public void The_first_start_takes_the_language_from_the_system(string system, string expected)
    {
        using var game = new TestGame(systemLanguage: system).WithManagers();
        Assert.Equal(expected, game.Host.Settings.GetString(ProfileKeys.LanguageType));
    }

    [Fact]
    public void A_later_start_keeps_the_stored_language_whatever_the_system_says()
    {
        using var game = new TestGame(systemLanguage: "ja-JP");
        // Stored before the managers start, so the start finds a value and must not replace it
        // with the system's Japanese.
        game.Host.Settings.SetString(ProfileKeys.LanguageType, LanguageNames.Russian);
        game.WithManagers();
        Assert.Equal(LanguageNames.Russian, game.Host.Settings.GetString(ProfileKeys.LanguageType));
        Assert.Equal("Привет", Localization.Translate(game.Host, "Greeting"));
    }

    [Theory]
    [InlineData("English", "Hello")]
    [InlineData("Chinese", "你好")]
    [InlineData("Japanese", "こんにちは")]
    [InlineData("Russian", "Привет")]
    [InlineData("Vietnamese", "Xin chào")]
    [InlineData("Portuguese", "Hello")]
    public void Look_ups_use_the_table_of_the_profile_language(string language, string expected)
    {
        using var game = new TestGame();
        // The Portuguese row names a language without a table and expects the English text.
        game.Host.Settings.SetString(ProfileKeys.LanguageType, language);
        game.WithManagers();
        var label = Label(game, "Greeting");
        game.Host.Step();
        Assert.Equal(expected, label.GetComponent<UiText>()!.Text);
        Assert.Equal(expected, label.GetText("Greeting"));
    }

    [Fact]
    public void A_missing_key_shows_itself_and_is_logged_once()
    {
        using var game = new TestGame().WithManagers();
        var label = Label(game, "NoSuchKey");
        game.Host.Step();
        Assert.Equal("NoSuchKey", label.GetComponent<UiText>()!.Text);
        Assert.Equal("NoSuchKey", label.GetText("NoSuchKey"));
        // The third look-up of the same missing key, after the step and GetText, yet the log may
        // hold one line about it.
        label.SetText();
        Assert.Single(game.Log.Lines, l => l.Message.Contains("NoSuchKey", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_gets_three_dots_and_empty_keys_clear_or_leave_the_text()
    {
        using var game = new TestGame().WithManagers();
        var loading = Label(game, LocalizationKeys.Loading);
        var untouched = Label(game, "");
        // Written before the first step, so a label that overwrote it for its empty key would be
        // caught.
        untouched.GetComponent<UiText>()!.Text = "as the scene wrote it";
        game.Host.Step();
        Assert.Equal("Loading...", loading.GetComponent<UiText>()!.Text);
        Assert.Equal("as the scene wrote it", untouched.GetComponent<UiText>()!.Text);
        // An empty argument clears the shown text but does not become the key, which stays Loading
        // below.
        loading.SetText("");
        Assert.Equal("", loading.GetComponent<UiText>()!.Text);
        Assert.Equal(LocalizationKeys.Loading, loading.Key);
        Assert.Equal("", loading.GetText(""));
    }

    [Theory]
    [InlineData("zh-TW", 1)]
    [InlineData("ja-JP", 0)]
    [InlineData("en-US", 0)]
    public void Chinese_texts_use_the_second_font(string system, int expected)
    {
        using var game = new TestGame(systemLanguage: system).WithManagers();
        var label = Label(game, "Greeting");
        game.Host.Step();
        // fontIndex points into the controller's font list, so 1 is the entry checked on the next
        // line.
        Assert.Equal(expected, label.fontIndex);
        Assert.Equal("DroidSansFallbackFull.ttf", GameLanguageController.Instance!.font[1]);
    }

    [Fact]
    public void A_base_label_takes_its_key_from_its_parent_name()
    {
        using var game = new TestGame().WithManagers();
        // The part after the underscore becomes the key: "Buttons_Greeting" gives "Greeting".
        var parent = game.Host.CreateObject("Buttons_Greeting");
        var child = game.Host.CreateObject("Label", parent.Transform);
        child.AddComponent<UiText>();
        var label = child.AddComponent<BaseLabel>();
        game.Host.Step();
        Assert.Equal("Greeting", label.Key);
        Assert.Equal("Hello", child.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Tables_lose_their_line_feeds_keep_numbers_as_text_and_report_repeated_keys()
    {
        var table = new Dictionary<string, string>();
        // The value of the first "A" holds a real line feed, which strict JSON forbids inside a
        // string; Fill drops it and gives "onetwo". The second "A" is reported and does not
        // replace the first value.
        var errors = GameLanguageController.Fill(table, "{\n  \"A\": \"one\ntwo\",\n  \"N\": 42,\n  \"A\": \"again\"\n}");
        Assert.Equal("onetwo", table["A"]);
        Assert.Equal("42", table["N"]);
        Assert.Single(errors, e => e.Contains("'A'", StringComparison.Ordinal));
        // A root that is not an object and text that does not parse both come back as errors in
        // the list, not as exceptions.
        Assert.NotEmpty(GameLanguageController.Fill(new Dictionary<string, string>(), "[1, 2]"));
        Assert.NotEmpty(GameLanguageController.Fill(new Dictionary<string, string>(), "{ broken"));
    }

    [Fact]
    public void A_missing_table_is_logged_and_falls_back_to_the_key()
    {
        // Only the English table exists here. The missing Chinese one is logged during the start,
        // before the language is switched to it.
        using var game = new TestGame(resources: store => store.AddText(LanguageTables.EnglishPath, "{ \"Greeting\": \"Hello\" }"));
        game.WithManagers();
        Assert.True(game.Log.Contains(LanguageTables.ChinesePath));
        game.Host.Settings.SetString(ProfileKeys.LanguageType, LanguageNames.Chinese);
        // The key comes back and not the English "Hello": a missing table does not borrow from
        // another language.
        Assert.Equal("Greeting", Localization.Translate(game.Host, "Greeting"));
    }

    /// <summary>
    /// The key is set before any step, so the label's first text already uses it.
    /// </summary>
    private static Localization Label(TestGame game, string key)
    {
        var o = game.Host.CreateObject("Label " + key);
        o.AddComponent<UiText>();
        var l = o.AddComponent<Localization>();
        l.Key = key;
        return l;
    }
}

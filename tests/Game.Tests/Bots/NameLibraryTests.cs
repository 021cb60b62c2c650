/*
 * Checks how NameLibrarySystem draws bot names from four language pools, refills them and picks
 * the language. WithManagers brings up the system, which the tests then reach through the static
 * Instance, so custom name files and settings have to be in place before that call. The test
 * libraries hold lines such as en0 and en1, a two-letter prefix and the line number, which lets a
 * test trace a name back to the line it came from.
 */
using System.Text.RegularExpressions;
using Islefall.Game.Account;
using Islefall.Game.Bots;

namespace Islefall.Game.Tests.Bots;

public sealed class NameLibraryTests
{
    [Fact]
    public void Draws_before_a_refill_never_repeat_and_the_draw_that_finds_five_left_refills_first()
    {
        using var game = new TestGame().WithManagers();
        var names = NameLibrarySystem.Instance!;
        var drawn = new List<string>();
        // Stops with exactly RefillThreshold names left: the last of these draws still found one
        // more than that, so no refill has happened yet.
        for (var i = 0; i < NameLibrarySystem.ActivePoolSize - NameLibrarySystem.RefillThreshold; i++) drawn.Add(names.GetNameBySystemLanguage());
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        Assert.Equal(NameLibrarySystem.RefillThreshold, names.nameActiveCount);
        Assert.Equal(NameLibrarySystem.RefillThreshold, names.englishNameActiveList.Count);
        // Finds the pool at the threshold, so it is refilled to ActivePoolSize before one name is
        // taken, leaving one less. The Chinese pool stays full because the draw touches only the
        // pool of the current language.
        names.GetNameBySystemLanguage();
        Assert.Equal(NameLibrarySystem.ActivePoolSize - 1, names.nameActiveCount);
        Assert.Equal(NameLibrarySystem.ActivePoolSize - 1, names.englishNameActiveList.Count);
        Assert.Equal(NameLibrarySystem.ActivePoolSize, names.chinaNameActiveList.Count);
    }

    [Fact]
    public void One_draw_of_a_line_number_fills_all_four_pools_and_never_twice_in_a_fill()
    {
        using var game = new TestGame().WithManagers();
        var names = NameLibrarySystem.Instance!;
        // Without the prefix only the line number is left. Comparing the lists in order shows that
        // position i holds the same line in each pool.
        var lines = names.chinaNameActiveList.Select(n => n[2..]).ToList();
        Assert.Equal(lines, names.englishNameActiveList.Select(n => n[2..]));
        Assert.Equal(lines, names.koreaNameActiveList.Select(n => n[2..]));
        Assert.Equal(lines, names.jaPanNameActiveList.Select(n => n[2..]));
        Assert.Equal(NameLibrarySystem.ActivePoolSize, lines.Distinct().Count());
    }

    [Fact]
    public void A_short_library_still_fills_its_pool_with_its_last_line_for_draws_past_its_end()
    {
        using var game = new TestGame(resources: store =>
        {
            store.AddText(NameLibrarySystem.ChinaLibraryPath, "甲\n乙\n丙");
            store.AddText(NameLibrarySystem.EnglishLibraryPath, TestGame.Lines("en", 3000));
            store.AddText(NameLibrarySystem.KoreaLibraryPath, "김철수");
            store.AddText(NameLibrarySystem.JapanLibraryPath, TestGame.Lines("jp", 3000));
        }).WithManagers();
        var names = NameLibrarySystem.Instance!;
        Assert.Equal(NameLibrarySystem.ActivePoolSize, names.chinaNameActiveList.Count);
        Assert.All(names.koreaNameActiveList, n => Assert.Equal("김철수", n));
        // The English library is long enough for each drawn number, so its names reveal which
        // lines were drawn.
        var index = names.englishNameActiveList.Select(n => int.Parse(n[2..])).ToList();
        for (var i = 0; i < index.Count; i++)
            Assert.Equal(index[i] >= 2 ? "丙" : index[i] == 1 ? "乙" : "甲", names.chinaNameActiveList[i]);
    }

    /// <summary>
    /// Russian and Vietnamese have no library among the four and fall back to English names.
    /// </summary>
    [Theory]
    [InlineData("English", "en")]
    [InlineData("Russian", "en")]
    [InlineData("Vietnamese", "en")]
    [InlineData("Chinese", "cn")]
    [InlineData("Japanese", "jp")]
    public void Names_come_from_the_library_of_the_interface_language(string language, string prefix)
    {
        using var game = new TestGame();
        game.Host.Settings.SetString(ProfileKeys.LanguageType, language);
        game.WithManagers();
        for (var i = 0; i < 120; i++) Assert.StartsWith(prefix, NameLibrarySystem.Instance!.GetNameBySystemLanguage());
    }

    [Fact]
    public void The_players_own_name_comes_back_with_a_number_below_fifty()
    {
        using var game = new TestGame(resources: store =>
        {
            // With the player's name as the only line everywhere, each draw is bound to collide
            // with it.
            foreach (var path in new[] { NameLibrarySystem.ChinaLibraryPath, NameLibrarySystem.EnglishLibraryPath, NameLibrarySystem.KoreaLibraryPath, NameLibrarySystem.JapanLibraryPath })
                store.AddText(path, "Solo");
        });
        game.Host.Settings.SetString(ProfileKeys.PlayerName, "Solo");
        game.WithManagers();
        for (var i = 0; i < 100; i++)
        {
            var m = Regex.Match(NameLibrarySystem.Instance!.GetNameBySystemLanguage(), @"^Solo(\d+)$");
            Assert.True(m.Success);
            // The limit itself is excluded, so suffixes run from 0 to 49.
            Assert.InRange(int.Parse(m.Groups[1].Value), 0, NameLibrarySystem.OwnNameSuffixLimit - 1);
        }
    }

    [Fact]
    public void Get_name_skips_names_in_use_and_gives_up_after_a_bounded_number_of_refills()
    {
        using var game = new TestGame().WithManagers();
        var names = NameLibrarySystem.Instance!;
        Assert.Equal("", names.GetName(4));
        Assert.Equal("", names.GetName(-1));
        var free = names.koreaNameActiveList[7];
        // Leaves a single unused name in the Korean pool, so GetName has to pass over the others
        // until it reaches that one.
        var inUse = names.koreaNameActiveList.Where(n => n != free).ToHashSet();
        names.useNameList = () => inUse;
        Assert.Equal(free, names.GetName((int)NameLanguage.Korea));
        // Covers the whole English library, so no refill can bring up a free name. The call must
        // still end, and it returns a name already in use.
        var everything = new HashSet<string>(Enumerable.Range(0, 3000).Select(i => "en" + i));
        names.useNameList = () => everything;
        Assert.StartsWith("en", names.GetName((int)NameLanguage.English));
    }

    [Fact]
    public void The_home_type_follows_the_system_language()
    {
        // Each game is disposed before the next starts, because Instance is static and must belong
        // to the game being checked.
        using (var zh = new TestGame(systemLanguage: "zh-TW").WithManagers())
            Assert.Equal(LanHomeType.China, NameLibrarySystem.Instance!.lanHomeType);
        using (var en = new TestGame(systemLanguage: "ja-JP").WithManagers())
            Assert.Equal(LanHomeType.English, NameLibrarySystem.Instance!.lanHomeType);
    }
}

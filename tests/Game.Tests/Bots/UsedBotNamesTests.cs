/*
 * Checks that names handed to bots stay unique among those in use, even when the library behind
 * them is tiny. The tests get a host's tracker from UsedBotNames.For, draw from the
 * NameLibrarySystem instance and compare the outcome with useNameList. Few has to run before names
 * are drawn, because it replaces the English list inside that shared instance. The last test
 * leaves the taking and releasing to bots that really spawn and die.
 */
using System.Numerics;
using Islefall.Game.Bots;

namespace Islefall.Game.Tests.Bots;

public class UsedBotNamesTests
{
    /// <summary>Gives the library a tiny English list, so the same names come up again and again.</summary>
    private static NameLibrarySystem Few(NameLibrarySystem names, params string[] lines)
    {
        names.englishNameLibrary = string.Join("\n", lines);
        names.nameLibraryMaxCount = lines.Length;
        // The text and the count are set first, so that InitActiveNameList builds the active list
        // from the new lines.
        names.Release();
        names.InitActiveNameList();
        return names;
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(3, 20)]
    [InlineData(3000, 60)]
    public void No_two_names_taken_are_the_same_even_from_a_library_that_repeats(int libraryLines, int takes)
    {
        using var game = new TestGame().WithManagers();
        var library = Few(NameLibrarySystem.Instance!, Enumerable.Range(0, libraryLines).Select(i => "en" + i).ToArray());
        var used = UsedBotNames.For(game.Host);
        var taken = Enumerable.Range(0, takes).Select(_ => used.Take(library)).ToList();
        // One library line and six takes force at least five names the library does not hold, so a
        // repeat has to be altered, yet it still begins with a library line.
        Assert.Equal(takes, taken.Distinct().Count());
        Assert.All(taken, n => Assert.StartsWith("en", n));
        Assert.Equal(taken.Order(), used.useNameList.Order());
    }

    [Fact]
    public void A_released_name_can_be_taken_again_and_a_shared_list_keeps_what_was_in_use()
    {
        using var game = new TestGame().WithManagers();
        var library = Few(NameLibrarySystem.Instance!, "Ann");
        var used = UsedBotNames.For(game.Host);
        Assert.Equal("Ann", used.Take(library));
        Assert.Equal("Ann2", used.Take(library));
        used.Release("Ann");
        // The plain name is free again and wins over a numbered one; the next take finds "Ann" and
        // "Ann2" in use and moves on to "Ann3".
        Assert.Equal("Ann", used.Take(library));
        Assert.Equal("Ann3", used.Take(library));
        Assert.Equal("", used.Take(null));
        // The room's list takes over: names set up by other peers count as taken too.
        var room = new List<string> { "Ann4" };
        used.Share(room);
        // The names held so far are appended in their own order. "Ann" comes after "Ann2" because
        // it was released and then taken again.
        Assert.Equal(new[] { "Ann4", "Ann2", "Ann", "Ann3" }, room);
        used.Add("Ann5");
        used.Add("Ann5");
        // "Ann" to "Ann5" are now in use, so 6 is the first free number. The second Add of "Ann5"
        // must leave a single entry.
        Assert.Equal("Ann6", used.Take(library));
        Assert.Equal(1, room.Count(n => n == "Ann5"));
        Assert.Same(room, used.useNameList);
    }

    [Fact]
    public void The_library_passes_over_the_names_of_living_bots()
    {
        using var game = new TestGame().WithManagers();
        var library = NameLibrarySystem.Instance!;
        var pool = library.englishNameActiveList;
        var free = pool[3];
        foreach (var n in pool.Where(n => n != free).ToList()) UsedBotNames.For(game.Host).Add(n);
        // One name is left unused, so the answer is fixed however GetName picks.
        Assert.Equal(free, library.GetName((int)NameLanguage.English));
    }

    [Fact]
    public void Living_bots_never_share_a_name_and_a_dead_bot_gives_its_name_back()
    {
        using var f = new BotFixture();
        Few(NameLibrarySystem.Instance!, "Ann", "Bob", "Cy");
        var used = UsedBotNames.For(f.Host);
        // Twelve bots draw on three lines, so at least nine need an altered name.
        var bots = Enumerable.Range(0, 12).Select(i => f.Spawn(new Vector3(300f + i * 3f, 0f, 300f))).ToList();
        Assert.Equal(12, bots.Select(b => b.enemyName).Distinct().Count());
        Assert.All(bots, b => Assert.Contains(b.enemyName, used.useNameList));
        var dead = bots[4];
        var name = dead.enemyName;
        dead.TakeDamage(1000f);
        f.Seconds(0.2f);
        Assert.False(dead.SceneObject.ActiveSelf);
        Assert.DoesNotContain(name, used.useNameList);
        Assert.Equal(11, used.useNameList.Count);
        // The pooled bot comes back with a name no living bot has.
        var again = f.Controller.OnGetEnemy(new Vector3(320f, 0f, 320f), Quaternion.Identity)!.GetComponent<Enemy>()!;
        // The dead bot is left out because the pool may return that very object, whose enemyName
        // would then be the new name.
        Assert.DoesNotContain(again.enemyName, bots.Where(b => b != dead).Select(b => b.enemyName));
        Assert.Equal(12, used.useNameList.Count);
        Assert.Equal(12, used.useNameList.Distinct().Count());
    }
}

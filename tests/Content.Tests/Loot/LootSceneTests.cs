/*
 * Runs the island match past the moment its loot appears and compares the world before and after.
 * Spawners are split into those awake and those asleep with their area, and their positions are
 * noted while they still exist. Afterwards each awake one must have given way to an item, while
 * the sleeping ones remain.
 */
using Islefall.Game;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Loot;

[Trait("Category", "Slow")]
public class LootSceneTests
{
    [Fact]
    public void On_the_island_every_weapon_and_prop_place_turns_into_one_item_from_the_tables_five_seconds_in()
    {
        using var host = TestScenes.IslandMatch(seed: 5);
        var spawners = host.FindObjects(o => o.GetComponent<ItemSpawner>() != null).Select(o => o.GetComponent<ItemSpawner>()!).ToList();
        // Loot of an area away from the player sleeps with the area and spawns when the player comes near.
        var sleeping = spawners.Where(s => !s.SceneObject.ActiveInHierarchy).ToList();
        // Car places are left out because they yield no weapon or prop to count.
        var loose = spawners.Where(s => s.itemType != ItemType.car && s.SceneObject.ActiveInHierarchy).ToList();
        // These floors keep the later checks from passing on an empty list.
        Assert.True(spawners.Count > 100, $"only {spawners.Count} loot places");
        Assert.True(loose.Count > 10, $"only {loose.Count} loot places awake around the start");
        Assert.Contains(loose, s => s.itemType == ItemType.weapon);
        Assert.Contains(loose, s => s.itemType == ItemType.prop);
        var places = loose.Select(s => s.Transform.Position).ToHashSet();
        var c = host.Instances.Get<OfflineMatchController>()!;
        var allowed = c.WeaponList.Concat(c.PropList).Select(t => t.Name).ToHashSet();
        Assert.Empty(host.FindObjects(o => o.GetComponent<WeaponData>() != null));

        // Five seconds at 60 steps each is 300, and five more leave a margin.
        host.Step(60 * 5 + 5);
        Assert.All(loose, s => Assert.False(SceneObject.Exists(s.SceneObject)));
        Assert.All(sleeping, s => Assert.True(SceneObject.Exists(s.SceneObject)));
        var items = host.FindObjects(o => o.GetComponent<WeaponData>() != null);
        Assert.Equal(loose.Count, items.Count);
        Assert.All(items, i => Assert.Contains(i.Name, allowed));
        Assert.All(items, i => Assert.Contains(i.Transform.Position, places));
        Assert.Equal(0, host.Log.Errors);
    }
}

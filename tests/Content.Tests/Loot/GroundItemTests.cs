/*
 * Checks ground items from their definitions through to the objects a player finds. The catalogue
 * in GroundItems is compared with the instantiated objects and with the weapons a character
 * carries, and the weighted loot tables are expanded to see that every kind of item can turn up.
 * The last test runs a loot box in a stepped world. Each test builds its own host, with the
 * content registered before any template is used.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Content.Hud;
using Islefall.Content.Loot;
using Islefall.Content.Models;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Weapons;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Loot;

public class GroundItemTests
{
    private static GameHost Host()
    {
        var host = HeadlessBackend.CreateHost(seed: 2);
        ContentCatalog.RegisterAll(host);
        return host;
    }

    /// <summary>
    /// Gives one test case per catalogued item, so a newly added item is checked without touching
    /// the tests.
    /// </summary>
    public static TheoryData<string> ItemPaths()
    {
        var data = new TheoryData<string>();
        foreach (var item in GroundItems.All()) data.Add(item.Path);
        return data;
    }

    [Theory]
    [MemberData(nameof(ItemPaths))]
    public void Every_ground_item_lies_with_its_data_its_icon_and_a_trigger_on_the_pickup_layer(string path)
    {
        using var host = Host();
        using var _ = host.MakeCurrent();
        var expected = GroundItems.Find(path);
        var o = host.Instantiate(path, new Vector3(5f, 0f, 5f), Quaternion.Identity);
        Assert.NotNull(o);
        var data = o.GetComponent<WeaponData>();
        Assert.NotNull(data);
        Assert.Equal(expected.Kind, data.weaponName);
        Assert.Equal(expected.Level, data.weaponLevel);
        Assert.Equal(expected.Points, data.propHP);
        Assert.Equal(expected.Id, data.weaponID);
        Assert.Equal((expected.Magazine, expected.Reserve), (data.useBullet, data.bulletCount));
        // The data holds only an index, so the icon is compared through the shared name list;
        // reordering that list without the index fails here.
        Assert.Equal(expected.Icon, HudIcons.Names[data.spriteIndex]);
        var trigger = o.GetComponent<SphereCollider>();
        Assert.True(trigger is { IsTrigger: true });
        Assert.Equal(GameLayers.Pickup, o.Layer);
        Assert.NotEmpty(o.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void Weapon_items_are_named_as_the_carried_models_lie_with_a_full_magazine_and_only_melee_has_id_zero()
    {
        foreach (var model in WeaponModels.All)
        {
            var item = GroundItems.Find(LootPaths.Weapons + model.Name);
            Assert.Equal(model.Name, item.Kind);
            // Zero is reserved for melee, which is how the checks below tell a firearm from an
            // axe.
            Assert.Equal(model.WeaponType == 0, item.Id == 0);
            Assert.Equal(model.WeaponType, item.Id);
            // A firearm lies with exactly one full magazine of the weapon the character carries, and spares.
            var carried = WeaponCatalog.Find(model.Name);
            Assert.NotNull(carried);
            Assert.Equal(carried.ClipSize, item.Magazine);
            if (model.WeaponType != 0) Assert.True(item.Magazine > 0 && item.Reserve >= item.Magazine, model.Name);
        }
    }

    [Fact]
    public void The_loot_tables_spread_every_weapon_ammunition_for_each_firearm_scopes_gear_of_each_level_and_medical_kits()
    {
        using var host = Host();
        var weapons = LootTables.Expand(host.Resources, LootTables.Weapons);
        var props = LootTables.Expand(host.Resources, LootTables.Props);
        // A table entry is expanded into as many templates as its weight, so the list length must
        // equal the sum of the weights.
        Assert.Equal(LootTables.Weapons.Sum(w => w.Weight), weapons.Count);
        Assert.Equal(LootTables.Props.Sum(p => p.Weight), props.Count);
        // Duplicates from the weights are removed and both sides sorted, so only the set of names
        // counts: none missing, none extra.
        Assert.Equal(WeaponModels.All.Select(w => w.Name).Order(), weapons.Select(t => t.Name).Distinct().Order());

        // Goes from template back to catalogue by the end of the path. The slash keeps a name from
        // matching the tail of a longer one, and First throws if a prop is not catalogued.
        var items = props.Select(t => GroundItems.All().First(i => i.Path.EndsWith("/" + t.Name, StringComparison.Ordinal))).ToList();
        for (var level = 1; level <= 3; level++)
        {
            Assert.Contains(items, i => i.Kind == WeaponData.ArmourName && i.Level == level);
            Assert.Contains(items, i => i.Kind == WeaponData.HeartName && i.Level == level);
        }
        // Scope levels start at 0 and index the zoom list, unlike armour and helmets, which run
        // from 1 to 3.
        for (var level = 0; level < GearModels.ScopeZooms.Count; level++) Assert.Contains(items, i => i.Kind == WeaponData.AimPointName && i.Level == level);
        Assert.Contains(items, i => i.Kind == WeaponData.MedicalName);
        var boxes = items.Where(i => i.Kind == WeaponData.BulletBoxName).ToList();
        // A box may name the weapon type it serves in either its id or its level, so either match
        // counts.
        foreach (var gun in WeaponModels.All.Where(w => w.WeaponType != 0))
            Assert.True(boxes.Any(b => b.Id == gun.WeaponType || b.Level == gun.WeaponType), $"no ammunition for {gun.Name}");
        // Low levels are common, level 3 rare.
        int Weight(string name) => LootTables.Props.First(p => p.Path == LootPaths.Props + name).Weight;
        Assert.True(Weight(GearModels.ArmourName(1)) > Weight(GearModels.ArmourName(3)));
        Assert.True(Weight(GearModels.HelmetName(1)) > Weight(GearModels.HelmetName(3)));
    }

    [Fact]
    public void A_loot_box_bursts_into_its_items_around_it_when_a_player_walks_in()
    {
        using var host = Host();
        using var _ = host.MakeCurrent();
        TestScenes.FlatGround(host, 50f);
        var o = host.Instantiate(Box.BoxPath, new Vector3(2f, 0f, 0f), Quaternion.Identity)!;
        var box = o.GetComponent<Box>()!;
        Assert.True(box.Pos.Length >= 6);
        var contents = new[] { "SMG", "Handgun", "Axe" }.Select(n => host.Resources.Template(LootPaths.Weapons + n)!).ToList();
        foreach (var t in contents) box.SetAIDropItemToBox(t);
        // Read before the box opens, since the box and its places are gone afterwards.
        var places = box.Pos.Take(3).Select(p => p.Transform.Position).ToList();
        // Idle steps with nobody near show that the later opening is caused by the walker.
        host.Step(5);
        Assert.True(SceneObject.Exists(o), "the box opened by itself");

        var walker = host.CreateObject("Walker");
        walker.Tag = GameTags.Player;
        walker.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        // Kinematic, because the test moves it by setting its position and physics must not push
        // it about.
        walker.AddComponent<RigidBody>().IsKinematic = true;
        walker.AddComponent<SphereCollider>().Radius = 0.4f;
        // Sixty steps of 0.1 take the walker from x = -3 to x = 3, right through the box at x = 2;
        // the loop stops as soon as the box is gone.
        for (var i = 0; i < 60 && SceneObject.Exists(o); i++)
        {
            walker.Transform.Position += new Vector3(0.1f, 0f, 0f);
            host.Step();
        }
        Assert.False(SceneObject.Exists(o));
        var items = host.FindObjects(x => x.GetComponent<WeaponData>() != null);
        // Order matters in both comparisons: the first item put in must lie at the first place,
        // and so on.
        Assert.Equal(new[] { "SMG", "Handgun", "Axe" }, items.Select(i => i.Name));
        Assert.Equal(places, items.Select(i => i.Transform.Position));
    }
}

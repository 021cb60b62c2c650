/*
 * Checks how loot enters the world: item spawners that turn into an item after a delay, and boxes
 * that release their contents when a player touches them. The nested Loot class sets up a headless
 * host, a loaded scene and a match controller whose lists the spawners draw from. Tests add
 * spawners or a box, let seconds pass, and look at what Spawned finds and whether the source
 * object still exists.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Loot;

public class LootSpawnTests
{
    private sealed class Loot : IDisposable
    {
        /// <summary>
        /// The scene's index matters, since spawners behave differently in some scenes; the
        /// registered scenes themselves are empty.
        /// </summary>
        public Loot(int scene)
        {
            // The fixed seed makes the random draws the same on every run.
            Host = HeadlessBackend.CreateHost(seed: 7);
            _current = Host.MakeCurrent();
            for (var i = 0; i < 7; i++) Host.Scenes.Register("Scene" + i, _ => { });
            Host.Scenes.Load(scene);
            Host.Step();
            var m = Host.CreateObject("Match");
            // Kept inactive while its fields are filled in, so that the controller does not start
            // with empty lists.
            m.SetActive(false);
            Controller = m.AddComponent<OfflineMatchController>();
            Controller.isWait = false;
            Controller.WeaponList = new List<Template> { Item("Rifle"), Item("Handgun") };
            Controller.PropList = new List<Template> { Item("Armour") };
            m.SetActive(true);
            Host.Step();
        }

        private readonly IDisposable _current;

        public GameHost Host { get; }

        public OfflineMatchController Controller { get; }

        /// <summary>
        /// Every such item carries WeaponData, even the armour, because Spawned recognises items by
        /// that component.
        /// </summary>
        public Template Item(string name) => new(name, o => o.AddComponent<WeaponData>().weaponName = name);

        public ItemSpawner Spawner(ItemType type, Vector3 at, Template? vehicle = null)
        {
            var o = Host.CreateObject("ItemSpawner");
            o.Transform.Position = at;
            var s = o.AddComponent<ItemSpawner>();
            s.itemType = type;
            s.itemObj = vehicle;
            return s;
        }

        /// <summary>
        /// The car template has no WeaponData, so a car is recognised by its name.
        /// </summary>
        public List<SceneObject> Spawned() => Host.FindObjects(o => o.GetComponent<WeaponData>() != null || o.Name == "Car");

        /// <summary>
        /// Converts to frames at 60 a second and rounds up, so that part of a frame still counts as
        /// a whole one.
        /// </summary>
        public void Seconds(float s) => Host.Step((int)MathF.Ceiling(s * 60f));

        public void Dispose()
        {
            // The host must stop being current before it is disposed.
            _current.Dispose();
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void A_spawner_in_a_waiting_scene_stays_in_place_and_never_spawns(int scene)
    {
        using var loot = new Loot(scene);
        var spawner = loot.Spawner(ItemType.weapon, new Vector3(1f, 0f, 2f));
        // Four times the usual five-second delay, so a spawner that was merely late would show up.
        loot.Seconds(20f);
        Assert.True(SceneObject.Exists(spawner.SceneObject));
        Assert.Empty(loot.Spawned());
    }

    [Theory]
    [InlineData(ItemType.weapon, new[] { "Rifle", "Handgun" })]
    [InlineData(ItemType.prop, new[] { "Armour" })]
    [InlineData(ItemType.car, new[] { "Car" })]
    public void Five_seconds_after_its_first_frame_a_spawner_becomes_one_item_of_its_kind_and_goes(ItemType type, string[] allowed)
    {
        using var loot = new Loot(6);
        var at = new Vector3(4f, 1f, -3f);
        var spawner = loot.Spawner(type, at, new Template("Car", _ => { }));
        // The two waits close in on the delay: nothing at 4.8 seconds, one item by 5.2.
        loot.Seconds(4.8f);
        Assert.True(SceneObject.Exists(spawner.SceneObject));
        Assert.Empty(loot.Spawned());
        loot.Seconds(0.4f);
        Assert.False(SceneObject.Exists(spawner.SceneObject));
        var item = Assert.Single(loot.Spawned());
        Assert.Contains(item.Name, allowed);
        Assert.Equal(at, item.Transform.Position);
        Assert.Equal(Quaternion.Identity, item.Transform.Rotation);
    }

    [Fact]
    public void Weapon_spawners_draw_every_entry_of_the_list()
    {
        using var loot = new Loot(6);
        // Forty draws from a list of two, so both names should turn up; the count of 40 also shows
        // that no spawner failed or doubled.
        for (var i = 0; i < 40; i++) loot.Spawner(ItemType.weapon, new Vector3(i * 3f, 0f, 0f));
        loot.Seconds(6f);
        var names = loot.Spawned().Select(o => o.Name).ToList();
        Assert.Equal(40, names.Count);
        Assert.Equal(new[] { "Handgun", "Rifle" }, names.Distinct().Order());
    }

    [Fact]
    public void A_car_spawner_without_a_vehicle_spawns_nothing_and_goes()
    {
        using var loot = new Loot(6);
        var spawner = loot.Spawner(ItemType.car, Vector3.Zero);
        loot.Seconds(6f);
        // The spawner removes itself even when it has nothing to give, so it does not linger in
        // the scene.
        Assert.False(SceneObject.Exists(spawner.SceneObject));
        Assert.Empty(loot.Spawned());
    }

    private static Box MakeBox(GameHost host, int places)
    {
        var o = host.CreateObject("Box");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        var box = o.AddComponent<Box>();
        box.Pos = Enumerable.Range(0, places).Select(i =>
        {
            var p = host.CreateObject("Pos" + i, o.Transform);
            // Places are children of the box, so place i lies at x = 10 + i, z = 1 in the world.
            p.Transform.LocalPosition = new Vector3(i, 0f, 1f);
            return p;
        }).ToArray();
        var trigger = o.AddComponent<BoxCollider>();
        trigger.Size = Vector3.One;
        trigger.IsTrigger = true;
        return box;
    }

    private static SceneObject Walker(GameHost host, string tag, Vector3 at)
    {
        var o = host.CreateObject("Walker");
        o.Tag = tag;
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        // A kinematic body stays where it is put, so the overlap with the trigger lasts while the
        // frames run.
        body.IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.4f;
        return o;
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Untagged")]
    public void A_box_touched_by_anything_but_a_player_stays_closed(string tag)
    {
        using var loot = new Loot(6);
        var box = MakeBox(loot.Host, 2);
        // The box is given an item so that a wrong opening would leave something for Spawned to
        // find.
        box.SetAIDropItemToBox(loot.Item("Rifle"));
        Walker(loot.Host, tag, box.Transform.Position);
        loot.Seconds(1f);
        Assert.True(SceneObject.Exists(box.SceneObject));
        Assert.Empty(loot.Spawned());
    }

    [Fact]
    public void A_player_touching_a_box_opens_it_into_its_items_at_their_places()
    {
        using var loot = new Loot(6);
        var box = MakeBox(loot.Host, 2);
        box.SetAIDropItemToBox(loot.Item("Rifle"));
        box.SetAIDropItemToBox(loot.Item("Armour"));
        // One item more than the box has places, to reach the fallback checked at the end.
        box.SetAIDropItemToBox(loot.Item("Handgun"));
        // Copied before the box opens, because opening destroys it and its places with it.
        var places = box.Pos.Select(p => p.Transform.Position).ToArray();
        var boxAt = box.Transform.Position;
        Walker(loot.Host, GameTags.Player, box.Transform.Position);
        loot.Seconds(0.5f);

        Assert.False(SceneObject.Exists(box.SceneObject));
        var items = loot.Spawned();
        // Items come out in the order they were put in, which is what ties each one to its place.
        Assert.Equal(new[] { "Rifle", "Armour", "Handgun" }, items.Select(i => i.Name));
        Assert.Equal(places[0], items[0].Transform.Position);
        Assert.Equal(places[1], items[1].Transform.Position);
        // A box with too few places keeps the extra item at its own position rather than losing it.
        Assert.Equal(boxAt, items[2].Transform.Position);
    }
}

/*
 * Follows an air-drop crate from its fall to the items it leaves behind. Paradrop descends to its
 * moveTo point, swaps canopy for landing effect, and opens for a player or ridden horse; opening
 * spawns items at its weaponsPos places and removes the crate. ParadropCanvas marks the current
 * crate from above, and PlantReset sets a spawned item onto the ground. The tests build crates
 * with the Crate helper and either step the host or call TryOpen and Open directly.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Game.AirDrops;
using Islefall.Game.Character;
using Islefall.Game.Vehicles;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.AirDrops;

public class CrateTests
{
    private static SceneObject Ground(GameHost host, int layer = GameLayers.Walkable) => TestScenes.FlatGround(host, 200f, layer);

    /// <summary>A crate shaped like the real one: canopy, landing effect, an opening volume, item places around it.</summary>
    private static Paradrop Crate(GameHost host, Vector3 at, Transform? moveTo, int places, Template[] weapons, Template[] props)
    {
        var o = host.CreateObject("Crate");
        // Paradrop's fields are filled in further down, so the crate stays inactive until all of
        // them are set.
        o.SetActive(false);
        o.Transform.Position = at;
        // Order matters here: Paradrop finds the canopy and the landing effect by child index, so
        // these two are created before the item places.
        host.CreateObject("Canopy", o.Transform);
        host.CreateObject("Landed", o.Transform).SetActive(false);
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(3f, 2f, 3f);
        volume.Center = new Vector3(0f, 1f, 0f);
        var p = o.AddComponent<Paradrop>();
        p.dropSpeed = 4f;
        p.moveTo = moveTo;
        p.weapons = weapons;
        p.props = props;
        p.weaponsPos = Enumerable.Range(0, places).Select(i =>
        {
            var place = host.CreateObject("Place" + i, o.Transform);
            // Places lie 1.5 apart starting at x = -2, so three of them are at -2, -0.5 and 1. The
            // different X values let a test tell which place an item came from.
            place.Transform.LocalPosition = new Vector3(i * 1.5f - 2f, 0.3f, 1f);
            return place.Transform;
        }).ToArray();
        o.SetActive(true);
        return p;
    }

    /// <summary>
    /// The tag is how tests find spawned items. The first letter of the name tells weapons (W) from
    /// props (P) where that matters.
    /// </summary>
    private static Template Item(string name) => new(name, o => o.Tag = "Item");

    private static SceneObject Player(GameHost host, Vector3 at, float height)
    {
        var o = host.CreateObject("Player");
        o.Tag = GameTags.Player;
        o.Transform.Position = at;
        var body = o.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = height;
        body.Center = new Vector3(0f, height / 2f, 0f);
        return o;
    }

    /// <summary>
    /// The crate's opening volume starts at its own position, so it reaches the 6-tall player
    /// halfway through the fall of 12. The player is then already inside at touchdown, and opening
    /// cannot depend on somebody entering after the landing.
    /// </summary>
    [Fact]
    public void A_player_inside_the_crate_while_it_falls_opens_it_only_once_it_has_landed()
    {
        using var host = HeadlessBackend.CreateHost(seed: 2);
        using var _ = host.MakeCurrent();
        Ground(host);
        var landing = host.CreateObject("Landing").Transform;
        // A tall player standing on the landing point: the crate passes through it for its last metres.
        Player(host, Vector3.Zero, height: 6f);
        var crate = Crate(host, new Vector3(0f, 12f, 0f), landing, 3, new[] { Item("Rifle") }, new[] { Item("Armour") });
        var descendingFrames = 0;
        while (crate.IsDescending && descendingFrames < 600)
        {
            host.Step();
            descendingFrames++;
            // Checked again after the step, because that very step may have landed the crate, and
            // then opening is allowed.
            if (crate.IsDescending) Assert.False(crate.Opened, "opened while descending");
        }
        // Guards the test itself: a crate that was down at once would never have put the rule
        // about falling to the test.
        Assert.True(descendingFrames > 60, "the crate never fell through the player");
        Assert.False(crate.IsDescending);
        Assert.True(host.RunUntil(() => !SceneObject.Exists(crate), 10), "a landed crate with a player in it stayed shut");
        Assert.Equal(3, host.FindObjects(o => o.Tag == "Item").Count);
    }

    [Fact]
    public void A_landed_crate_shows_its_landing_effect_instead_of_its_canopy_and_marks_itself()
    {
        using var host = HeadlessBackend.CreateHost(seed: 2);
        using var _ = host.MakeCurrent();
        var markerObject = host.CreateObject("Marker");
        var marker = markerObject.AddComponent<ParadropCanvas>();
        host.Step();
        // With no crate in the scene the marker hides itself after the first step.
        Assert.False(markerObject.ActiveSelf);
        var landing = host.CreateObject("Landing");
        landing.Transform.Position = new Vector3(30f, 0f, -40f);
        // With a single place the crate needs no weapon, as the last place takes a prop, so the
        // empty weapon list is never drawn from.
        var crate = Crate(host, new Vector3(30f, 8f, -40f), landing.Transform, 1, Array.Empty<Template>(), new[] { Item("Kit") });
        host.Step(2);
        Assert.True(markerObject.ActiveSelf);
        Assert.Same(crate.SceneObject, marker.target);
        // The marker takes X and Z from the crate but keeps a fixed height, so it does not sink
        // with it.
        Assert.Equal(new Vector3(crate.Transform.Position.X, ParadropCanvas.MarkerHeight, crate.Transform.Position.Z), markerObject.Transform.Position);
        Assert.True(crate.Transform.GetChild(Paradrop.CanopyChild).SceneObject.ActiveSelf);
        Assert.True(host.RunUntil(() => crate.particleActive, 300));
        // Compared without tolerance: the crate must end exactly on its landing point and not a
        // fraction of a step beside it.
        Assert.Equal(landing.Transform.Position, crate.Transform.Position);
        Assert.False(crate.Transform.GetChild(Paradrop.CanopyChild).SceneObject.ActiveSelf);
        Assert.True(crate.Transform.GetChild(Paradrop.LandedChild).SceneObject.ActiveSelf);

        crate.Open();
        host.Step(2);
        // Once opened the crate is gone, and the marker has to notice that it has nothing left to
        // point at.
        Assert.False(markerObject.ActiveSelf);
    }

    /// <summary>
    /// The last place is kept for the prop, so n places give n - 1 weapons: 4 places give 3, and a
    /// single place gives none.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void A_crate_opens_into_a_weapon_for_every_place_but_the_last_and_a_prop_there(int places, int weaponCount)
    {
        using var host = HeadlessBackend.CreateHost(seed: 5);
        using var _ = host.MakeCurrent();
        var weapons = new[] { Item("W1"), Item("W2") };
        var props = new[] { Item("P1"), Item("P2") };
        var crate = Crate(host, Vector3.Zero, null, places, weapons, props);
        host.Step();
        Assert.True(crate.particleActive); // no landing point: down at once
        // Read before opening, since the places are children of the crate and go with it.
        var lastPlace = crate.weaponsPos[^1].Position;
        var opened = crate.TryOpen(Player(host, Vector3.Zero, 2f).GetComponent<CapsuleCollider>()!);
        host.Step();
        Assert.True(opened);
        Assert.False(SceneObject.Exists(crate));
        var items = host.FindObjects(o => o.Tag == "Item");
        Assert.Equal(places, items.Count);
        Assert.Equal(weaponCount, items.Count(o => o.Name.StartsWith('W')));
        var prop = Assert.Single(items, o => o.Name.StartsWith('P'));
        // Only X is compared, as it alone identifies the place.
        Assert.Equal(lastPlace.X, prop.Transform.Position.X, 3);
        Assert.All(items, o => Assert.NotNull(o.GetComponent<PlantReset>()));
    }

    [Fact]
    public void Only_a_player_or_a_ridden_horse_opens_a_crate()
    {
        using var host = HeadlessBackend.CreateHost(seed: 5);
        using var _ = host.MakeCurrent();
        var crate = Crate(host, Vector3.Zero, null, 1, Array.Empty<Template>(), new[] { Item("P") });
        host.Step();
        var stranger = host.CreateObject("Bot");
        stranger.Tag = "Enemy";
        Assert.False(crate.TryOpen(stranger.AddComponent<SphereCollider>()));
        var horseObject = host.CreateObject("horse1");
        horseObject.Tag = GameTags.Horse;
        var horse = horseObject.AddComponent<HorseControl>();
        // The collider sits on a child of the horse, so TryOpen has to look upwards from it to
        // find the HorseControl and its rider.
        var leg = host.CreateObject("Leg", horseObject.Transform).AddComponent<BoxCollider>();
        Assert.False(crate.TryOpen(leg)); // nobody in the saddle
        horse._charCon = host.CreateObject("Rider").AddComponent<CharacterControl>();
        Assert.True(crate.TryOpen(leg));
        Assert.True(crate.Opened);
    }

    [Theory]
    [InlineData(GameLayers.Walkable, true)]
    [InlineData(GameLayers.WalkableDetail, false)]
    [InlineData(Layers.Default, false)]
    public void A_planted_item_settles_only_on_walkable_ground(int layer, bool settles)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var ground = Ground(host, layer);
        // The tilt makes the turn visible: on level ground an item that never aligned itself would
        // pass the angle check. At x = 1 a slope of 10 degrees shifts the surface by about 0.18,
        // which the height band of 0.5 either way allows for.
        ground.Transform.Rotation = MathEx.Euler(0f, 0f, 10f);
        host.Step(3); // the tilted ground takes its pose at the next physics step
        var item = host.CreateObject("Item");
        var start = new Vector3(1f, 2f, 1f);
        item.Transform.Position = start;
        // The item's own collider does not count as the ground under it.
        item.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var plant = item.AddComponent<PlantReset>();
        host.Step(2);
        if (settles)
        {
            // Create stays true while the item still waits for ground and turns false once it has
            // settled.
            Assert.False(plant.Create);
            Assert.True(item.Transform.Position.Y < 0.5f && item.Transform.Position.Y > -0.5f, item.Transform.Position.ToString());
            Assert.True(MathEx.Angle(item.Transform.Up, ground.Transform.Up) < 0.5f, item.Transform.Up + " " + ground.Transform.Up);
        }
        else
        {
            Assert.True(plant.Create);
            // Without accepted ground the item must keep its exact pose. It has no RigidBody, so
            // nothing else would move it either.
            Assert.Equal(start, item.Transform.Position);
            Assert.Equal(Quaternion.Identity, item.Transform.Rotation);
        }
    }
}

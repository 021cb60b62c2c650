/*
 * Runs falling bombs and their blasts in a headless host, where stepping the host moves the
 * physics. A BombDown falls until it meets something, and on accepted ground it spawns its
 * explosion template and disappears. A BombBoom is a trigger sphere that damages what it overlaps:
 * characters directly, riders through their horse, bots and vehicles through methods on their
 * components. The private helpers build the bodies, and the tests then step the host and read
 * health, recorded hits or the error log.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Character;
using Islefall.Game.Raids;
using Islefall.Game.Vehicles;
using Islefall.Platform.Audio;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.AirDrops;

public class BombTests
{
    /// <summary>
    /// A block has no RigidBody, so it stays where it is put. The position is its centre: the
    /// ground at y -0.5 with height 1 has its top at 0.
    /// </summary>
    private static SceneObject Block(GameHost host, string name, int layer, string tag, Vector3 centre, Vector3 size)
    {
        var o = host.CreateObject(name);
        o.Layer = layer;
        o.Tag = tag;
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    private static BombDown Bomb(GameHost host, Vector3 at, Template explosion)
    {
        var o = host.CreateObject("Bomb");
        // The object stays inactive until its collider and explosion template are in place, so
        // BombDown does not start work half built.
        o.SetActive(false);
        o.Transform.Position = at;
        o.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeRotation;
        var shape = o.AddComponent<CapsuleCollider>();
        shape.Radius = 0.25f;
        shape.Height = 1.6f;
        // Half of 1.6 is 0.8, which puts the lower end of the capsule at the object's own
        // position. A resting bomb's Y is therefore the height of the surface under it.
        shape.Center = new Vector3(0f, 0.8f, 0f);
        var bomb = o.AddComponent<BombDown>();
        bomb.bombPre = explosion;
        o.SetActive(true);
        return bomb;
    }

    /// <summary>
    /// Either the layer or the tag can set the bomb off. WalkableDetail alone is not enough, but
    /// the same layer tagged "Environment" is, and "Enemy" works even on the default layer.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.Walkable, "Untagged", true)]
    [InlineData(GameLayers.WalkableDetail, "Untagged", false)]
    [InlineData(GameLayers.WalkableDetail, "Environment", true)]
    [InlineData(11, "wall", false)]
    [InlineData(Layers.Default, "Enemy", true)]
    public void A_bomb_goes_off_only_on_walkable_ground_or_a_listed_tag(int layer, string tag, bool explodes)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        Block(host, "Ground", GameLayers.Walkable, "Untagged", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        // A roof (or whatever it meets first) between the bomb and the ground.
        Block(host, "Roof", layer, tag, new Vector3(0f, 6f, 0f), new Vector3(8f, 0.4f, 8f));
        // The template only counts how often it is spawned. Exactly one is expected, so further
        // contacts must not set off a second blast.
        var blasts = 0;
        var bomb = Bomb(host, new Vector3(0f, 30f, 0f), new Template("Boom", o => blasts++));
        host.Step(60 * 4);
        if (explodes)
        {
            Assert.Equal(1, blasts);
            Assert.False(SceneObject.Exists(bomb));
        }
        else
        {
            Assert.Equal(0, blasts);
            Assert.True(SceneObject.Exists(bomb));
            // The roof's top is at 6 + 0.2 = 6.2, so a bomb lying on it fits the range, while one
            // that fell through would be near 0.
            Assert.InRange(bomb.Transform.Position.Y, 6f, 7f); // resting on the roof
        }
    }

    private static SceneObject Explosion(GameHost host, Vector3 at, float radius)
    {
        var o = host.CreateObject("Boom");
        // Built inactive so that BombBoom wakes with its trigger, radius and audio source already
        // present.
        o.SetActive(false);
        o.Transform.Position = at;
        var blast = o.AddComponent<SphereCollider>();
        blast.IsTrigger = true;
        blast.Radius = radius;
        o.AddComponent<AudioSource>();
        o.AddComponent<BombBoom>();
        o.SetActive(true);
        return o;
    }

    private static CharacterControl Character(GameHost host, Vector3 at)
    {
        var o = host.CreateObject("Player");
        o.Tag = GameTags.Player;
        o.Transform.Position = at;
        var body = o.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        // Half the height as centre puts the feet at the object's position, so tests can place a
        // character on the ground with y = 0.
        body.Center = new Vector3(0f, 0.9f, 0f);
        return o.AddComponent<CharacterControl>();
    }

    [Fact]
    public void A_blast_kills_a_character_inside_it_and_leaves_one_outside_alone()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        host.Scenes.Register(SceneNames.MainOffline, _ => { });
        host.Scenes.Load(SceneNames.MainOffline);
        // The scene is loaded and stepped before the characters exist, so no scene change falls
        // between building them and the blast.
        host.Step();
        var inside = Character(host, new Vector3(3f, 0f, 0f));
        var outside = Character(host, new Vector3(20f, 0f, 0f));
        host.Step(3);
        Explosion(host, Vector3.Zero, radius: 8f);
        host.Step(5);
        // At 3 from the centre the character is well within the radius of 8, and the other one at
        // 20 is not. The check is "zero or less" because a hit may exceed the remaining health.
        Assert.True(inside.health <= 0f, $"inside at {inside.health}");
        Assert.Equal(CharacterControl.OtherSource, inside.killerName);
        Assert.Equal(100f, outside.health);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 100f)]
    public void A_ridden_horse_in_the_blast_takes_its_rider_with_it(bool inside, float riderHealth)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        host.Scenes.Register(SceneNames.MainOffline, _ => { });
        host.Scenes.Load(SceneNames.MainOffline);
        host.Step();
        var horse = host.CreateObject("horse7");
        horse.Tag = GameTags.Horse;
        horse.Transform.Position = new Vector3(inside ? 3f : 30f, 0f, 0f);
        horse.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.6f, 2.2f);
        // The rider sits on the horse with its own collider switched off.
        var rider = host.CreateObject("Rider", horse.Transform).AddComponent<CharacterControl>();
        // The rider has no collider in this setup, so the blast can reach it only through the
        // horse's _charCon.
        horse.AddComponent<HorseControl>()._charCon = rider;
        host.Step(3);
        Explosion(host, Vector3.Zero, radius: 8f);
        host.Step(5);
        Assert.Equal(riderHealth, Math.Max(0f, rider.health));
    }

    [Theory]
    [InlineData(GameTags.Player, 0f)]
    [InlineData("Untagged", 100f)]
    public void The_legacy_blast_costs_an_entering_player_100(string tag, float left)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        host.Scenes.Register(SceneNames.MainOffline, _ => { });
        host.Scenes.Load(SceneNames.MainOffline);
        host.Step();
        var player = Character(host, new Vector3(2f, 0f, 0f));
        // The character keeps its CharacterControl in both rows, so the tag alone decides whether
        // the blast hurts it.
        player.SceneObject.Tag = tag;
        host.Step(3);
        var o = host.CreateObject("OldBoom");
        var blast = o.AddComponent<SphereCollider>();
        blast.IsTrigger = true;
        blast.Radius = 5f;
        o.AddComponent<BombBoomOffline>();
        host.Step(5);
        Assert.Equal(left, Math.Max(0f, player.health));
    }

    /// <summary>
    /// Offers both ways of taking damage and records them separately, so a test sees which one the
    /// blast used as well as how often. The method names and parameter types are what the blast has
    /// to match.
    /// </summary>
    private sealed class DamageCounter : Component
    {
        public readonly List<int> Hits = new();
        public readonly List<DamagePackage> Packages = new();

        public void TakeDamage(int damage) => Hits.Add(damage);

        public void OnHit(DamagePackage hit) => Packages.Add(hit);
    }

    /// <summary>
    /// Has the same method name as DamageCounter but takes a float, so the whole-number damage has
    /// to arrive converted.
    /// </summary>
    private sealed class FloatDamage : Component
    {
        public readonly List<float> Hits = new();

        public void TakeDamage(float damage) => Hits.Add(damage);
    }

    [Fact]
    public void Bots_and_vehicles_get_one_killing_hit_by_message_and_objects_without_a_receiver_are_no_error()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        // An offline bot whose two colliders sit on children of the object that takes damage.
        var bot = host.CreateObject("Bot");
        bot.Tag = "Enemy";
        var counter = bot.AddComponent<DamageCounter>();
        foreach (var (name, y) in new[] { ("Body", 0.9f), ("Head", 1.7f) })
        {
            var part = host.CreateObject(name, bot.Transform);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        // Moving the parent carries both parts along, to about 2.2 and 2.6 from the blast centre,
        // so both colliders lie inside the radius of 6.
        bot.Transform.Position = new Vector3(2f, 0f, 0f);
        // An online bot takes a damage package.
        var online = host.CreateObject("OnlineBot");
        online.Layer = GameLayers.Enemy;
        online.Transform.Position = new Vector3(-2f, 0f, 0f);
        online.AddComponent<SphereCollider>().Radius = 0.5f;
        var onlineCounter = online.AddComponent<DamageCounter>();
        // A car takes damage as a float, through the door collider it carries.
        var car = host.CreateObject("Car7");
        car.Transform.Position = new Vector3(0f, 0f, 3f);
        var carDamage = car.AddComponent<FloatDamage>();
        var door = host.CreateObject("Door", car.Transform);
        door.Tag = GameTags.CarDoor;
        door.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 1f, 1f);
        var rock = host.CreateObject("Rock");
        rock.AddComponent<BoxCollider>().Size = Vector3.One;
        host.Step(3);
        Explosion(host, Vector3.Zero, radius: 6f);
        host.Step(5);
        // Two colliders were hit, but the list holds one entry: hits are counted per damaged
        // object, not per collider.
        Assert.Equal(new[] { BombBoom.Damage }, counter.Hits);
        // The bot is marked by its tag and the online bot by its layer. Each must be reached by
        // its own method only, which is why the other record has to stay empty.
        Assert.Empty(counter.Packages);
        var package = Assert.Single(onlineCounter.Packages);
        Assert.Equal(BombBoom.Damage, package.Damage);
        Assert.Equal((int)Team.Player, package.Team);
        Assert.Equal(Vector3.Zero, package.Direction);
        Assert.Empty(onlineCounter.Hits);
        Assert.Equal(new[] { (float)BombBoom.Damage }, carDamage.Hits);
        // The rock lies in the centre of the blast with nothing to receive damage, and that must
        // pass without a logged error.
        Assert.Equal(0, host.Log.Errors);
    }
}

/*
 * Tests the rocket from launch to blast, the weapon section of the state dump, and the
 * repeatability of a whole fight. Most tests drive a character through WeaponFixture; the timeout
 * test launches a bare rocket on its own host. Rocket supplies the projectile template for both
 * kinds, with the blast nested inside it. Bout turns a scripted fight into one string, so two runs
 * can be compared at once.
 */
using System.Numerics;
using System.Text.Json;
using Islefall.Game.Character;
using Islefall.Game.Pools;
using Islefall.Game.Weapons;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Weapons;

public class RocketAndStateTests
{
    private const string BlastName = "Blast";

    private static Template Rocket() => new("Rocket", o =>
    {
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        o.AddComponent<SphereCollider>().Radius = 0.15f;
        o.GetComponent<SphereCollider>()!.IsTrigger = true;
        // The blast is a separate object with its own trigger volume, so it can outlive the
        // rocket, and the tests find it by name after the rocket is destroyed.
        o.AddComponent<RPGBullet>().explosionFXOffline = new Template(BlastName, b =>
        {
            var volume = b.AddComponent<SphereCollider>();
            volume.Radius = 4f;
            volume.IsTrigger = true;
            b.AddComponent<BulletTriggerOffline>();
        });
    });

    [Fact]
    public void A_rocket_starts_at_the_muzzle_and_its_blast_hits_the_bot_once()
    {
        using var f = new WeaponFixture(walls: false);
        var launcher = f.Give(WeaponCatalog.RocketLauncher, 0, 1, 3, Rocket());
        f.Draw(0);
        // The large health pool keeps the dummy standing, so the hit count and last damage can be
        // read after the blast.
        var dummy = f.Dummy(25f, hp: 20000f);
        f.AimAt(dummy.Transform.Position + Vector3.UnitY);
        // Held for a single frame, so the rocket is looked up in the frame it appears, while it is
        // still near the muzzle.
        f.Host.Hold(InputButtons.Fire);
        f.Host.Step();
        f.Host.Release(InputButtons.Fire);
        var rocket = f.Host.FindObject(o => o.GetComponent<RPGBullet>() != null)!;
        Assert.NotNull(rocket);
        Assert.True(Vector3.Distance(launcher.weaponMuzzlePoint!.Position, rocket.Transform.Position) < 0.5f);
        Assert.Equal(0, dummy.hits);
        Assert.Equal(0, launcher.magazine);
        Assert.True(f.Host.RunUntil(() => rocket.IsDestroyed, 300));
        Assert.NotNull(f.Host.FindObject(o => o.Name == BlastName));
        // A few frames let the trigger volume report its overlaps. The dummy has two colliders,
        // body and head, within reach of the four-unit radius, yet the blast must count as one
        // hit.
        f.Host.Step(5);
        Assert.Equal(1, dummy.hits);
        Assert.Equal(BulletTriggerOffline.BlastDamage, dummy.lastDamage);
        // The empty launcher reloads by itself from its reserve.
        Assert.True(f.Character.reloading);
    }

    [Fact]
    public void A_rocket_that_meets_nothing_explodes_ten_seconds_after_launch()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var rocket = host.Instantiate(Rocket(), new Vector3(0f, 50f, 0f), Quaternion.Identity).GetComponent<RPGBullet>()!;
        // The target lies far above in an empty scene, so nothing can set the rocket off but its
        // own timer. 595 frames are 9.92 s, and 15 more pass the ten-second limit.
        rocket.Init(0, new Vector3(0f, 500f, 10f));
        host.Step(595);
        Assert.False(rocket.SceneObject.IsDestroyed);
        Assert.True(rocket.Transform.Position.Y > 60f);
        Assert.True(host.RunUntil(() => rocket.SceneObject.IsDestroyed, 15));
        Assert.NotNull(host.FindObject(o => o.Name == BlastName));
    }

    [Fact]
    public void The_state_dump_shows_the_slots_and_the_gear()
    {
        using var f = new WeaponFixture();
        f.Give(WeaponCatalog.AssaultRifle, 0, 30, 60);
        f.Give(WeaponCatalog.Handgun, 1, 7, 14);
        f.Character.medicalCount = 2;
        f.Character.armour = 40f;
        f.Draw(0);
        // One frame of fire spends one round: the magazine goes from 30 to 29 while the reserve
        // stays at 60.
        f.Fire(1);
        var weapons = f.Host.State.Capture()["sections"]![CharacterControl.WeaponsSection]!;
        var slots = weapons["Slots"]!.AsArray();
        // Empty slots are dumped too: two weapons were given, but the array has four entries.
        Assert.Equal(4, slots.Count);
        Assert.Equal(WeaponCatalog.AssaultRifleName, (string?)slots[0]!["Name"]);
        Assert.Equal(29, (int)slots[0]!["Magazine"]!);
        Assert.Equal(60, (int)slots[0]!["Reserve"]!);
        Assert.Equal(14, (int)slots[1]!["Reserve"]!);
        Assert.Equal(0, (int)weapons["CurrentSlot"]!);
        Assert.Equal(2, (int)weapons["MedicalKits"]!);
        Assert.Equal(40.0, weapons["Armour"]!.GetValue<double>(), 3);
        Assert.Equal(0, (int)weapons["Kills"]!);
    }

    /// <summary>A scripted bout on the range: two weapons, marks on the wall, a reload, punches.</summary>
    private static string Bout(int seed)
    {
        using var f = new WeaponFixture(seed);
        f.Give(WeaponCatalog.AssaultRifle, 0, 12, 30);
        f.Give(WeaponCatalog.Handgun, 1, 7, 7);
        var dummy = f.Dummy(10f);
        f.Draw(0);
        f.Fire(90);
        // The reload is followed at once by a draw of the other weapon, so the bout also covers a
        // switch during a reload.
        f.Character.OnReload();
        f.Draw(1);
        f.Fire(45);
        // Pressing the button of the slot in hand holsters it, so the fire that follows is
        // punches.
        f.Draw(1);
        f.Fire(20);
        // Ids, positions and rotations are included so that a change in creation order or in a
        // random draw shows up, even if the totals agree.
        var marks = f.Host.FindObjects(o => o.GetComponent<AutoRecycleEffect>() != null)
            .Select(o => $"{o.Id}:{o.ActiveSelf}:{o.Transform.Position}:{o.Transform.Rotation}");
        var state = f.Host.State.Capture().ToJsonString();
        return string.Join("|", marks) + "#" + f.Pool.Waiting(PoolController.BulletMarkType) + "#" + dummy.hits + "#" + dummy.HP + "#" + state;
    }

    [Fact]
    public void The_same_seed_plays_the_same_bout_twice()
    {
        var a = Bout(7);
        var b = Bout(7);
        Assert.Equal(a, b);
        Assert.Contains(CharacterControl.WeaponsSection, a);
        // A different seed must change the string; otherwise the equality above could hold merely
        // because nothing in it depends on the seed.
        Assert.NotEqual(a, Bout(8));
    }
}

using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Pools;
using Islefall.Game.Tests.Character;
using Islefall.Game.Weapons;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Weapons;

/// <summary>
/// A character on the fixture's ground facing the wall ahead (+z), with weapon models carried on its body,
/// a mark pool, and helpers for targets: a training dummy, a motorbike stand-in.
/// </summary>
internal sealed class WeaponFixture : IDisposable
{
    public const string MarkName = "BulletHole";
    public const string BloodName = "Blood";

    /// <summary>The strike's ray starts at the camera, some six units behind the character here.</summary>
    public const float MeleeReach = 10f;

    /// <summary>The orbit camera's distance behind the orbited point (a match sets a shorter one on landing).</summary>
    public const float CameraDistance = 6f;

    public WeaponFixture(int seed = 1, bool walls = true)
    {
        Inner = new CharacterFixture(seed, walls: walls);
        var poolObject = Host.CreateObject("Pool");
        Pool = poolObject.AddComponent<PoolController>();
        Pool.bulletMarkObj = new Template(MarkName, o => o.AddComponent<AutoRecycleEffect>().effectType = PoolController.BulletMarkType);
        Pool.meleeMarkObj = new Template("MeleeMark", o => o.AddComponent<AutoRecycleEffect>().effectType = PoolController.MeleeMarkType);
        Character.bloodFX = new Template(BloodName, o => o.AddComponent<FXDisable>());
        Character.meleeAttackDis = MeleeReach;
        Inner.Orbit.distanceMax = CameraDistance;
        Character.noenoughtSound = new AudioClip("Click", new float[4410], 44100);
        Host.Step();
    }

    public CharacterFixture Inner { get; }

    public GameHost Host => Inner.Host;

    public CharacterControl Character => Inner.Character;

    public PoolController Pool { get; }

    public Camera Camera => Character.m_mainCam!;

    /// <summary>Adds a model of <paramref name="config"/> to the character and puts it into <paramref name="slot"/>.</summary>
    public WeaponInfo Give(WeaponConfig config, int slot, int magazine, int reserve, Template? bullet = null)
    {
        var model = Host.CreateObject(config.Name, Character.Transform);
        var muzzle = Host.CreateObject("Muzzle", model.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        var com = muzzle.AddComponent<ComPonentControl>();
        var flash = Host.CreateObject("Flash", muzzle.Transform);
        com.Components.frontMuzzle = flash;
        var holster = Host.CreateObject(config.Name + "Holster", Character.Transform);
        holster.Transform.LocalPosition = new Vector3(0.2f, 1.2f, -0.2f);
        var hand = Host.CreateObject(config.Name + "Hand", Character.Transform);
        hand.Transform.LocalPosition = new Vector3(0.3f, 1.3f, 0.3f);
        var info = new WeaponInfo
        {
            weaponTransform = model,
            weaponMuzzlePoint = muzzle.Transform,
            holsterPosition = holster.Transform,
            handPosition = hand.Transform,
            bulletPrefab = bullet,
        };
        config.ApplyTo(info);
        Character.WeaponList.Add(info);
        Assert.True(Character.CarryWeapon(config.Name, slot, magazine, reserve));
        return info;
    }

    /// <summary>Draws <paramref name="slot"/> the way its button does and lets the draw finish.</summary>
    public void Draw(int slot)
    {
        Host.Press(slot switch { 0 => InputButtons.Weapon01, 1 => InputButtons.Weapon02, _ => InputButtons.Weapon03 });
        Host.Step(40);
    }

    /// <summary>Height of the dummy's head above its feet; the body below reaches 2 units, over the camera's height.</summary>
    public const float HeadHeight = 2.25f;

    /// <summary>A box with a training dummy straight ahead at <paramref name="distance"/>, its top part tagged "Head".</summary>
    public TrainingDummy Dummy(float distance, float hp = 1000f)
    {
        var o = Host.CreateObject("Dummy");
        o.Transform.Position = new Vector3(0f, 0f, distance);
        var body = Host.CreateObject("Body", o.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.6f);
        var head = Host.CreateObject("Head", o.Transform);
        head.Tag = GameTags.Head;
        head.Transform.LocalPosition = new Vector3(0f, HeadHeight, 0f);
        head.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.5f, 0.6f);
        var d = o.AddComponent<TrainingDummy>();
        d.HPMax = d.HP = hp;
        // New colliders join the physics world's queries with its next step.
        Host.Step(2);
        return d;
    }

    /// <summary>
    /// Turns the orbit so the camera's centre ray passes through its target point and <paramref name="point"/>,
    /// with no kick from the shots.
    /// </summary>
    public void AimAt(Vector3 point)
    {
        var orbit = Inner.Orbit;
        orbit.kickback = 0f;
        var d = Vector3.Normalize(point - orbit.PlayerCamTarget!.Position);
        orbit.x = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        orbit.y = -MathF.Asin(d.Y) * MathEx.Rad2Deg;
        Host.Step(2);
    }

    /// <summary>Holds "Fire" for <paramref name="frames"/> frames, then lets go for one.</summary>
    public void Fire(int frames)
    {
        Host.Hold(InputButtons.Fire);
        Host.Step(frames);
        Host.Release(InputButtons.Fire);
        Host.Step();
    }

    public void Dispose() => Inner.Dispose();
}

/// <summary>What a motorbike or a car offers a shot: its damage operation, by message.</summary>
internal sealed class VehicleStandIn : Component
{
    public readonly List<float> Damage = new();

    public void TakeDamage(float damage) => Damage.Add(damage);
}

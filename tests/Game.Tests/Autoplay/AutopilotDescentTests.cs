using System.Numerics;
using Islefall.Game.Autoplay;
using Islefall.Game.Loot;
using Islefall.Game.Tests.Character;
using Islefall.Platform.Animation;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Autoplay;

public class AutopilotDescentTests
{
    /// <summary>A gun lying on the ground at <paramref name="at"/> (the only thing the descent steers for).</summary>
    private static WeaponData LayGun(GameHost host, Vector3 at, string name = "SMG", byte weaponId = 6)
    {
        var o = host.CreateObject(name);
        o.Transform.Position = at;
        var item = o.AddComponent<WeaponData>();
        item.weaponName = name;
        item.weaponID = weaponId;
        return item;
    }

    [Theory]
    [InlineData(40f, 30f)]
    [InlineData(-55f, 10f)]
    [InlineData(5f, -60f)]
    public void Under_the_parachute_the_stick_carries_the_character_onto_the_gun(float x, float z)
    {
        using var f = new CharacterFixture(walls: false, start: new Vector3(0f, 12f, 0f), matchPhase: MatchPhase.Main);
        var match = f.Match!;
        match.isLeave = true;
        match.playingCharacter = f.Character;
        // The parachute's slow fall: no gravity, a fixed sink per frame.
        f.Character.gravity = 0f;
        // An ammunition box nearer than the gun must not be mistaken for one.
        var box = LayGun(f.Host, new Vector3(-x * 0.3f, 0f, -z * 0.3f), WeaponData.BulletBoxName, 6);
        box.isBulletBox = true;
        var gun = LayGun(f.Host, new Vector3(x, 0f, z));
        Autopilot.Attach(f.Host, seed: 1);
        Assert.True(f.Host.RunUntil(() => f.Animator.ApplyRootMotion, 3000), "the character never landed");
        var landed = f.Position - gun.Transform.Position;
        Assert.True(MathF.Sqrt(landed.X * landed.X + landed.Z * landed.Z) < 1.5f, $"landed at {f.Position}, the gun lies at {gun.Transform.Position}");
    }
}

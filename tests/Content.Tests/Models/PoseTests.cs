/*
 * Poses a character with a weapon in hand and measures where the weapon points. A helper builds
 * the figure, plays an idle clip on the whole body and the chosen clip on the upper body, hangs
 * the weapon on the hand point and steps the host. The test then compares the weapon's axes with
 * the figure's.
 */
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Content.Models;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Models;

/// <summary>The weapon poses hold their weapons the way a person would: barrels forward when aiming.</summary>
public sealed class PoseTests
{
    /// <summary>A character of look 0 holding <paramref name="weapon"/>, held in one upper-body clip after a few frames.</summary>
    internal static (SceneObject Figure, SceneObject Weapon) Holding(GameHost host, WeaponModel weapon, string upperClip)
    {
        var figure = CharacterModels.Build(host, CharacterLooks.Players[0]);
        var c = new AnimatorController("Test");
        c.AddLayer("Base").AddState("Idle", HumanoidClips.Player["Idle"]);
        // The second layer is limited to the upper-body bones at full weight, so the idle clip
        // below still drives the legs.
        c.AddLayer("Upper", 1f, HumanBones.UpperBody).AddState("Pose", HumanoidClips.Player[upperClip]);
        figure.AddComponent<Animator>().Controller = c;
        var hand = figure.Transform.Descendants().First(t => t.SceneObject.Name == CharacterModels.WeaponPoint);
        var model = WeaponModels.Build(host, weapon, hand);
        // The pose reaches the bones only as frames run; reading the weapon's direction before
        // stepping would measure the unposed figure.
        host.Step(3);
        return (figure, model);
    }

    [Theory]
    [InlineData("AssaultRifle", "RifleAim", 12f)]
    [InlineData("Handgun", "HandgunAim", 12f)]
    [InlineData("SniperRifle", "SniperAim", 12f)]
    [InlineData("remmington", "ShotgunAim", 12f)]
    [InlineData("RocketLauncher", "RocketAim", 12f)]
    [InlineData("AssaultRifle", "RifleHold", 30f)]
    public void Aimed_barrels_point_forward_and_stay_upright(string weaponName, string clip, float tolerance)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var (figure, weapon) = Holding(host, WeaponModels.Find(weaponName)!, clip);
        var barrel = weapon.Transform.Forward;
        var angle = MathEx.Angle(barrel, figure.Transform.Forward);
        Assert.True(angle < tolerance, $"{weaponName} in {clip} points {angle:0}° off forward ({barrel})");
        var top = weapon.Transform.Up;
        // For a unit vector, Y above 0.7 allows a tilt of about 45 degrees from upright, which
        // catches a weapon on its side.
        Assert.True(top.Y > 0.7f, $"{weaponName} in {clip} is rolled: its top points {top}");
    }
}

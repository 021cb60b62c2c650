using System.Numerics;
using Islefall.Content.Weapons;
using Islefall.Platform.Input;

namespace Islefall.Tools.ReplayMaker.Drivers;

/// <summary>On the weapon range, the rifle and then the handgun shoot the dummy and the wall, and each is reloaded.</summary>
public sealed class WeaponsRange : Replay
{
    private static readonly Vector2 TurnLeft = new(-10f, 0f);

    public override string Name => "weapons-range";

    public override string Scene => WeaponRangeScene.SceneName;

    public override float FrameDelta => 1f / 60f;

    /// <summary>The rifle's first shot, its marks on the wall, the handgun at the wall, after the handgun's reload.</summary>
    public override IReadOnlyList<Picture> Pictures =>
        [new("weapons-range-132", 132), new("weapons-range-246", 246), new("weapons-range-561", 561), new("weapons-range-764", 764)];

    public override void Drive(ReplaySession session)
    {
        Key[] fire = [Key.MouseLeft];
        var plan = new Schedule()
            .Idle(90, "settle")
            .Keys(1, [Key.Alpha1], label: "draw rifle").Idle(40)
            .Keys(40, fire, label: "rifle at dummy").Idle(15)
            .Look(20, TurnLeft, "turn to wall").Idle(10)
            .Keys(30, fire, label: "rifle at wall").Idle(10)
            .Keys(1, [Key.R], label: "reload rifle").Idle(150)
            .Look(20, -TurnLeft, "turn back").Idle(10)
            .Keys(1, [Key.Alpha2], label: "draw handgun").Idle(40)
            .Keys(1, fire, label: "handgun at dummy").Idle(25)
            .Keys(1, fire, label: "handgun at dummy").Idle(25)
            .Look(20, TurnLeft, "turn to wall").Idle(10)
            .Keys(1, fire, label: "handgun at wall").Idle(25)
            .Keys(1, fire, label: "handgun at wall").Idle(25)
            .Keys(1, [Key.R], label: "reload handgun").Idle(150)
            .Keys(1, fire, label: "handgun at wall").Idle(30);
        plan.Play(session);
    }
}

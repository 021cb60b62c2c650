/*
 * Builds the state graph that drives the player's body from named parameters, with a few states
 * that also supply a root velocity. Create declares the parameters, has Body fill the base layer
 * and WeaponLayer add the weapon layer, then adds the aim, leg and jump layers itself and
 * compiles. The order in which layers are added matters, because the velocity callbacks look up
 * their state's progress by layer index. Layers change state independently and are linked only
 * through the parameters they share. Controller builds the graph on first use and then returns the
 * same instance.
 */
using System.Numerics;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using A = Islefall.Content.Animation.AnimatorParams;

namespace Islefall.Content.Animation;

/// <summary>
/// The player character's controller. Layers: 0 the body (locomotion, actions, riding, death), 1 the upper-body
/// weapon layer, 2 aim height on the spine, 3 the legs (door kick), 4 the forward jump ("JumpFWD").
/// </summary>
public static class PlayerAnimator
{
    private static readonly Lazy<AnimatorController> Shared = new(Create);

    public static AnimatorController Controller => Shared.Value;

    /// <summary>Height of the forward jump's arc, metres.</summary>
    private const float JumpForwardHeight = 0.7f;

    /// <summary>
    /// The hips are not in the mask, so a door kick moves the legs without turning the whole body.
    /// </summary>
    private static readonly BodyMask Legs = new("Legs", new[]
    {
        HumanBones.LeftUpperLeg, HumanBones.LeftLowerLeg, HumanBones.LeftFoot, HumanBones.RightUpperLeg, HumanBones.RightLowerLeg, HumanBones.RightFoot,
    });

    private static readonly BodyMask SpineOnly = new("Spine", new[] { HumanBones.Spine });

    public static AnimatorController Create()
    {
        var clips = HumanoidClips.Player;
        var c = new AnimatorController("Player");
        foreach (var b in new[]
                 {
                     A.OnHorse, A.OnBike, A.Stop, A.Jump, A.KickDoor, A.JumpOverObstacle, A.JumpUpHigh, A.StopBack, A.Aiming, A.Run, A.GetInCar,
                     A.GetInLowCar, A.Crouch, A.UsingRifle, A.AtTheWall, A.SlideToCover, A.Glider, A.Grounded, A.Shaking, A.SwapAxe, A.SwapShotGun,
                     A.Fueling, A.PickJerry,
                 })
            c.AddBool(b);
        c.AddInt(A.WeaponType, -1);
        foreach (var f in new[] { A.Speed, A.Strafe, A.AimHeight, A.BikeSpeed }) c.AddFloat(f);
        // Triggers serve one-off events. States that last, such as riding or aiming, use bools,
        // because their exits test for the value being cleared.
        foreach (var t in new[] { A.ShootWeapon, A.ReloadWeapon, A.SgsReload, A.StopAll, A.Die, A.GetUpFaceDown, A.GetUpFaceUp }) c.AddTrigger(t);
        // Body has to add its layer first: the slide's velocity callback reads layer 0.
        Body(c, clips);
        WeaponLayer.Build(c, clips, WeaponLayer.Player);
        var aim = c.AddLayer("AimHeight", 1f, SpineOnly);
        var aimOff = aim.AddState("Off", null);
        var aimOn = aim.AddState("Aim", new BlendTree(A.AimHeight).Add(clips[ClipNames.AimDown], -1f).Add(clips[ClipNames.AimLevel], 0f).Add(clips[ClipNames.AimUp], 1f));
        aimOff.AddTransition(aimOn, 0.2f).If(A.UsingRifle);
        aimOn.AddTransition(aimOff, 0.2f).IfNot(A.UsingRifle);
        var legs = c.AddLayer("Legs", 1f, Legs);
        var legsOff = legs.AddState("Off", null);
        var kick = legs.AddState("KickDoor", clips[ClipNames.KickDoor]);
        // KickDoor is a bool, so it must be cleared by the time the kick returns to Off, or the
        // kick starts again.
        legsOff.AddTransition(kick, 0.1f).If(A.KickDoor);
        kick.Then(legsOff, 0.15f);
        var jump = c.AddLayer("Jump", 1f);
        var jumpOff = jump.AddState("Off", null);
        var jumpFwd = jump.AddState(A.JumpForwardState, clips[ClipNames.JumpForward]);
        jumpFwd.RootVelocity = a =>
        {
            // Forward at the clip's speed, with the vertical speed of a hop that peaks half-way.
            var t = Math.Clamp(a.GetCurrentAnimatorStateInfo(A.JumpLayer).NormalizedTime, 0f, 1f);
            var length = a.GetCurrentAnimatorStateInfo(A.JumpLayer).Length;
            // The height follows 4·H·p·(1 − p) over the clip's progress p, and this is its rate of
            // change per second. With H = 0.7 and a clip of 1 s it gives 2.8 m/s at the start, 0
            // half-way and −2.8 at the end, so the rise and fall cancel out. Dividing by the
            // length keeps the peak at 0.7 m for any clip length, which must not be zero.
            return new Vector3(0f, 4f * JumpForwardHeight * (1f - 2f * t) / length, HumanoidClips.JumpForwardSpeed);
        };
        // Shares the Jump bool with the base layer, where Speed below 0.5 takes the jump on the
        // spot. The limits must be changed together, or one press could start both jumps.
        jumpOff.AddTransition(jumpFwd, 0.1f).If(A.Jump).If(A.Grounded).When(A.Speed, ConditionMode.Greater, 0.5f);
        jumpFwd.Then(jumpOff, 0.15f);
        c.Compile();
        return c;
    }

    private static void Body(AnimatorController c, HumanoidClips clips)
    {
        var layer = c.AddLayer("Base");
        layer.IKPass = true;
        // Strafe is the first axis and Speed the second, with walks at 0.5 and runs at 1 in each
        // direction. Strafe 0 with Speed 0.75 lies midway between Walk and Run; diagonals have no
        // clip of their own.
        var move = layer.AddState("Locomotion", new BlendTree(A.Strafe, A.Speed)
            .Add(clips[ClipNames.Idle], 0f, 0f)
            .Add(clips[ClipNames.Walk], 0f, 0.5f).Add(clips[ClipNames.Run], 0f, 1f)
            .Add(clips[ClipNames.WalkBack], 0f, -0.5f).Add(clips[ClipNames.RunBack], 0f, -1f)
            .Add(clips[ClipNames.StrafeLeft], -0.5f, 0f).Add(clips[ClipNames.RunLeft], -1f, 0f)
            .Add(clips[ClipNames.StrafeRight], 0.5f, 0f).Add(clips[ClipNames.RunRight], 1f, 0f));
        var sprint = layer.AddState("Sprint", clips[ClipNames.Sprint]);
        var crouch = layer.AddState("Crouch", new BlendTree(A.Speed).Add(clips[ClipNames.CrouchBack], -1f).Add(clips[ClipNames.CrouchIdle], 0f).Add(clips[ClipNames.CrouchWalk], 1f));
        var air = layer.AddState("InAir", clips[ClipNames.Parachute]);
        var glider = layer.AddState("Glider", clips[ClipNames.Glider]);
        var land = layer.AddState("Land", clips[ClipNames.Land]);
        var jump = layer.AddState("Jump", clips[ClipNames.Jump]);
        var vault = layer.AddState(Game.Character.CharacterParams.VaultState, clips[ClipNames.Vault]);
        var climb = layer.AddState(Game.Character.CharacterParams.ClimbState, clips[ClipNames.JumpUp]);
        var slide = layer.AddState("SlideToCover", clips[ClipNames.SlideToCover]);
        slide.RootVelocity = a =>
        {
            // Progress is held at 1 because the state can outlast its clip while blending out;
            // beyond 1 the speed below would turn negative and push the character backwards.
            var t = Math.Clamp(a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0f, 1f);
            // The speed falls evenly to zero: a quarter of the way through, 75% of SlideSpeed is
            // left. The whole slide therefore covers half of SlideSpeed times the clip's length.
            return new Vector3(0f, 0f, HumanoidClips.SlideSpeed * (1f - t));
        };
        var wall = layer.AddState("AtThewall", clips[ClipNames.AtWall]);
        var wallAim = layer.AddState("AtThewallAim", clips[ClipNames.AtWallAim]);
        var stop = layer.AddState("Stop", clips[ClipNames.Stop]);
        var stopBack = layer.AddState("StopBack", clips[ClipNames.StopBack]);
        var getIn = layer.AddState("GetInCar", clips[ClipNames.GetInCar]);
        var getInLow = layer.AddState("GetInLowCar", clips[ClipNames.GetInLowCar]);
        var drive = layer.AddState("Drive", clips[ClipNames.Drive]);
        var getOut = layer.AddState("GetOutCar", clips[ClipNames.GetOutCar]);
        var bike = layer.AddState("OnBike", new BlendTree(A.BikeSpeed).Add(clips[ClipNames.RideBike], 0f).Add(clips[ClipNames.RideBikeFast], 3f));
        var horse = layer.AddState("OnHorse", clips[ClipNames.RideHorse]);
        var fuel = layer.AddState("Fueling", clips[ClipNames.Fueling]);
        var pick = layer.AddState("PickJerry", clips[ClipNames.PickJerry]);
        var dead = layer.AddState("Dead", clips[ClipNames.Die]);
        var upDown = layer.AddState("GetUpFaceDown", clips[ClipNames.GetUpFaceDown]);
        var upUp = layer.AddState("GetUpFaceUp", clips[ClipNames.GetUpFaceUp]);
        // The player starts in the air. Once Grounded is set, the graph goes through Land to
        // Locomotion.
        layer.DefaultState = air;

        // From any state: death, getting up, the mounts that loop, and the reset before mounting.
        layer.AddAnyStateTransition(dead, 0.1f).If(A.Die);
        // Dead has no transitions of its own, so it is left only through the any-state ones, such
        // as these two.
        layer.AddAnyStateTransition(upDown, 0.2f).If(A.GetUpFaceDown);
        layer.AddAnyStateTransition(upUp, 0.2f).If(A.GetUpFaceUp);
        // Allowing a transition to itself lets StopAll take effect when Locomotion is already
        // playing.
        layer.AddAnyStateTransition(move, 0.1f).If(A.StopAll).CanTransitionToSelf = true;
        // While one of these three bools is set, its transition is open from the other states too,
        // so it must be cleared before a different state can last.
        layer.AddAnyStateTransition(bike, 0.3f).If(A.OnBike);
        layer.AddAnyStateTransition(horse, 0.3f).If(A.OnHorse);
        layer.AddAnyStateTransition(glider, 0.3f).If(A.Glider);

        var ground = new[] { move, sprint, crouch };
        // Vault, climb and jump are not in this list, so losing Grounded doesn't break them off.
        // They return to Locomotion, which then goes to InAir if there is still no ground.
        ControllerKit.From(ground, air, 0.25f, t => t.IfNot(A.Grounded));
        // Sprint is left out here, so a sprinting player gets into a car only after dropping back
        // to Locomotion or Crouch.
        ControllerKit.From(new[] { move, crouch }, getIn, 0.2f, t => t.If(A.GetInCar));
        ControllerKit.From(new[] { move, crouch }, getInLow, 0.2f, t => t.If(A.GetInLowCar));
        ControllerKit.From(new[] { move, crouch, sprint }, fuel, 0.2f, t => t.If(A.Fueling));
        ControllerKit.From(new[] { move, crouch, sprint }, pick, 0.2f, t => t.If(A.PickJerry));
        ControllerKit.From(new[] { move, sprint }, slide, 0.1f, t => t.If(A.SlideToCover));
        ControllerKit.From(ground, vault, 0.1f, t => t.If(A.JumpOverObstacle));
        ControllerKit.From(ground, climb, 0.1f, t => t.If(A.JumpUpHigh));
        ControllerKit.From(new[] { move, crouch }, wall, 0.2f, t => t.If(A.AtTheWall));
        // Backward speeds count as below 0.5 too, so a jump while running back at −1 is also this
        // one.
        ControllerKit.From(new[] { move, crouch }, jump, 0.1f, t => t.If(A.Jump).If(A.Grounded).When(A.Speed, ConditionMode.Less, 0.5f));
        move.AddTransition(crouch, 0.2f).If(A.Crouch);
        move.AddTransition(sprint, 0.2f).If(A.Run).When(A.Speed, ConditionMode.Greater, 0.5f);
        move.AddTransition(stop, 0.1f).If(A.Stop);
        move.AddTransition(stopBack, 0.1f).If(A.StopBack);
        // Sprint needs both Run and speed to begin, but losing either one ends it, hence two
        // separate transitions.
        sprint.AddTransition(move, 0.2f).IfNot(A.Run);
        sprint.AddTransition(move, 0.2f).When(A.Speed, ConditionMode.Less, 0.5f);
        sprint.AddTransition(crouch, 0.2f).If(A.Crouch);
        crouch.AddTransition(move, 0.2f).IfNot(A.Crouch);
        // Both conditions must hold: the stop plays to at least 60% even if the bool is cleared
        // early, and lasts longer while it stays set.
        stop.AddTransition(move, 0.15f).IfNot(A.Stop).AfterExitTime(0.6f);
        stopBack.AddTransition(move, 0.15f).IfNot(A.StopBack).AfterExitTime(0.6f);

        air.AddTransition(land, 0.1f).If(A.Grounded);
        // Closing the glider leads to InAir or Land depending on Grounded, so just one of these
        // two exits applies.
        glider.AddTransition(air, 0.3f).IfNot(A.Glider).IfNot(A.Grounded);
        glider.AddTransition(land, 0.2f).IfNot(A.Glider).If(A.Grounded);
        land.Then(move, 0.15f);
        jump.Then(move, 0.15f);
        vault.Then(move, 0.15f);
        climb.Then(move, 0.15f);
        // The three exits exclude each other: the wall comes first, then Crouch, then Locomotion.
        // They wait for the clip's end, when the slide's speed has reached zero.
        slide.AddTransition(wall, 0.15f).If(A.AtTheWall).AfterExitTime(1f);
        slide.AddTransition(crouch, 0.15f).IfNot(A.AtTheWall).If(A.Crouch).AfterExitTime(1f);
        slide.AddTransition(move, 0.15f).IfNot(A.AtTheWall).IfNot(A.Crouch).AfterExitTime(1f);
        wall.AddTransition(wallAim, 0.15f).If(A.Aiming);
        wallAim.AddTransition(wall, 0.15f).IfNot(A.Aiming);
        wall.AddTransition(move, 0.2f).IfNot(A.AtTheWall);
        wallAim.AddTransition(move, 0.2f).IfNot(A.AtTheWall);

        // Drive is entered by finishing either entry clip, and doesn't record which one. That is
        // why the exit below requires both car bools to be clear.
        getIn.AddTransition(drive, 0.2f).AfterExitTime(1f);
        getInLow.AddTransition(drive, 0.2f).AfterExitTime(1f);
        // Leaving the car before the entry finished still plays the exit.
        ControllerKit.From(new[] { drive, getIn, getInLow }, getOut, 0.2f, t => t.IfNot(A.GetInCar).IfNot(A.GetInLowCar));
        getOut.Then(move, 0.2f);
        bike.AddTransition(move, 0.3f).IfNot(A.OnBike);
        horse.AddTransition(move, 0.3f).IfNot(A.OnHorse);
        fuel.AddTransition(move, 0.2f).IfNot(A.Fueling);
        // Unlike Fueling, which ends as soon as its bool is cleared, the pick-up plays its clip to
        // the end first.
        pick.AddTransition(move, 0.2f).IfNot(A.PickJerry).AfterExitTime(1f);
        upDown.Then(move, 0.2f);
        upUp.Then(move, 0.2f);
    }
}

/*
 * Tests the animator controllers against what the game expects of them. One test compares
 * parameter lists; the others build a figure, set parameters as the game would, advance the host
 * by simulated time and check the states reached and the animation events called. A small rig
 * joins host, figure, animator and event recorder for this. States carry over within a test, so
 * the order of the steps and the waits between them matter.
 */
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Content.Models;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using A = Islefall.Content.Animation.AnimatorParams;

namespace Islefall.Content.Tests.Models;

/// <summary>The controllers answer the parameters the game sets and call the events it listens for.</summary>
public sealed class ControllerTests
{
    /// <summary>
    /// The expected parameters by controller name. They are written out as literals and not taken
    /// from the constants, so a changed constant can't silently change the expectation. A new key
    /// also needs an arm in the lookup below.
    /// </summary>
    public static TheoryData<string, string[]> Declared => new()
    {
        { "Player", new[]
        {
            "OnHorse", "OnBike", "Stop", "Jump", "KickDoor", "JumpOverObstcle", "JumpUpHigh", "StopBack", "Aiming", "Run", "GetInCar", "GetInLowCar",
            "Crouch", "UsingRifle", "AtThewall", "SlideToCover", "Glider", "Grounded", "Shaking", "SwapAxe", "SwapShotGun", "Fueling", "PickJerry",
            "WeaponType", "Speed", "Strafe", "AimHeight", "BikeSpeed",
            "ShootWeapon", "ReloadWeapon", "SGSReload", "StopAll", "Die", "GetUpFaceDown", "GetUpFaceUp",
        } },
        { "OnlineBot", new[] { "WeaponType", "Speed", "ReloadWeapon", "SGSReload" } },
        { "OfflineBot", new[]
        {
            "WeaponType", "Speed", "ReloadWeapon", "SGSReload",
            "Shoot_b", "Reload_b", "FullAuto_b", "Crouch_b", "Jumping", "Grounded", "Death_b", "Static_b", "Speed_f", "Animation_int", "DeathType_int",
        } },
        { "LegacyPlayer", new[] { "Speed", "WeaponType_int", "Shoot_b", "FullAuto_b", "Reload_b", "Jump", "IsGround", "Death" } },
        { "Car", new[] { "Move", "Open" } },
        { "Bike", new[] { "Move", "Speed" } },
        { "Horse", new[] { "Speed", "Strafe", "Running" } },
        { "ShotgunPump", new[] { "reload" } },
        { "Showcase", new[] { "Salute", "CheckWatch", "WipeMouth", "Smoking", "SexyDance", "HandsOnHips" } },
    };

    /// <summary>
    /// Maps the names in the test data to controllers, so the data stays plain strings that the
    /// test runner can show. An unknown name throws instead of skipping its checks.
    /// </summary>
    private static AnimatorController ByName(string name) => name switch
    {
        "Player" => PlayerAnimator.Controller,
        "OnlineBot" => BotAnimators.Online,
        "OfflineBot" => BotAnimators.Offline,
        "LegacyPlayer" => LegacyAnimator.Controller,
        "Car" => PropAnimators.Car,
        "Bike" => PropAnimators.Bike,
        "Horse" => PropAnimators.Horse,
        "ShotgunPump" => PropAnimators.ShotgunPump,
        "Showcase" => ShowcaseAnimator.Controller,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Declared))]
    public void Controllers_declare_every_parameter_the_game_sets_and_every_one_is_used(string controller, string[] names)
    {
        var c = ByName(controller);
        foreach (var n in names) Assert.True(c.IndexOf(n) >= 0, $"{controller} lacks '{n}'");
        // A declared parameter that no transition, blend or speed reads would be set for nothing.
        var used = c.Layers.SelectMany(l => l.AnyStateTransitions.Concat(l.States.SelectMany(s => s.Transitions))).SelectMany(t => t.Conditions).Select(x => x.Parameter)
            .Concat(c.Layers.SelectMany(l => l.States).SelectMany(s => s.Motion is BlendTree b ? new[] { b.ParameterX, b.ParameterY } : Array.Empty<string?>()))
            .Concat(c.Layers.SelectMany(l => l.States).Select(s => s.SpeedParameter))
            .Where(p => p != null).ToHashSet();
        // Goes over what the controller declares, not over the expected names, so an extra
        // parameter that nothing reads fails even when the list above doesn't mention it.
        foreach (var p in c.Parameters) Assert.True(used.Contains(p.Name), $"{controller} never reads '{p.Name}'");
    }

    /// <summary>
    /// Joins a figure with its host and adds the recorder that collects event calls. The figure
    /// must already have an animator.
    /// </summary>
    private sealed class Rig(GameHost host, SceneObject figure)
    {
        public GameHost Host { get; } = host;
        public SceneObject Figure { get; } = figure;
        public Animator Animator { get; } = figure.GetComponent<Animator>()!;
        public EventRecorder Events { get; } = figure.AddComponent<EventRecorder>();

        /// <summary>
        /// The name of the state now current on a layer, the base layer unless told otherwise.
        /// </summary>
        public string State(int layer = 0) => Animator.GetCurrentAnimatorStateInfo(layer).Name!;

        /// <summary>
        /// Turns seconds into steps at 60 a second, rounding a part of a step up: 0.5 s makes 30
        /// steps. It advances the whole host, so other figures in it move on too.
        /// </summary>
        public void Run(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f));
    }

    /// <summary>
    /// Gives a figure that stands on the ground and is ready for a test. Without the ground flag it
    /// would stay in the air; the 40 steps let it land, and the events of that landing are then
    /// cleared so that they don't enter later counts.
    /// </summary>
    private static Rig Player(GameHost host, AnimatorController? controller = null)
    {
        var o = ModelTemplates.Person(host.CreateObject("P"), CharacterLooks.Players[1], controller ?? PlayerAnimator.Controller);
        var rig = new Rig(host, o);
        rig.Animator.SetBool(A.Grounded, true);
        host.Step(40);
        rig.Events.Calls.Clear();
        return rig;
    }

    [Fact]
    public void The_character_lands_walks_with_footsteps_and_its_speed_comes_from_the_clips()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var o = ModelTemplates.Person(host.CreateObject("P"), CharacterLooks.Players[1], PlayerAnimator.Controller);
        var p = new Rig(host, o);
        // The ground flag is not set yet, so the figure has to be in the air; this is why the test
        // builds its rig by hand.
        host.Step(10);
        Assert.Equal("InAir", p.State());
        p.Animator.SetBool(A.Grounded, true);
        p.Run(1f);
        Assert.Equal(1, p.Events.Count("landing"));
        Assert.Equal("Locomotion", p.State());
        p.Animator.ApplyRootMotion = true;
        p.Animator.SetFloat(A.Speed, 1f);
        // One second lets the blend into running finish, so the stretch measured next is at a
        // steady speed.
        p.Run(1f);
        var start = o.Transform.Position;
        p.Events.Calls.Clear();
        p.Run(2f);
        var speed = Vector3.Distance(o.Transform.Position, start) / 2f;
        // The distance covered in two seconds is halved to get the speed and compared to one
        // decimal place. With root motion on, the clips alone move the figure.
        Assert.Equal(HumanoidClips.RunSpeed, speed, 1);
        // Two seconds hold about three cycles, so six steps; one more or less is allowed for where
        // in the cycle the count begins.
        Assert.InRange(p.Events.Count("footStep"), 5, 7); // two steps a cycle of 0.66 s
        p.Animator.Speed = 1.5f; // running: the game plays faster and the ground speed follows
        p.Run(0.5f);
        Assert.Equal(HumanoidClips.RunSpeed * 1.5f, p.Animator.Velocity.Length(), 1);
    }

    [Fact]
    public void Jumping_while_running_enters_JumpFWD_on_layer_four()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var p = Player(host);
        p.Animator.SetFloat(A.Speed, 1f);
        p.Run(0.5f);
        p.Animator.SetBool(A.Jump, true);
        host.Step(2);
        // States are compared by the hash of their short name, on the jump layer and not on the
        // base layer.
        Assert.Equal(Animator.StringToHash(A.JumpForwardState), p.Animator.GetCurrentAnimatorStateInfo(A.JumpLayer).ShortNameHash);
        Assert.True(p.Animator.Velocity.Y > 0f, "the forward jump rises first");
        // The flag is cleared while the jump is still playing, so that the state can end without
        // starting again.
        p.Animator.SetBool(A.Jump, false);
        p.Run(1.2f);
        Assert.NotEqual(Animator.StringToHash(A.JumpForwardState), p.Animator.GetCurrentAnimatorStateInfo(A.JumpLayer).ShortNameHash);
    }

    /// <summary>
    /// Ties each weapon type number to the reload state it must start on the weapon layer.
    /// </summary>
    [Theory]
    [InlineData(5, "RifleReload")]
    [InlineData(3, "HandgunReload")]
    [InlineData(1, "ShotgunReload")]
    [InlineData(2, "SniperReload")]
    [InlineData(4, "RocketReload")]
    public void A_reload_of_each_weapon_class_ends_with_one_OnReload(int weaponType, string state)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var p = Player(host);
        p.Animator.SetInteger(A.WeaponType, weaponType);
        // Half a second lets the weapon layer settle in the hold of the new weapon before the
        // trigger is set.
        p.Run(0.5f);
        p.Animator.SetTrigger(A.ReloadWeapon);
        host.Step(2);
        Assert.Equal(state, p.State(A.WeaponLayer));
        // Four seconds outlast the reload. A count of exactly one then shows that the event was
        // neither lost nor repeated, and the state check shows that the layer moved on.
        p.Run(4f);
        Assert.Equal(1, p.Events.Count("OnReload"));
        Assert.NotEqual(state, p.State(A.WeaponLayer));
    }

    [Fact]
    public void Getting_in_and_out_of_a_car_starts_the_routines_and_plays_the_door_sounds()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var p = Player(host);
        p.Animator.SetBool(A.GetInCar, true);
        p.Run(5f);
        Assert.Equal("Drive", p.State());
        // The whole sequence is compared, so a wrong order or a doubled sound fails too. Footsteps
        // are left out, as they can occur around the moves and are not the subject here.
        Assert.Equal(new[] { "GetInCar", "openCarDoorSound", "closeCarDoorSound" }, p.Events.Calls.Where(c => c != "footStep"));
        // Cleared so that the second list holds only the events of getting out, whose door sounds
        // have the same names.
        p.Events.Calls.Clear();
        p.Animator.SetBool(A.GetInCar, false);
        p.Run(5f);
        Assert.Equal("Locomotion", p.State());
        Assert.Equal(new[] { "GetOutCar", "openCarDoorSound", "closeCarDoorSound" }, p.Events.Calls.Where(c => c != "footStep"));
    }

    [Fact]
    public void Fuel_can_moves_call_their_events()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var p = Player(host);
        p.Animator.SetBool(A.PickJerry, true);
        p.Run(0.8f);
        Assert.Equal(1, p.Events.Count("jerrycanPick"));
        p.Animator.SetBool(A.PickJerry, false); // what the pick handler does
        p.Run(1f);
        Assert.Equal("Locomotion", p.State());
        // Fuelling starts from locomotion, which the check before this confirms, so the events
        // counted next belong to the pouring.
        p.Animator.SetBool(A.Fueling, true);
        p.Run(3.5f);
        Assert.Equal(1, p.Events.Count("PouringGasSound"));
        Assert.Equal(1, p.Events.Count("finishFuelling"));
    }

    [Fact]
    public void Death_and_getting_up_and_the_mounts_follow_their_parameters()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var p = Player(host);
        // Each row sets parameters, waits and names the state expected then. The rows form one
        // chain in which each starts from the state the last one left, so a row can't be moved or
        // dropped by itself. Rows with an empty action only wait: getting up is seen after 0.5 s
        // and must have ended in locomotion 2.5 s later. Short waits, such as the 0.2 s for
        // landing, catch states that pass quickly.
        var steps = new (Action<Animator> Set, float Seconds, string Expected)[]
        {
            (a => a.SetTrigger(A.Die), 2f, "Dead"),
            (a => a.SetTrigger(A.GetUpFaceDown), 0.5f, "GetUpFaceDown"),
            (_ => { }, 2.5f, "Locomotion"),
            (a => a.SetBool(A.OnBike, true), 0.5f, "OnBike"),
            (a => { a.SetBool(A.OnBike, false); a.SetTrigger(A.StopAll); }, 0.5f, "Locomotion"),
            (a => a.SetBool(A.OnHorse, true), 0.5f, "OnHorse"),
            (a => a.SetBool(A.OnHorse, false), 0.5f, "Locomotion"),
            (a => a.SetBool(A.Crouch, true), 0.5f, "Crouch"),
            (a => a.SetBool(A.Crouch, false), 0.5f, "Locomotion"),
            (a => a.SetBool(A.Grounded, false), 0.5f, "InAir"),
            (a => a.SetBool(A.Glider, true), 0.5f, "Glider"),
            (a => { a.SetBool(A.Glider, false); a.SetBool(A.Grounded, true); }, 0.2f, "Land"),
            (_ => { }, 0.6f, "Locomotion"),
            (a => a.SetBool(A.SlideToCover, true), 0.2f, "SlideToCover"),
            (a => { a.SetBool(A.SlideToCover, false); a.SetBool(A.AtTheWall, true); }, 1.2f, "AtThewall"),
            (a => a.SetBool(A.AtTheWall, false), 0.5f, "Locomotion"),
        };
        foreach (var (set, seconds, expected) in steps)
        {
            set(p.Animator);
            p.Run(seconds);
            Assert.Equal(expected, p.State());
        }
    }

    [Fact]
    public void The_weapon_layer_follows_the_weapon_and_weight_zero_leaves_the_body_alone()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var p = Player(host);
        var arm = p.Figure.Transform.Descendants().First(t => t.SceneObject.Name == HumanBones.RightUpperArm);
        // The arm's pose without a weapon, kept as the measure for the two comparisons below.
        var rest = arm.LocalRotation;
        p.Animator.SetInteger(A.WeaponType, 5);
        p.Animator.SetBool(A.Aiming, true);
        p.Run(0.5f);
        Assert.Equal("RifleAim", p.State(A.WeaponLayer));
        // The bone's downward axis is turned by both rotations and the angle between the results
        // is taken, so a mere twist about the arm's own axis doesn't count as raising it.
        Assert.True(MathEx.Angle(Vector3.Transform(-Vector3.UnitY, arm.LocalRotation), Vector3.Transform(-Vector3.UnitY, rest)) > 30f);
        p.Animator.SetLayerWeight(A.WeaponLayer, 0f);
        p.Run(0.2f);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // both mean that the arm is back at rest.
        Assert.True(Quaternion.Dot(arm.LocalRotation, rest) > 0.999f || Quaternion.Dot(arm.LocalRotation, rest) < -0.999f);
        // The weight is restored before the shot; the states that follow are read from the layer
        // again.
        p.Animator.SetLayerWeight(A.WeaponLayer, 1f);
        p.Animator.SetTrigger(A.ShootWeapon);
        host.Step(2);
        Assert.Equal("RifleFire", p.State(A.WeaponLayer));
        // Type 0 still has a hold of its own, the melee one; only -1 empties the layer.
        p.Animator.SetInteger(A.WeaponType, 0);
        p.Run(0.6f);
        Assert.Equal("MeleeHold", p.State(A.WeaponLayer));
        p.Animator.SetInteger(A.WeaponType, -1);
        p.Run(0.5f);
        Assert.Equal("Empty", p.State(A.WeaponLayer));
    }

    /// <summary>
    /// Runs the same checks for both bot controllers, which must answer the shared parameters and
    /// call the same events.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bots_step_shoot_and_reload_with_their_events(bool offline)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var look = offline ? CharacterLooks.OfflineBots[0] : CharacterLooks.OnlineBots[0];
        var bot = new Rig(host, ModelTemplates.Person(host.CreateObject("Bot"), look, offline ? BotAnimators.Offline : BotAnimators.Online));
        bot.Animator.SetInteger(A.WeaponType, 5);
        bot.Animator.SetFloat(A.Speed, 2f);
        bot.Run(2f);
        Assert.Equal("Run", bot.State());
        Assert.True(bot.Events.Count("StepAudio") >= 4);
        bot.Animator.SetFloat(A.Speed, 0f);
        bot.Run(0.5f);
        // Each trigger must give one shot sound. The 0.4 s between them lets a shot finish before
        // the next trigger, so three triggers give three sounds.
        for (var i = 0; i < 3; i++)
        {
            bot.Animator.SetTrigger(A.SgsReload);
            bot.Run(0.4f);
        }
        Assert.Equal(3, bot.Events.Count("ShootAudio"));
        bot.Animator.SetTrigger(A.ReloadWeapon);
        bot.Run(3f);
        // Filtering by the word Reload leaves the three reload events, whose order is checked
        // along with their number.
        Assert.Equal(new[] { "ReloadAudio", "ReloadOver", "OnReload" }, bot.Events.Calls.Where(c => c.Contains("Reload")));
        Assert.Equal(0, bot.Events.Count("AttackMotion"));
        // The death flag is among the expected parameters of the offline bot only, so the online
        // case ends here.
        if (!offline) return;
        bot.Animator.SetBool(A.DeathB, true);
        bot.Run(0.3f);
        Assert.Equal("Death", bot.State());
        Assert.Equal(1, bot.Events.Count("DeathAudio"));
    }

    /// <summary>
    /// Plays one long session on a single rig and checks the recorded events at the end. The first
    /// jump is made before any speed is set and must call the stand jump pair; the second, at speed
    /// 1, must call the other pair.
    /// </summary>
    [Fact]
    public void The_older_player_model_calls_its_jump_reload_and_shot_events()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var p = new Rig(host, ModelTemplates.Person(host.CreateObject("Old"), CharacterLooks.Players[2], LegacyAnimator.Controller));
        p.Animator.SetBool(A.Jump, true);
        // The jump flag is held for a single step, so that the jump starts once and does not
        // repeat within the wait.
        host.Step();
        p.Animator.SetBool(A.Jump, false);
        p.Run(1.2f);
        p.Animator.SetFloat(A.Speed, 1f);
        p.Animator.SetBool(A.Jump, true);
        host.Step();
        p.Animator.SetBool(A.Jump, false);
        p.Run(1.2f);
        p.Animator.SetInteger(A.WeaponTypeInt, 3);
        p.Animator.SetBool(A.ShootB, true);
        p.Run(0.5f);
        p.Animator.SetBool(A.ShootB, false);
        p.Animator.SetBool(A.ReloadB, true);
        p.Run(0.3f);
        p.Animator.SetBool(A.ReloadB, false);
        p.Run(2.5f);
        // The same shot flag must lead to a melee event with type 10, where type 3 gave a single
        // shot.
        p.Animator.SetInteger(A.WeaponTypeInt, 10);
        p.Run(0.4f);
        p.Animator.SetBool(A.ShootB, true);
        p.Run(0.5f);
        // The order of the four events proves which jump called which pair, which counts alone
        // would not show.
        Assert.Equal(new[] { "SetStandJumpOn", "SetStandJumpDown", "SetJumpOn", "SetJumpDown" }, p.Events.Calls.Where(c => c.Contains("Jump")));
        Assert.True(p.Events.Count("SetSingleShoot") >= 1);
        Assert.Equal(1, p.Events.Count("ReloadAniEvent"));
        Assert.True(p.Events.Count("MeleeAttackAni") >= 1);
    }

    [Fact]
    public void Vehicles_open_doors_spin_wheels_and_the_horse_gallops()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var car = VehicleModels.Car(host.CreateObject("Car"));
        var door = car.Transform.Find(VehicleModels.DoorLeft)!;
        car.GetComponent<Animator>()!.SetBool(A.Open, true);
        host.Step(60);
        // The door's forward axis is compared with the world's Z axis, which works because the car
        // stands unrotated; once closed again, it must be back within 2 degrees.
        Assert.InRange(MathEx.Angle(door.Forward, Vector3.UnitZ), 50f, 80f);
        car.GetComponent<Animator>()!.SetBool(A.Open, false);
        host.Step(60);
        Assert.True(MathEx.Angle(door.Forward, Vector3.UnitZ) < 2f);

        var bike = VehicleModels.Bike(host.CreateObject("Bike"));
        var wheel = bike.Transform.Find(VehicleModels.FrontWheel)!;
        var animator = bike.GetComponent<Animator>()!;
        animator.SetBool(A.Move, true);
        animator.SetFloat(A.Speed, 1f);
        host.Step(20);
        var a = wheel.LocalRotation;
        host.Step(3);
        // For a turn about one axis the dot product is the cosine of half the angle, so a value
        // below 0.999 means a turn of more than about 5 degrees in three steps.
        Assert.True(Quaternion.Dot(a, wheel.LocalRotation) < 0.999f, "the wheel turns");

        var horse = new Rig(host, HorseModel.Build(host.CreateObject("Horse")));
        horse.Animator.SetFloat(A.Speed, 1f);
        horse.Run(2.2f);
        // Kept because the recorder goes on counting; the gallop's own beats are the difference
        // from this number.
        var walking = horse.Events.Count("Gallop");
        Assert.InRange(walking, 3, 5);
        horse.Animator.SetBool(A.Running, true);
        horse.Run(2.2f);
        Assert.Equal("Gallop", horse.State());
        // Both gaits are run for the same 2.2 s, so the counts compare directly: at most 5 beats
        // walking, at least 7 galloping.
        Assert.True(horse.Events.Count("Gallop") - walking >= 7, "galloping hooves beat faster");
    }
}

/*
 * Builds the animator controllers of the offline and online bots from one shared clip set. Create
 * declares the parameters, fills a base layer with Idle and Run, adds crouch, jump, fall, death,
 * frozen and idle-variation states for the offline bot, then adds the weapon layer and compiles.
 * The two properties build their controller on first use and return that same one afterwards,
 * while a direct call to Create makes a new one.
 */
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using A = Islefall.Content.Animation.AnimatorParams;

namespace Islefall.Content.Animation;

/// <summary>
/// The bots' controllers. Both answer "WeaponType", "Speed" (2 running, 0 standing), "ReloadWeapon" and
/// "SGSReload" (played after every shot). The offline bot's also answers its pose component's parameters
/// ("Shoot_b", "Reload_b", "Death_b", "Speed_f", ...). Clips call "StepAudio", "ShootAudio", "ReloadAudio",
/// "JumpAudio", "DeathAudio", and at the end of a reload "ReloadOver" and "OnReload".
/// </summary>
public static class BotAnimators
{
    /// <summary>
    /// Static fields are initialised in text order and Idles stands below this one. The lazy build
    /// puts off Create until Idles is set; calling it here directly would find null.
    /// </summary>
    private static readonly Lazy<AnimatorController> OfflineShared = new(() => Create(offline: true));
    private static readonly Lazy<AnimatorController> OnlineShared = new(() => Create(offline: false));

    /// <summary>The offline bot's controller.</summary>
    public static AnimatorController Offline => OfflineShared.Value;

    /// <summary>The online bot's controller.</summary>
    public static AnimatorController Online => OnlineShared.Value;

    /// <summary>Idle variations by "Animation_int" (1 and up).</summary>
    private static readonly string[] Idles = { ClipNames.CheckWatch, ClipNames.HandsOnHips, ClipNames.Salute, ClipNames.WipeMouth, ClipNames.Smoking, ClipNames.Dance };

    public static AnimatorController Create(bool offline)
    {
        var clips = HumanoidClips.Bot;
        var c = new AnimatorController(offline ? "OfflineBot" : "OnlineBot")
            .AddInt(A.WeaponType, -1).AddFloat(A.Speed).AddTrigger(A.ReloadWeapon).AddTrigger(A.SgsReload);
        if (offline)
        {
            foreach (var b in new[] { A.ShootB, A.ReloadB, A.FullAutoB, A.CrouchB, A.Jumping, A.DeathB, A.StaticB }) c.AddBool(b);
            // Grounded starts true, otherwise the transition to Fall would be open until the game
            // first set it.
            c.AddBool(A.Grounded, true).AddFloat(A.SpeedF).AddInt(A.AnimationInt).AddInt(A.DeathTypeInt);
        }
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", clips[ClipNames.Idle]);
        var run = layer.AddState("Run", clips[ClipNames.Run]);
        idle.AddTransition(run, 0.2f).When(A.Speed, ConditionMode.Greater, 0.5f);
        var toIdle = run.AddTransition(idle, 0.2f).When(A.Speed, ConditionMode.Less, 0.5f);
        if (offline)
        {
            idle.AddTransition(run, 0.2f).When(A.SpeedF, ConditionMode.Greater, 0.5f);
            // This adds a second condition to the same transition, while the line above added a
            // second transition. Either speed above 0.5 therefore starts the run, but both must be
            // below 0.5 to end it: Speed 0 with SpeedF 1 keeps running.
            toIdle.When(A.SpeedF, ConditionMode.Less, 0.5f);
            var crouch = layer.AddState("Crouch", clips[ClipNames.CrouchIdle]);
            var jump = layer.AddState("Jump", clips[ClipNames.Jump]);
            var fall = layer.AddState("Fall", clips[ClipNames.Fall]);
            var deadUp = layer.AddState("Death", clips[ClipNames.Die]);
            var deadDown = layer.AddState("DeathFaceDown", clips[ClipNames.DeadFaceDown]);
            var still = layer.AddState("Static", clips[ClipNames.Idle]);
            // Plays the idle clip at speed 0, which freezes the pose.
            still.Speed = 0f;
            // The two death transitions test opposite cases of DeathTypeInt, so one value never
            // opens both.
            layer.AddAnyStateTransition(deadUp, 0.1f).If(A.DeathB).When(A.DeathTypeInt, ConditionMode.NotEqual, 1f);
            layer.AddAnyStateTransition(deadDown, 0.1f).If(A.DeathB).When(A.DeathTypeInt, ConditionMode.Equals, 1f);
            foreach (var dead in new[] { deadUp, deadDown }) dead.AddTransition(idle, 0.3f).IfNot(A.DeathB);
            ControllerKit.From(new[] { idle, run }, crouch, 0.2f, t => t.If(A.CrouchB));
            crouch.AddTransition(idle, 0.2f).IfNot(A.CrouchB);
            ControllerKit.From(new[] { idle, run }, jump, 0.1f, t => t.If(A.Jumping));
            // Needs both the cleared bool and a finished clip, so clearing Jumping early doesn't
            // cut the jump short.
            jump.AddTransition(idle, 0.15f).IfNot(A.Jumping).AfterExitTime(1f);
            ControllerKit.From(new[] { idle, run }, fall, 0.2f, t => t.IfNot(A.Grounded));
            fall.AddTransition(idle, 0.15f).If(A.Grounded);
            ControllerKit.From(new[] { idle, run }, still, 0.2f, t => t.If(A.StaticB));
            still.AddTransition(idle, 0.2f).IfNot(A.StaticB);
            for (var i = 0; i < Idles.Length; i++)
            {
                var s = layer.AddState("Idle" + (i + 1), clips[Idles[i]]);
                idle.AddTransition(s, 0.2f).When(A.AnimationInt, ConditionMode.Equals, i + 1);
                // Going from 2 to 5 passes through Idle: Idle2 leaves because 2 no longer matches,
                // then Idle enters Idle5.
                s.AddTransition(idle, 0.2f).When(A.AnimationInt, ConditionMode.NotEqual, i + 1);
                s.AddTransition(run, 0.2f).When(A.Speed, ConditionMode.Greater, 0.5f);
            }
        }
        var options = offline
            ? new WeaponLayer.Options(false, A.SgsReload, A.ShootB, A.ReloadB, false, A.FullAutoB)
            : new WeaponLayer.Options(false, A.SgsReload, null, null, false);
        WeaponLayer.Build(c, clips, options);
        // Comes last, once the states of both layers are in place.
        c.Compile();
        return c;
    }
}

/*
 * Builds the state graph that turns a few parameters into the older player's movement and arm
 * poses. Create declares the parameters, fills a base layer and an upper-body layer, then compiles
 * the result. Both layers read the same parameters but change state independently, so a character
 * can run while reloading. Controller builds the graph on first use and hands out that one
 * instance afterwards.
 */
using Islefall.Platform.Animation;
using A = Islefall.Content.Animation.AnimatorParams;

namespace Islefall.Content.Animation;

/// <summary>
/// The older offline player's controller: "Speed", "WeaponType_int" (−1 none, 10 melee, else a gun),
/// "Shoot_b", "FullAuto_b", "Reload_b", "Jump", "IsGround", "Death". Clips call "SetJumpOn"/"SetJumpDown",
/// "SetStandJumpOn"/"SetStandJumpDown", "ReloadAniEvent", "SetSingleShoot" and "MeleeAttackAni".
/// </summary>
public static class LegacyAnimator
{
    private const int Melee = 10;
    private static readonly Lazy<AnimatorController> Shared = new(Create);

    public static AnimatorController Controller => Shared.Value;

    public static AnimatorController Create()
    {
        var clips = HumanoidClips.Legacy;
        // WeaponTypeInt starts at −1 and IsGround at true, so a new player is unarmed and stays in
        // Move; a false IsGround would open the way to Fall at once.
        var c = new AnimatorController("LegacyPlayer")
            .AddFloat(A.Speed).AddInt(A.WeaponTypeInt, -1)
            .AddBool(A.ShootB).AddBool(A.FullAutoB).AddBool(A.ReloadB).AddBool(A.Jump).AddBool(A.IsGround, true).AddBool(A.Death);
        var layer = c.AddLayer("Base");
        var move = layer.AddState("Move", new BlendTree(A.Speed).Add(clips[ClipNames.Idle], 0f).Add(clips[ClipNames.Walk], 0.5f).Add(clips[ClipNames.Run], 1f));
        var jump = layer.AddState("Jump", clips[ClipNames.Jump]);
        var standJump = layer.AddState("StandJump", clips[ClipNames.StandJump]);
        var fall = layer.AddState("Fall", clips[ClipNames.Fall]);
        var dead = layer.AddState("Death", clips[ClipNames.Die]);
        layer.AddAnyStateTransition(dead, 0.1f).If(A.Death);
        dead.AddTransition(move, 0.3f).IfNot(A.Death);
        // Speed picks the jump: 0.5 takes the moving one, 0 the standing one. Neither has an exit
        // to Fall, so a cleared IsGround doesn't cut a jump short.
        move.AddTransition(jump, 0.1f).If(A.Jump).When(A.Speed, ConditionMode.Greater, 0.1f);
        move.AddTransition(standJump, 0.1f).If(A.Jump).When(A.Speed, ConditionMode.Less, 0.1f);
        jump.Then(move);
        standJump.Then(move);
        move.AddTransition(fall, 0.2f).IfNot(A.IsGround);
        fall.AddTransition(move, 0.15f).If(A.IsGround);

        var upper = c.AddLayer("UpperBody", 1f, HumanBones.UpperBody);
        var empty = upper.AddState("Empty", null);
        var gun = upper.AddState("Gun", clips[ClipNames.RifleAim]);
        var single = upper.AddState("Shoot", clips[ClipNames.RifleFire]);
        var auto = upper.AddState("FullAuto", clips[ClipNames.RifleFiring]);
        var reload = upper.AddState("Reload", clips[ClipNames.RifleReload]);
        var melee = upper.AddState("Melee", clips[ClipNames.MeleeHold]);
        var swing = upper.AddState("MeleeSwing", clips[ClipNames.MeleeSwing]);
        empty.AddTransition(melee, 0.2f).When(A.WeaponTypeInt, ConditionMode.Equals, Melee);
        // −0.5 splits the integers between −1 and 0. Type −1 stays in Empty, 10 goes to Melee, and
        // 3 passes both tests here and goes to Gun.
        empty.AddTransition(gun, 0.2f).When(A.WeaponTypeInt, ConditionMode.Greater, -0.5f).When(A.WeaponTypeInt, ConditionMode.NotEqual, Melee);
        // Conditions on one transition must all hold, so "unarmed or melee" takes two transitions.
        // Swapping a gun for a melee weapon passes through Empty, which then picks Melee.
        foreach (var s in new[] { gun, single, auto, reload }) s.AddTransition(empty, 0.2f).When(A.WeaponTypeInt, ConditionMode.Less, -0.5f);
        foreach (var s in new[] { gun, single, auto, reload }) s.AddTransition(empty, 0.2f).When(A.WeaponTypeInt, ConditionMode.Equals, Melee);
        foreach (var s in new[] { melee, swing }) s.AddTransition(empty, 0.2f).When(A.WeaponTypeInt, ConditionMode.NotEqual, Melee);
        gun.AddTransition(auto, 0.05f).If(A.ShootB).If(A.FullAutoB);
        gun.AddTransition(single, 0.05f).If(A.ShootB).IfNot(A.FullAutoB);
        single.Then(gun, 0.1f);
        auto.AddTransition(gun, 0.1f).IfNot(A.ShootB);
        auto.AddTransition(single, 0.1f).IfNot(A.FullAutoB);
        // Empty, Melee and MeleeSwing are left out, so ReloadB has no effect in them.
        ControllerKit.From(new[] { gun, single, auto }, reload, 0.15f, t => t.If(A.ReloadB));
        reload.Then(gun, 0.2f);
        melee.AddTransition(swing, 0.05f).If(A.ShootB);
        swing.Then(melee, 0.1f);
        c.Compile();
        return c;
    }
}

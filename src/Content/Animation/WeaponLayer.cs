using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using A = Islefall.Content.Animation.AnimatorParams;

namespace Islefall.Content.Animation;

/// <summary>
/// The upper-body weapon layer shared by the character and the bots: a hold per weapon class chosen by
/// "WeaponType", aiming, single shots, held fire, reloads (ending on the reload event), the pump and the draw.
/// </summary>
internal static class WeaponLayer
{
    /// <summary>Weapon classes by the animator's "WeaponType": what enters the class and what leaves it.</summary>
    private static readonly (string Clips, ConditionMode In, float Value, ConditionMode Out)[] Classes =
    {
        (ClipNames.Shotgun, ConditionMode.Equals, 1f, ConditionMode.NotEqual),
        (ClipNames.Sniper, ConditionMode.Equals, 2f, ConditionMode.NotEqual),
        (ClipNames.Handgun, ConditionMode.Equals, 3f, ConditionMode.NotEqual),
        (ClipNames.Rocket, ConditionMode.Equals, 4f, ConditionMode.NotEqual),
    };

    /// <summary>What drives the layer on one kind of body.</summary>
    /// <param name="Aims">The hold and the aim differ ("Aiming"); otherwise an armed body always aims.</param>
    /// <param name="Shoot">The trigger of one shot: "ShootWeapon" for the character, "SGSReload" for bots (after every shot).</param>
    /// <param name="HeldFire">A bool that holds the firing loop, if the body has one.</param>
    /// <param name="ReloadFlag">A bool that also starts a reload, if the body has one.</param>
    /// <param name="Character">Bare-hand punches, the draw and the pump, which only the character has.</param>
    /// <param name="AutoFire">A second bool that holds the firing loop (automatic fire), if the body has one.</param>
    public sealed record Options(bool Aims, string Shoot, string? HeldFire, string? ReloadFlag, bool Character, string? AutoFire = null);

    public static readonly Options Player = new(true, A.ShootWeapon, A.Shaking, null, true);

    /// <summary>Adds layer 1 to <paramref name="c"/>.</summary>
    public static AnimatorLayer Build(AnimatorController c, HumanoidClips clips, Options o)
    {
        var layer = c.AddLayer("UpperBody", 1f, HumanBones.UpperBody);
        var empty = layer.AddState("Empty", null);
        var all = new List<AnimatorState>();
        var shoot = o.Shoot;
        var botShots = !o.Character;

        // Melee.
        var meleeHold = layer.AddState("MeleeHold", clips[ClipNames.MeleeHold]);
        var meleeSwing = layer.AddState("MeleeSwing", clips[ClipNames.MeleeSwing]);
        empty.AddTransition(meleeHold, 0.2f).When(A.WeaponType, ConditionMode.Equals, 0f);
        meleeHold.AddTransition(meleeSwing, 0.05f).If(shoot);
        meleeSwing.Then(meleeHold, 0.1f);
        foreach (var s in new[] { meleeHold, meleeSwing }) s.AddTransition(empty, 0.2f).When(A.WeaponType, ConditionMode.NotEqual, 0f);
        all.Add(meleeHold);

        // Bare hands.
        if (!botShots)
        {
            var punch = layer.AddState("Punch", clips[ClipNames.Punch]);
            empty.AddTransition(punch, 0.05f).If(shoot).When(A.WeaponType, ConditionMode.Less, -0.5f);
            punch.Then(empty, 0.1f);
        }

        foreach (var (kind, enter, value, leave) in Classes) Firearm(layer, empty, clips, kind, t => t.When(A.WeaponType, enter, value), t => t.When(A.WeaponType, leave, value), o, all);
        Firearm(layer, empty, clips, ClipNames.Rifle, t => t.When(A.WeaponType, ConditionMode.Greater, 4.5f), t => t.When(A.WeaponType, ConditionMode.Less, 4.5f), o, all);

        if (!botShots)
        {
            // Drawing a weapon reaches over the shoulder; the class hold follows once the draw flag clears.
            var draw = layer.AddState("Draw", clips[ClipNames.Draw]);
            ControllerKit.From(all.Append(empty), draw, 0.1f, t => t.If(A.SwapShotGun));
            ControllerKit.From(all.Append(empty), draw, 0.1f, t => t.If(A.SwapAxe));
            draw.AddTransition(empty, 0.1f).IfNot(A.SwapShotGun).IfNot(A.SwapAxe).AfterExitTime(0.9f);
        }
        return layer;
    }

    private static void Firearm(AnimatorLayer layer, AnimatorState empty, HumanoidClips clips, string kind,
        Action<AnimatorTransition> enter, Action<AnimatorTransition> leave, Options o, List<AnimatorState> all)
    {
        var aims = o.Aims;
        var shoot = o.Shoot;
        var hold = layer.AddState(kind + ClipNames.HoldSuffix, clips[aims ? kind + ClipNames.HoldSuffix : kind + ClipNames.AimSuffix]);
        var aim = aims ? layer.AddState(kind + ClipNames.AimSuffix, clips[kind + ClipNames.AimSuffix]) : hold;
        var fire = layer.AddState(kind + ClipNames.FireSuffix, clips[kind + ClipNames.FireSuffix]);
        var firing = o.HeldFire != null ? layer.AddState(kind + ClipNames.FiringSuffix, clips[kind + ClipNames.FiringSuffix]) : null;
        var reload = layer.AddState(kind + ClipNames.ReloadSuffix, clips[kind + ClipNames.ReloadSuffix]);
        var states = new List<AnimatorState> { hold, fire, reload };
        if (firing != null) states.Add(firing);
        if (aims) states.Add(aim);
        all.Add(hold);
        if (aims) all.Add(aim);

        enter(empty.AddTransition(hold, 0.2f));
        foreach (var s in states) leave(s.AddTransition(empty, 0.2f));
        if (aims)
        {
            hold.AddTransition(aim, 0.15f).If(A.Aiming);
            aim.AddTransition(hold, 0.15f).IfNot(A.Aiming);
        }
        ControllerKit.From(firing != null ? new[] { hold, aim, firing } : new[] { hold, aim }, fire, 0.03f, t => t.If(shoot));
        if (firing != null) fire.AddTransition(firing, 0.05f).If(o.HeldFire!).AfterExitTime(1f);
        if (aims)
        {
            fire.AddTransition(aim, 0.1f).If(A.Aiming).AfterExitTime(1f);
            fire.AddTransition(hold, 0.15f).IfNot(A.Aiming).AfterExitTime(1f);
        }
        else fire.Then(hold, 0.1f);
        if (firing != null)
        {
            ControllerKit.From(new[] { hold, aim }, firing, 0.05f, t => t.If(o.HeldFire!));
            var stop = firing.AddTransition(aim, 0.1f).IfNot(o.HeldFire!);
            if (o.AutoFire != null)
            {
                ControllerKit.From(new[] { hold, aim }, firing, 0.05f, t => t.If(o.AutoFire));
                stop.IfNot(o.AutoFire);
            }
        }
        var reloadFrom = states.Where(s => s != reload).ToArray();
        ControllerKit.From(reloadFrom, reload, 0.15f, t => t.If(A.ReloadWeapon));
        if (o.ReloadFlag != null) ControllerKit.From(reloadFrom, reload, 0.15f, t => t.If(o.ReloadFlag));
        reload.Then(hold, 0.2f);
        if (kind is ClipNames.Shotgun or ClipNames.Sniper && o.Character)
        {
            var pump = layer.AddState(kind + ClipNames.Pump, clips[ClipNames.Pump]);
            ControllerKit.From(new[] { hold, aim, fire }, pump, 0.05f, t => t.If(A.SgsReload));
            pump.Then(aim, 0.1f);
            leave(pump.AddTransition(empty, 0.2f));
        }
    }
}

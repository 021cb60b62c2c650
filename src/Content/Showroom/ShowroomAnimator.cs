/*
 * Builds one animator controller on first use and hands the same one to every caller. Its states
 * are named after their clips, so a clip is shown by playing its name on layer 0 or 1. Create
 * sorts the clips between the two layers: names in the upper set stay off the base layer, and
 * those listed in UpperClips get a state on the arms layer.
 */
using Islefall.Content.Animation;
using Islefall.Platform.Animation;

namespace Islefall.Content.Showroom;

/// <summary>
/// A controller with one state per humanoid clip, for looking at the clips: the base layer holds the
/// full-body clips, the upper-body layer the weapon clips (its "Empty" state lets the base through).
/// </summary>
internal static class ShowroomAnimator
{
    public const string Empty = "Empty";

    public static readonly string[] UpperClips =
    {
        ClipNames.RifleHold, ClipNames.RifleAim, ClipNames.RifleFire, ClipNames.RifleFiring, ClipNames.RifleReload, ClipNames.ShotgunHold, ClipNames.ShotgunAim, ClipNames.ShotgunFiring, ClipNames.ShotgunReload,
        ClipNames.SniperHold, ClipNames.SniperAim, ClipNames.SniperReload, ClipNames.HandgunHold, ClipNames.HandgunAim, ClipNames.HandgunFiring, ClipNames.HandgunReload, ClipNames.RocketHold, ClipNames.RocketAim, ClipNames.RocketReload,
        ClipNames.MeleeHold, ClipNames.MeleeSwing, ClipNames.Punch, ClipNames.Draw, ClipNames.Pump,
    };

    private static readonly Lazy<AnimatorController> Shared = new(Create);

    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Create()
    {
        var clips = HumanoidClips.Player;
        // Wider than UpperClips: the aim clips and each weapon kind joined with each suffix are
        // also kept off the base layer, even where they get no state at all.
        var upper = new HashSet<string>(UpperClips.Concat(new[] { ClipNames.AimDown, ClipNames.AimLevel, ClipNames.AimUp }), StringComparer.Ordinal);
        foreach (var kind in new[] { ClipNames.Rifle, ClipNames.Shotgun, ClipNames.Sniper, ClipNames.Handgun, ClipNames.Rocket })
            foreach (var suffix in new[] { ClipNames.HoldSuffix, ClipNames.AimSuffix, ClipNames.FireSuffix, ClipNames.FiringSuffix, ClipNames.ReloadSuffix }) upper.Add(kind + suffix);
        var c = new AnimatorController("Showroom");
        var body = c.AddLayer("Base");
        // HandGrip works in the IK callback, so figures that grip something rely on this pass.
        body.IKPass = true;
        // Added ahead of the sorted rest, which therefore skips Idle to avoid a second state of
        // that name.
        body.AddState(ClipNames.Idle, clips[ClipNames.Idle]);
        foreach (var clip in clips.All.Where(k => !upper.Contains(k.Name) && k.Name != ClipNames.Idle).OrderBy(k => k.Name, StringComparer.Ordinal))
            body.AddState(clip.Name, clip);
        var arms = c.AddLayer("UpperBody", 1f, HumanBones.UpperBody);
        arms.AddState(Empty, null);
        foreach (var name in UpperClips) arms.AddState(name, clips[name]);
        c.Compile();
        return c;
    }
}

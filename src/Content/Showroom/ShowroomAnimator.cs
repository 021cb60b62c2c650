using Islefall.Platform;

namespace Islefall.Content;

/// <summary>
/// A controller with one state per humanoid clip, for looking at the clips: the base layer holds the
/// full-body clips, the upper-body layer the weapon clips (its "Empty" state lets the base through).
/// </summary>
internal static class ShowroomAnimator
{
    public const string Empty = "Empty";

    public static readonly string[] UpperClips =
    {
        "RifleHold", "RifleAim", "RifleFire", "RifleFiring", "RifleReload", "ShotgunHold", "ShotgunAim", "ShotgunFiring", "ShotgunReload",
        "SniperHold", "SniperAim", "SniperReload", "HandgunHold", "HandgunAim", "HandgunFiring", "HandgunReload", "RocketHold", "RocketAim", "RocketReload",
        "MeleeHold", "MeleeSwing", "Punch", "Draw", "Pump",
    };

    private static readonly Lazy<AnimatorController> Shared = new(Create);

    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Create()
    {
        var clips = HumanoidClips.Player;
        var upper = new HashSet<string>(UpperClips.Concat(new[] { "AimDown", "AimLevel", "AimUp" }), StringComparer.Ordinal);
        foreach (var kind in new[] { "Rifle", "Shotgun", "Sniper", "Handgun", "Rocket" })
            foreach (var suffix in new[] { "Hold", "Aim", "Fire", "Firing", "Reload" }) upper.Add(kind + suffix);
        var c = new AnimatorController("Showroom");
        var body = c.AddLayer("Base");
        body.AddState("Idle", clips[ClipNames.Idle]);
        foreach (var clip in clips.All.Where(k => !upper.Contains(k.Name) && k.Name != "Idle").OrderBy(k => k.Name, StringComparer.Ordinal))
            body.AddState(clip.Name, clip);
        var arms = c.AddLayer("UpperBody", 1f, HumanBones.UpperBody);
        arms.AddState(Empty, null);
        foreach (var name in UpperClips) arms.AddState(name, clips[name]);
        c.Compile();
        return c;
    }
}

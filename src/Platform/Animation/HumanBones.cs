/*
 * Fixes the names and hierarchy of the humanoid skeleton: constants name the bones, All lists them
 * in build order and ParentOf gives the tree. HumanoidRig.Build walks All, asks ParentOf for each
 * name and looks that parent up among the bones already made, so a child listed before its parent
 * would fail with a missing key. ParentOf and HumanoidProportions.LocalOffset both throw
 * ArgumentException for a name they do not list. The two masks are built once from subsets of
 * these names, and neither includes the hips or legs.
 */
namespace Islefall.Platform.Animation;

/// <summary>The bone names of the humanoid rig; clips and masks address bones by these.</summary>
public static class HumanBones
{
    /// <summary>
    /// These strings also become the object names of the built bones and the keys of Build's
    /// ordinal dictionary, so case matters. Being constants, they can serve as switch patterns. A
    /// bone added to All also needs an arm in ParentOf and one in LocalOffset, or Build throws on
    /// reaching it.
    /// </summary>
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm";
    public const string LeftLowerArm = "LeftLowerArm";
    public const string LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm";
    public const string RightLowerArm = "RightLowerArm";
    public const string RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg";
    public const string LeftLowerLeg = "LeftLowerLeg";
    public const string LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg";
    public const string RightLowerLeg = "RightLowerLeg";
    public const string RightFoot = "RightFoot";

    /// <summary>Every bone, parents before children.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Hips, Spine, Chest, Neck, Head,
        LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
        LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    };

    /// <summary>Spine, chest, neck, head and arms: what a weapon layer moves.</summary>
    public static readonly BodyMask UpperBody = new("UpperBody", new[]
    {
        Spine, Chest, Neck, Head,
        LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
    });

    /// <summary>The arms only.</summary>
    public static readonly BodyMask Arms = new("Arms", new[]
    {
        LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
    });

    /// <summary>The parent of each bone (the hips hang from the rig's root).</summary>
    public static string? ParentOf(string bone) => bone switch
    {
        Hips => null,
        Spine => Hips,
        Chest => Spine,
        Neck => Chest,
        Head => Neck,
        LeftUpperArm or RightUpperArm => Chest,
        LeftLowerArm => LeftUpperArm,
        RightLowerArm => RightUpperArm,
        LeftHand => LeftLowerArm,
        RightHand => RightLowerArm,
        LeftUpperLeg or RightUpperLeg => Hips,
        LeftLowerLeg => LeftUpperLeg,
        RightLowerLeg => RightUpperLeg,
        LeftFoot => LeftLowerLeg,
        RightFoot => RightLowerLeg,
        _ => throw new ArgumentException($"'{bone}' is not a humanoid bone.", nameof(bone)),
    };
}

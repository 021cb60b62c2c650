using Islefall.Platform.Animation;
using Islefall.Platform.Rendering;

namespace Islefall.Content.Models;

/// <summary>
/// How one character looks: colours, clothes, hair and headwear, extras and build. Each of the shop's
/// characters gets a clearly different silhouette or dominant colour so players tell them apart at a glance.
/// </summary>
public sealed record CharacterLook(
    string Name,
    Color Skin,
    HairStyle Hair,
    Color HairColor,
    TopStyle Top,
    Color TopColor,
    Color Accent,
    Color Pants,
    Color Shoes,
    Headwear Headwear = Headwear.None,
    Color HeadwearColor = default,
    LookExtras Extras = LookExtras.None,
    float Bulk = 1f,
    float Height = 1f)
{
    /// <summary>The body measures for this build.</summary>
    public HumanoidProportions Proportions => new()
    {
        UpperLeg = 0.44f * Height,
        LowerLeg = 0.42f * Height,
        Spine = 0.14f * Height,
        Chest = 0.24f * Height,
        UpperArm = 0.28f * Height,
        LowerArm = 0.26f * Height,
        ShoulderWidth = 0.17f + 0.03f * Bulk,
        HipWidth = 0.085f + 0.015f * Bulk,
        Bulk = Bulk,
    };
}

namespace Islefall.Platform.Animation;

/// <summary>Body measures of a humanoid in metres; bones are placed from these.</summary>
public sealed record HumanoidProportions
{
    public float UpperLeg { get; init; } = 0.44f;
    public float LowerLeg { get; init; } = 0.42f;
    public float FootHeight { get; init; } = 0.08f;
    public float HipWidth { get; init; } = 0.1f;
    public float Spine { get; init; } = 0.14f;
    public float Chest { get; init; } = 0.24f;
    public float Neck { get; init; } = 0.1f;
    public float ShoulderWidth { get; init; } = 0.19f;
    public float UpperArm { get; init; } = 0.28f;
    public float LowerArm { get; init; } = 0.26f;
    /// <summary>Girth factor for the body parts' meshes (1 is average).</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Height of the hips above the feet.</summary>
    public float HipHeight => UpperLeg + LowerLeg + FootHeight;

    /// <summary>Height of the neck's top (where the head sits) above the feet.</summary>
    public float HeadBase => HipHeight + Spine + Chest + Neck;

    /// <summary>Where a bone sits in its parent's space.</summary>
    public System.Numerics.Vector3 LocalOffset(string bone) => bone switch
    {
        HumanBones.Hips => new(0f, HipHeight, 0f),
        HumanBones.Spine => new(0f, 0.02f, 0f),
        HumanBones.Chest => new(0f, Spine, 0f),
        HumanBones.Neck => new(0f, Chest, 0f),
        HumanBones.Head => new(0f, Neck, 0f),
        HumanBones.LeftUpperArm => new(-ShoulderWidth, Chest - 0.04f, 0f),
        HumanBones.RightUpperArm => new(ShoulderWidth, Chest - 0.04f, 0f),
        HumanBones.LeftLowerArm or HumanBones.RightLowerArm => new(0f, -UpperArm, 0f),
        HumanBones.LeftHand or HumanBones.RightHand => new(0f, -LowerArm, 0f),
        HumanBones.LeftUpperLeg => new(-HipWidth, 0f, 0f),
        HumanBones.RightUpperLeg => new(HipWidth, 0f, 0f),
        HumanBones.LeftLowerLeg or HumanBones.RightLowerLeg => new(0f, -UpperLeg, 0f),
        HumanBones.LeftFoot or HumanBones.RightFoot => new(0f, -LowerLeg, 0f),
        _ => throw new ArgumentException($"'{bone}' is not a humanoid bone.", nameof(bone)),
    };
}

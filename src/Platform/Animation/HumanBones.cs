namespace Islefall.Platform;

/// <summary>The bone names of the humanoid rig; clips and masks address bones by these.</summary>
public static class HumanBones
{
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

/// <summary>
/// Builds the humanoid skeleton under an object: one child object per bone, each drawing its own low-poly
/// part, so an animator moving the bones moves the parts.
/// </summary>
public static class HumanoidRig
{
    /// <summary>
    /// Adds the bones under <paramref name="root"/> (feet at its origin, facing +z) and gives each the mesh
    /// <paramref name="partFor"/> returns for it (none for null). Returns the bones by name.
    /// </summary>
    public static IReadOnlyDictionary<string, Transform> Build(SceneObject root, HumanoidProportions proportions, Func<string, Mesh?> partFor, Material? material = null)
    {
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var name in HumanBones.All)
        {
            var parentName = HumanBones.ParentOf(name);
            var parent = parentName == null ? root.Transform : bones[parentName];
            var bone = root.Host.CreateObject(name, parent);
            bone.Layer = root.Layer;
            bone.Transform.LocalPosition = proportions.LocalOffset(name);
            var mesh = partFor(name);
            if (mesh != null)
            {
                var r = bone.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                if (material != null) r.Material = material;
            }
            bones[name] = bone.Transform;
        }
        return bones;
    }
}

using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Animation;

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

using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>
/// The planned box of a solid or trigger volume of the island (wall piece, slab, door, pane, area trigger, land
/// trigger), centred on its object and turned with it. The object also carries the <see cref="BoxCollider"/>
/// made from it; this stays as the plain record of what was planned.
/// </summary>
public sealed class BoxVolume : Component
{
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Reports entries and exits instead of blocking.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>True when the world point lies inside the box.</summary>
    public bool Contains(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var s = Vector3.Multiply(Size, Transform.LossyScale) * 0.5f;
        return MathF.Abs(local.X) <= s.X && MathF.Abs(local.Y) <= s.Y && MathF.Abs(local.Z) <= s.Z;
    }
}

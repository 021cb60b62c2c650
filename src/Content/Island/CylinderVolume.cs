using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>An upright cylinder volume centred on its object's base (the zone), scaled with the object.</summary>
public sealed class CylinderVolume : Component
{
    public float Radius { get; set; } = 1f;

    public float Height { get; set; } = 1f;

    public bool IsTrigger { get; set; } = true;

    /// <summary>True when the world point lies inside the scaled cylinder.</summary>
    public bool Contains(Vector3 world)
    {
        var s = Transform.LossyScale;
        var d = world - Transform.Position;
        var r = Radius * s.X;
        return d.Y >= 0 && d.Y <= Height * s.Y && d.X * d.X + d.Z * d.Z <= r * r;
    }
}

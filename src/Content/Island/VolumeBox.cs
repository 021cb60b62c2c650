using System.Numerics;

namespace Islefall.Content.Island;

/// <summary>An axis-aligned box volume in world space (trigger volumes, exclusion volumes).</summary>
public readonly record struct VolumeBox(Vector3 Center, Vector3 Size)
{
    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Size.X * 0.5f && d.Y <= Size.Y * 0.5f && d.Z <= Size.Z * 0.5f;
    }

    /// <summary>True when the vertical line through (x, z) passes through the box.</summary>
    public bool ContainsColumn(float x, float z) => MathF.Abs(x - Center.X) <= Size.X * 0.5f && MathF.Abs(z - Center.Z) <= Size.Z * 0.5f;
}

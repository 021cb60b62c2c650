/*
 * Keeps a cylinder's local measures and builds one library shape standing along local Y, asking
 * the world for a rebuild after an accepted change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Islefall.Platform.Physics;

/// <summary>An upright cylinder of <see cref="Radius"/> and <see cref="Height"/> around <see cref="Center"/> (the safe zone).</summary>
public sealed class CylinderCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 Center
    {
        get => _center;
        set { if (AcceptSize(value, nameof(Center))) { _center = value; ShapeChanged(); } }
    }

    public float Radius
    {
        get => _radius;
        set { if (AcceptSize(value, nameof(Radius))) { _radius = value; ShapeChanged(); } }
    }

    public float Height
    {
        get => _height;
        set { if (AcceptSize(value, nameof(Height))) { _height = value; ShapeChanged(); } }
    }

    /// <summary>
    /// The library takes height before radius. The setters let zero through, so both are floored at
    /// 0.001 here while the properties still read as set.
    /// </summary>
    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody)
        => into.Add(Place(new CylinderShape(MathF.Max(_height, 1e-3f), MathF.Max(_radius, 1e-3f)), _center, toBody));
}

/*
 * Describes a sphere by local centre and radius: a setter stores what AcceptSize allows and calls
 * ShapeChanged, and BuildShapes makes one SphereShape from the stored pair, raising the radius to
 * at least 1e-3.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Islefall.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    internal override void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody)
        => into.Add(Place(new SphereShape(MathF.Max(_radius, 1e-3f)), _center, toBody));
}

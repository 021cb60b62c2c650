using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Physics;

/// <summary>Where a query met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The top of the hit object's hierarchy.</summary>
    public Transform Root => Collider.Transform.Root;

    /// <summary>The body carrying the hit collider, if it has one.</summary>
    public RigidBody? Body => Collider.AttachedBody;
}

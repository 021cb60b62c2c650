using System.Numerics;
using Islefall.Platform.SceneGraph;
using Jitter2.Collision.Shapes;

namespace Islefall.Platform.Physics;

/// <summary>One collision as reported to the collision handlers.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The top of the other object's hierarchy.</summary>
    public Transform Root => Collider.Transform.Root;

    /// <summary>The other collider's body, if it has one.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other collider toward the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>The receiver's velocity minus the other's, as they met.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The length of <see cref="RelativeVelocity"/>.</summary>
    public float RelativeSpeed => RelativeVelocity.Length();
}

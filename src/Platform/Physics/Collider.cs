using System.Numerics;

namespace Islefall.Platform;

/// <summary>Base of every shape that takes part in contacts, triggers and queries.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entrants instead of blocking them.</summary>
    public bool IsTrigger { get; set; }
}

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

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}

using System.Numerics;

namespace Islefall.Platform;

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

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next step.</summary>
    Force,

    /// <summary>Metres per second squared, whatever the mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,

    /// <summary>Metres per second added at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move or turn about (world axes).</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Jitter2.Collision.Shapes;

namespace Islefall.Platform.Physics;

/// <summary>
/// Base of every shape that takes part in contacts, triggers and queries. A collider joins the physics world
/// while it is enabled on an active object. It rides on the nearest <see cref="RigidBody"/> among its object and
/// parents; without one it follows its transform, scale included, at every physics step.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports entrants instead of blocking them.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.ColliderChanged(this);
        }
    }

    /// <summary>The body carrying this collider, if any.</summary>
    public RigidBody? AttachedBody => Link?.Body;

    /// <summary>The world box around the collider as of the last physics step or move.</summary>
    public Bounds WorldBounds => World?.BoundsOf(this) ?? new Bounds(Transform.Position, Transform.Position);

    // ----- world plumbing -----

    internal PhysicsWorld? World;

    /// <summary>Where this collider's shapes live in the world; null while it is not registered.</summary>
    internal ColliderLink? Link;

    /// <summary>True while the collider is part of the world.</summary>
    internal bool Registered;

    internal override void EngineEnable()
    {
        World = Host.Physics;
        World.AddCollider(this);
    }

    internal override void EngineDisable()
    {
        World?.RemoveCollider(this);
    }

    /// <summary>True when the collider has no shapes of the library's kind (the terrain).</summary>
    internal virtual bool IsCustom => false;

    /// <summary>
    /// Adds the collider's shapes in the frame of the body carrying it; <paramref name="toBody"/> maps the
    /// collider's local space (scale included) into that frame.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Matrix4x4 toBody);

    /// <summary>Asks the world to rebuild the shapes after a size change.</summary>
    protected void ShapeChanged() => World?.ColliderChanged(this);

    /// <summary>Wraps a shape built around its own centre with the placement into the body's frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 center, Matrix4x4 toBody)
    {
        var placement = Matrix4x4.CreateTranslation(center) * toBody;
        if (IsIdentity(placement)) return shape;
        var translation = placement.Translation.ToJ();
        var linear = JitterMath.ToJLinear(placement);
        return new TransformedShape(shape, translation, linear);
    }

    private static bool IsIdentity(Matrix4x4 m)
    {
        const float eps = 1e-6f;
        var d = m - Matrix4x4.Identity;
        return MathF.Abs(d.M11) < eps && MathF.Abs(d.M12) < eps && MathF.Abs(d.M13) < eps
            && MathF.Abs(d.M21) < eps && MathF.Abs(d.M22) < eps && MathF.Abs(d.M23) < eps
            && MathF.Abs(d.M31) < eps && MathF.Abs(d.M32) < eps && MathF.Abs(d.M33) < eps
            && MathF.Abs(d.M41) < eps && MathF.Abs(d.M42) < eps && MathF.Abs(d.M43) < eps;
    }

    /// <summary>Refuses non-finite sizes with one warning; returns whether the value may be used.</summary>
    protected bool AcceptSize(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return true;
        Host.Log.WarnOnce(PhysicsWorld.BadInputKey + what, $"{GetType().Name} refused a bad {what} ({value}) on '{Name}'.");
        return false;
    }

    /// <inheritdoc cref="AcceptSize(float, string)"/>
    protected bool AcceptSize(Vector3 value, string what)
    {
        if (JitterMath.IsFinite(value)) return true;
        Host.Log.WarnOnce(PhysicsWorld.BadInputKey + what, $"{GetType().Name} refused a bad {what} ({value}) on '{Name}'.");
        return false;
    }
}

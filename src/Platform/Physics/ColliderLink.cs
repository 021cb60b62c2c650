using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Islefall.Platform.Physics;

/// <summary>A registered collider's place in the world: the library body holding its shapes, and sync state.</summary>
internal sealed class ColliderLink
{
    public ColliderLink(Collider collider, RigidBody? body, JBody jbody, bool ownsBody)
    {
        Collider = collider;
        Body = body;
        Jbody = jbody;
        OwnsBody = ownsBody;
    }

    public Collider Collider { get; }

    /// <summary>The body component carrying the collider; null when it follows its own transform.</summary>
    public RigidBody? Body { get; }

    public JBody Jbody { get; }

    /// <summary>True when the library body exists for this collider alone (static, or the mover's kinematic one).</summary>
    public bool OwnsBody { get; }

    public List<RigidBodyShape> Shapes { get; } = new();

    public int SyncedVersion = -1;

    /// <summary>The step count after the last step in which the collider's transform changed.</summary>
    public long MovedStep = -1;

    public Vector3 BuiltScale;

    /// <summary>The sync pass that last took this link as a candidate, so one pass takes it once.</summary>
    public int SyncPass;

    /// <summary>The step whose trigger pass last counted this link as moving.</summary>
    public long MovingStamp = -1;

    /// <summary>The step whose trigger pass found this trigger still, to be met only by what moved.</summary>
    public long StillStamp = -1;

    /// <summary>True while this link is the collider's current one (not detached or rebuilt since).</summary>
    public bool IsCurrent => Collider.Link == this;

    /// <summary>The collider's layer and trigger flag, read where the library asks from its own threads.</summary>
    public int Layer => Collider.SceneObject.Layer;

    public Bounds Bounds()
    {
        if (Shapes.Count == 0) return new Bounds(Jbody.Position.ToV(), Jbody.Position.ToV());
        var box = Shapes[0].WorldBoundingBox;
        var min = box.Min.ToV();
        var max = box.Max.ToV();
        for (var i = 1; i < Shapes.Count; i++)
        {
            var b = Shapes[i].WorldBoundingBox;
            min = Vector3.Min(min, b.Min.ToV());
            max = Vector3.Max(max, b.Max.ToV());
        }
        return new Bounds(min, max);
    }
}

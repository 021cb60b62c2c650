using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Bots;

/// <summary>
/// A parachuting decoy released from the plane: glides to its landing point in 14 s, then switches its collider
/// on (so the area it lands in can notice it) and vanishes 0.2 s later. The area replaces it with a real bot.
/// </summary>
public sealed class DownCreatOffline : Component
{
    /// <summary>Seconds the glide lasts; metres to the target count as arrived; seconds the landed decoy stays.</summary>
    public const float GlideSeconds = 14f, ArriveDistance = 1f, VanishDelay = 0.2f;

    public Template? parachute;
    public Material[] parachuteMaterial = Array.Empty<Material>();
    public SceneObject? parachuteTemp;

    /// <summary>The look: the same index in the controller's decoy and bot templates is the same character.</summary>
    public int index_;

    public SceneObject? moveTo;
    public bool isDestory;
    public bool downCreated;
    public float disToMove;
    public float downFlyTimer;
    public float tempSpeed;

    private Collider? _collider;

    protected override void Start()
    {
        _collider = GetComponentInChildren<Collider>(true);
        if (_collider != null) _collider.Enabled = false;
        if (moveTo == null) return;
        var target = moveTo.Transform.Position;
        disToMove = Vector3.Distance(Transform.Position, target);
        tempSpeed = disToMove / GlideSeconds;
        var from = Transform.Position;
        if (from.LengthSquared() > 1e-6f && target.LengthSquared() > 1e-6f)
            Transform.Rotation = MathEx.FromTo(Vector3.Normalize(from), Vector3.Normalize(target)) * Transform.Rotation;
    }

    protected override void Update()
    {
        if (moveTo == null || isDestory) return;
        var target = moveTo.Transform.Position;
        if (Vector3.DistanceSquared(Transform.Position, target) > ArriveDistance * ArriveDistance)
        {
            Transform.Position = MathEx.MoveTowards(Transform.Position, target, tempSpeed * Time.DeltaTime);
            return;
        }
        if (_collider != null) _collider.Enabled = true;
        isDestory = true;
        SceneObject.Destroy(SceneObject, VanishDelay);
    }
}

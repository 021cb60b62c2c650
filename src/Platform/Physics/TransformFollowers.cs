using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Physics;

/// <summary>The colliders that follow one transform, and whether the world has it queued as possibly moved.</summary>
internal sealed class TransformFollowers(Transform transform)
{
    public Transform Transform { get; } = transform;

    public List<ColliderLink> Links { get; } = new(1);

    /// <summary>Set while the transform waits in the world's list of stale transforms.</summary>
    public bool Queued;
}

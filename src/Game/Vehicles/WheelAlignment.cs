using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>
/// Puts a wheel's mesh on its physics wheel every frame, at its centre and in its rotation. The physics wheel's
/// pose carries the steering and the spin of its own ground speed, so a front wheel steers and rolls as the rear
/// wheel <see cref="rearWheel"/> does without copying its angle (a copied angle would add up frame by frame).
/// </summary>
public sealed class WheelAlignment : Component
{
    public Wheel? m_WheelCollider;
    public Transform? m_WheelMesh;

    /// <summary>The visible rear wheel of a front wheel's side.</summary>
    public Transform? rearWheel;

    public bool isFrontWheel;

    protected override void Update()
    {
        if (m_WheelCollider == null || m_WheelMesh == null || !SceneObject.Exists(m_WheelCollider)) return;
        m_WheelCollider.GetWorldPose(out var position, out var rotation);
        m_WheelMesh.SetPositionAndRotation(position, rotation);
    }
}

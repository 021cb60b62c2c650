using System.Numerics;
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

    private float _spin;
    private Vector3 _lastPosition;
    private bool _followed;

    protected override void Update()
    {
        if (m_WheelCollider == null || m_WheelMesh == null || !SceneObject.Exists(m_WheelCollider)) return;
        if (GetComponentInParent<NetMountView>() is { Online: true, IsMine: false })
        {
            RollWithPose();
            return;
        }
        _followed = false;
        m_WheelCollider.GetWorldPose(out var position, out var rotation);
        m_WheelMesh.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// A copy driven from another peer has a still body, so its physics wheel does not turn: the mesh rolls by
    /// the distance its vehicle moved along its heading since the last frame.
    /// </summary>
    private void RollWithPose()
    {
        var vehicle = m_WheelMesh!.Parent ?? Transform;
        var at = vehicle.Position;
        if (_followed)
        {
            var along = Vector3.Dot(at - _lastPosition, vehicle.Forward);
            var radius = MathF.Max(m_WheelCollider!.Radius, 0.05f);
            _spin = (_spin + along / radius) % (MathF.PI * 2f);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (isFrontWheel ? m_WheelCollider.SteerAngle : 0f) * MathF.PI / 180f);
            m_WheelMesh.LocalRotation = Quaternion.Normalize(steer * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin));
        }
        _lastPosition = at;
        _followed = true;
    }

    /// <summary>The mesh's spin on a copy driven from another peer, radians.</summary>
    public float RemoteSpin => _spin;
}

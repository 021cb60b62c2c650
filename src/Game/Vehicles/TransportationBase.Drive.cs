using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

public abstract partial class TransportationBase
{
    /// <summary>
    /// The per-frame drive step. Without a driver the throttle runs down. With one, pitch and roll are
    /// clamped, the heading follows the driver's camera (faster the faster it goes) and the throttle follows
    /// <paramref name="VerValue"/>; below <see cref="FallHeight"/> the driver dies.
    /// </summary>
    public void TransportationUpdate(float VerValue)
    {
        var dt = Time.DeltaTime;
        if (!drived)
        {
            tempSpeed = MathEx.SmoothDamp(tempSpeed, 0f, ref b, ThrottleSmoothTime, dt);
            realSpeed = tempSpeed * moveSpeed;
            return;
        }
        var angles = MathEx.ToEuler(Transform.Rotation);
        tempX = ClampAngle(angles.X, -PitchLimit, PitchLimit);
        tempZ = ClampAngle(angles.Z, -RollLimit, RollLimit);
        vertical = VerValue;
        var cam = m_Player?.m_mainCam;
        if (cam != null)
        {
            var camYaw = MathEx.ToEuler(cam.Transform.Rotation).Y;
            y = MathEx.SmoothDampAngle(y, camYaw, ref a, turnSpeed - tempSpeed, dt);
            Transform.Rotation = MathEx.Euler(tempX, y, tempZ);
            tempSpeed = MathEx.SmoothDamp(tempSpeed, vertical, ref b, ThrottleSmoothTime, dt);
            realSpeed = tempSpeed * moveSpeed;
        }
        if (Transform.Position.Y < FallHeight) m_Player?.TakeDamage(FallDamage, VehicleNames.OtherSource);
    }

    /// <summary>Every physics step: the acceleration along the vehicle's heading.</summary>
    public void TransportationPhysicsStep()
    {
        if (m_Rigidbody == null || m_Rigidbody.IsKinematic) return;
        m_Rigidbody.AddForce(Transform.Forward * realSpeed, ForceMode.Acceleration);
    }
}

/*
 * Orbits the target by adding mouse motion to yaw and pitch angles that Start reads from the
 * object's own rotation, then easing towards them each physics step.
 */
using System.Numerics;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Fx.Cameras;

/// <summary>Orbits a target with the mouse axes, smoothing its turn each physics step.</summary>
public sealed class MouseOrbitSimple : Component
{
    public Transform? PlayerCamTarget;
    public Camera? playerCam;
    public float distance = 5f;
    public float xSpeed = 120f, ySpeed = 120f;
    public float x, y, z;

    protected override void Start()
    {
        playerCam = Camera.Main;
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        z = angles.Z;
    }

    protected override void FixedUpdate()
    {
        if (PlayerCamTarget == null) return;
        var input = Host.Input;
        y += input.Axis(InputAxes.MouseY) * ySpeed * -0.02f;
        // Pitch is not clamped, so the camera can tip over the top; yaw then changes sign.
        var upsideDown = Vector3.Dot(Transform.Up, -Vector3.UnitY) > 0f;
        x += input.Axis(InputAxes.MouseX) * xSpeed * distance * (upsideDown ? -0.02f : 0.02f);
        // A 0.02 s step covers a tenth of the remaining turn; the position uses this eased
        // rotation too, keeping the target centred.
        var rotation = Quaternion.Lerp(Transform.Rotation, MathEx.Euler(y, x, 0f), Math.Clamp(5f * Time.DeltaTime, 0f, 1f));
        Transform.SetPositionAndRotation(PlayerCamTarget.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation), rotation);
    }
}

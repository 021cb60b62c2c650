using System.Numerics;
using Islefall.Content.Models;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Sandbox;

/// <summary>Puts a wheel's mesh where its wheel is, spin and steering included.</summary>
internal sealed class SandboxWheelVisual : Component
{
    public Wheel? Wheel { get; set; }

    protected override void LateUpdate()
    {
        if (Wheel == null || !SceneObject.Exists(Wheel)) return;
        Wheel.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}

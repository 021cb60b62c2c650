/*
 * Turns the input axes into wheel angles and a forward push on the car's RigidBody at each physics
 * step; the car's builder has to fill Steered.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Sandbox;

/// <summary>Drives the sandbox car from the move axes: throttle is an acceleration along its heading.</summary>
internal sealed class SandboxCarDriver : Component
{
    private const float Acceleration = 6f;
    private const float MaxSteer = 28f;

    public List<Wheel> Steered { get; } = new();

    protected override void FixedUpdate()
    {
        var body = GetComponent<RigidBody>();
        if (body == null) return;
        var throttle = Host.Input.Axis(InputAxes.Vertical);
        var steer = Host.Input.Axis(InputAxes.Horizontal);
        foreach (var w in Steered) w.SteerAngle = steer * MaxSteer;
        // The first steered wheel stands for the whole car: while it is off the ground, throttle
        // has no effect.
        if (throttle != 0f && Steered.Count > 0 && Steered[0].IsGrounded)
            body.AddForce(Transform.Forward * throttle * Acceleration, ForceMode.Acceleration);
    }
}

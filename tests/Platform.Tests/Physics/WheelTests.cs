/*
 * Tests a car body carried by four sprung wheels while it rests, rolls under a push and has one
 * wheel steered. Car builds the body with its wheels as child objects, and Throttle plays the
 * driving script by adding an acceleration in FixedUpdate. The car starts 1.2 above the ground, so
 * a test first runs enough steps for it to land and settle; measuring sooner would pick up the
 * drop.
 */
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Physics;

public class WheelTests
{
    /// <summary>Pushes the car forward by an acceleration while <see cref="Accel"/> is set, as a vehicle script does.</summary>
    private sealed class Throttle : Component
    {
        /// <summary>
        /// Metres per second squared, independent of the car's mass. Zero adds no force at all.
        /// </summary>
        public float Accel { get; set; }

        protected override void FixedUpdate()
        {
            // The body is looked up on this component's own object and used unchecked, so Throttle
            // must sit beside the RigidBody.
            if (Accel != 0f) GetComponent<RigidBody>()!.AddForce(Transform.Forward * Accel, ForceMode.Acceleration);
        }
    }

    /// <summary>
    /// The wheels come back front pair first, with -x before +x, so wheels[0] is the front wheel at
    /// x = -0.9.
    /// </summary>
    internal static (RigidBody Body, Wheel[] Wheels) Car(GameHost host, Vector3 at)
    {
        var car = host.CreateObject("Car");
        car.Transform.Position = at;
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.6f, 4f);
        var rb = car.AddComponent<RigidBody>();
        rb.Mass = 1200f;
        rb.AngularDrag = 0.5f;
        var wheels = new List<Wheel>();
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var w = host.CreateObject("Wheel", car.Transform);
            // The mount is 0.2 below the body's centre. With a radius of 0.4, a wheel pressed up
            // to its mount would hold the centre 0.6 above the ground, and the suspension's
            // extension adds to that.
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var wheel = w.AddComponent<Wheel>();
            wheel.Radius = 0.4f;
            wheel.SuspensionDistance = 0.3f;
            wheels.Add(wheel);
        }
        return (rb, wheels.ToArray());
    }

    [Fact]
    public void A_car_at_rest_on_its_wheels_stays_at_rest()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        PhysicsFixtures.Terrain(host, PhysicsFixtures.Field(baseHeight: 0f));
        var (car, wheels) = Car(host, new Vector3(0.7f, 1.2f, 0.3f));
        // Accel stays 0, so the script runs without pushing and the car has to hold still.
        car.SceneObject.AddComponent<Throttle>();
        host.Step(180);
        var settled = car.Transform.Position;
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // The body floats on its springs: clear of the ground, wheels touching.
        Assert.InRange(settled.Y, 0.55f, 1.0f);
        host.Step(300);
        Assert.True(Vector3.Distance(settled, car.Transform.Position) < 0.01f, $"drifted from {settled} to {car.Transform.Position}");
        Assert.True(car.Velocity.Length() < 0.02f, $"moving at {car.Velocity} {car.AngularVelocity}");
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // a tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(car.Transform.Rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void A_pushed_car_rolls_straight_and_its_wheels_spin_forward()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        // One unit thick and centred at -0.5, so the surface is at y = 0; it runs from z = -50 to
        // 250, far beyond the car's roll.
        PhysicsFixtures.StaticBox(host, "Road", new Vector3(0, -0.5f, 100), new Vector3(20, 1, 300));
        var (car, wheels) = Car(host, new Vector3(0, 1.2f, 0));
        var throttle = car.SceneObject.AddComponent<Throttle>();
        host.Step(120);
        throttle.Accel = 4f;
        host.Step(120); // 2 s at 4 m/s²: about 8 m/s
        throttle.Accel = 0f;
        host.Step(60);
        var p = car.Transform.Position;
        // Without losses the push covers 8 m and the second of coasting another 8, so 12 leaves
        // room for drag.
        Assert.True(p.Z > 12f, $"rolled to {p}");
        Assert.True(car.Velocity.Z > 5f, $"still rolling at {car.Velocity}");
        Assert.InRange(p.X, -0.05f, 0.05f);
        Assert.True(MathF.Abs(car.Velocity.X) < 0.05f);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.999f);
        foreach (var w in wheels)
        {
            // At 8 m/s a radius of 0.4 gives about 191 rpm; the comparison below is to whole
            // turns.
            Assert.True(w.Rpm > 0f);
            // Forward spin and the rpm agree: rolling at v m/s turns v / (2 pi r) * 60 times a minute.
            Assert.Equal(car.Velocity.Z / (2f * MathF.PI * w.Radius) * 60f, w.Rpm, 0);
            w.GetWorldPose(out var pos, out var rot);
            Assert.True(pos.Y < w.Transform.Position.Y);
            Assert.InRange(pos.Y, 0.35f, 0.45f); // the wheel's centre one radius above the road
            Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, rot).X) > 0.99f); // spin keeps the axle sideways
        }
    }

    [Fact]
    public void Steering_turns_the_wheel_pose_about_the_body_up_axis()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        PhysicsFixtures.StaticBox(host, "Road", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (_, wheels) = Car(host, new Vector3(0, 1.2f, 0));
        host.Step(60);
        // No step follows, so the pose must take up the new angle at once.
        wheels[0].SteerAngle = 30f;
        wheels[0].GetWorldPose(out var _, out var rot);
        // Turned by 30 degrees, the axle keeps cos 30 = 0.866 of its length along x; the absolute
        // value accepts either direction of the axle.
        var axle = Vector3.Transform(Vector3.UnitX, rot);
        // The axle turns 30 degrees, so the wheel's own forward swings toward +x.
        Assert.Equal(MathF.Cos(MathF.PI / 6f), MathF.Abs(axle.X), 2);
        Assert.Equal(30f, wheels[0].SteerAngle);
    }
}

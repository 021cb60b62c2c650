/*
 * Drives rigid bodies in small headless scenes and checks where they end up, how fast they move
 * and what input the world takes. A test builds a host, makes it current, places boxes through
 * PhysicsFixtures, advances by a count of fixed 0.02 s steps and then reads the body or its
 * transform. State lives in that host alone and goes when it is disposed, so the tests can run in
 * any order. Expected heights are those of a box's centre, half a metre above whatever it rests
 * on.
 */
using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_box_falls_onto_a_static_floor_and_rests_on_it()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        PhysicsFixtures.StaticBox(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = PhysicsFixtures.DynamicBox(host, "Box", new Vector3(0, 3, 0), Vector3.One);
        // 150 steps are 3 s, while the 2.5 m drop takes about 0.7 s, so the rest of the time is
        // for settling; the speed check below relies on that.
        PhysicsFixtures.Steps(host, 150);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_fixed_box_resting_in_fixed_geometry_falls_onto_the_floor_once_it_gets_a_body()
    {
        // Pairs between two fixed bodies are never formed; the box must find the floor after it starts moving.
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        PhysicsFixtures.StaticBox(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The centre at 0.49 puts the underside 1 cm below the floor's top, so the two fixed boxes
        // overlap from the start.
        var crate = PhysicsFixtures.StaticBox(host, "Crate", new Vector3(0, 0.49f, 0), Vector3.One);
        PhysicsFixtures.Steps(host, 10);
        crate.SceneObject.AddComponent<RigidBody>();
        // Lifted clear after the body is added, so the landing depends on a floor contact formed
        // anew.
        crate.Transform.Position = new Vector3(0, 3, 0);
        PhysicsFixtures.Steps(host, 150);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void A_box_falls_onto_the_terrain_and_rests_on_it()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        PhysicsFixtures.Terrain(host, PhysicsFixtures.Field(baseHeight: 2f));
        // Terrain corners lie on even coordinates, so the footprint (x 0.8 to 1.8, z 0.2 to 1.2)
        // rests inside one cell, on its surface and not on a corner. Ground at 2 m gives a centre
        // of 2.5.
        var box = PhysicsFixtures.DynamicBox(host, "Box", new Vector3(1.3f, 6, 0.7f), Vector3.One);
        PhysicsFixtures.Steps(host, 200);
        Assert.InRange(box.Transform.Position.Y, 2.45f, 2.58f);
    }

    [Fact]
    public void Writing_the_transform_of_a_dynamic_body_teleports_it()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var box = PhysicsFixtures.DynamicBox(host, "Box", new Vector3(0, 10, 0), Vector3.One);
        // Without gravity the written position is the one thing that moves the box, so both the
        // body and the transform must read 50 afterwards.
        box.UseGravity = false;
        PhysicsFixtures.Steps(host, 2);
        box.Transform.Position = new Vector3(50, 10, 0);
        PhysicsFixtures.Steps(host, 2);
        Assert.Equal(50f, box.Position.X, 3);
        Assert.Equal(50f, box.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]        // 2 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Acceleration, 50f, 1f)]  // 50 m/s² over one 0.02 s step
    [InlineData(ForceMode.Force, 100f, 1f)]        // 100 N on 2 kg over 0.02 s
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float amount, float expectedSpeed)
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        // A mass of 2 tells the modes apart: Impulse and Force are divided by it (2 / 2 = 1, 100 *
        // 0.02 / 2 = 1), VelocityChange and Acceleration are not.
        var box = PhysicsFixtures.DynamicBox(host, "Box", new Vector3(0, 10, 0), Vector3.One, mass: 2f);
        box.UseGravity = false;
        box.Drag = 0f;
        PhysicsFixtures.Steps(host, 1);
        box.AddForce(new Vector3(amount, 0, 0), mode);
        // Exactly one step, because Force and Acceleration gain speed in proportion to the time
        // they act.
        PhysicsFixtures.Steps(host, 1);
        Assert.Equal(expectedSpeed, box.Velocity.X, 1);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_pushed_body_upright_and_kinematic_bodies_ignore_forces()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var frozen = PhysicsFixtures.DynamicBox(host, "Frozen", new Vector3(0, 10, 0), Vector3.One);
        frozen.UseGravity = false;
        frozen.Constraints = BodyConstraints.FreezeRotation;
        var kinematic = PhysicsFixtures.DynamicBox(host, "Kinematic", new Vector3(5, 10, 0), Vector3.One);
        kinematic.IsKinematic = true;
        PhysicsFixtures.Steps(host, 1);
        frozen.AddRelativeTorque(new Vector3(0, 100, 0), ForceMode.Impulse);
        // Pushing half a metre off centre would add spin as well as speed; the freeze must drop
        // the spin and keep the push along X.
        frozen.AddForceAtPosition(new Vector3(10, 0, 0), frozen.Position + new Vector3(0, 0, 0.5f), ForceMode.Impulse);
        // On a free 1 kg body this impulse would give 1000 m/s, or 200 m over the ten steps, so an
        // X still at 5 shows that it was ignored.
        kinematic.AddForce(new Vector3(1000, 0, 0), ForceMode.Impulse);
        PhysicsFixtures.Steps(host, 10);
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // a turn of about 1.6 degrees.
        Assert.True(Quaternion.Dot(frozen.Transform.Rotation, Quaternion.Identity) > 0.9999f);
        Assert.True(frozen.Velocity.X > 1f);
        Assert.Equal(5f, kinematic.Transform.Position.X, 4);
    }

    [Fact]
    public void Non_finite_input_is_refused_with_one_warning_and_never_enters_the_world()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var box = PhysicsFixtures.DynamicBox(host, "Box", new Vector3(0, 10, 0), Vector3.One);
        box.UseGravity = false;
        PhysicsFixtures.Steps(host, 1);
        // Counted from here so that warnings logged while the scene was set up do not matter.
        var before = host.Log.Warnings;
        for (var i = 0; i < 5; i++)
        {
            box.AddForce(new Vector3(float.NaN, 0, 0));
            box.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
        }
        box.Transform.Position = new Vector3(float.NaN, 0, 0);
        PhysicsFixtures.Steps(host, 3);
        // A second bad position, this time with a finite Y of 1 beside the NaN, must be refused as
        // a whole and add no further warning.
        box.Transform.Position = new Vector3(float.NaN, 1, 0);
        PhysicsFixtures.Steps(host, 3);
        Assert.True(JitterFinite(box.Position) && JitterFinite(box.Velocity));
        Assert.Equal(0f, box.Position.X);
        // One warning per kind of refused input (force, velocity, position), however often it came.
        Assert.Equal(3, host.Log.Warnings - before);
        Assert.False(host.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitY));
    }

    /// <summary>
    /// A single NaN or infinite component makes the whole vector fail.
    /// </summary>
    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

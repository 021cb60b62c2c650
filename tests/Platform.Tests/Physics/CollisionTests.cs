/*
 * Checks which contacts the physics world reports and which pairs it lets collide. Scenes come
 * from PhysicsFixtures, and a ContactLog added to an object before the steps run gathers the
 * reports sent to it, which the tests then count by event and object name. Near misses must leave
 * the log empty, and switching off a layer pair or a collider must let a resting box drop through
 * the floor.
 */
using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void A_landing_box_reports_enter_once_with_the_other_collider_its_root_and_the_impact_speed()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var floor = PhysicsFixtures.StaticBox(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Logs on both objects, because each side gets its own report, naming the other side and
        // with the relative velocity seen from its own end.
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var bomb = PhysicsFixtures.DynamicBox(host, "Bomb", new Vector3(0, 5.5f, 0), Vector3.One);
        var bombLog = bomb.SceneObject.AddComponent<ContactLog>();
        PhysicsFixtures.Steps(host, 150);
        // The fall takes about 1 s of the 3 s run, so a count of one also shows that lying on the
        // floor does not report entering again.
        Assert.Equal(1, bombLog.Count("CollisionEnter:Floor"));
        Assert.Equal(1, floorLog.Count("CollisionEnter:Bomb"));
        var hit = bombLog.Collisions[0];
        Assert.Same(floor.Transform, hit.Root);
        // The floor has a collider but no RigidBody, hence no body in the bomb's report; the
        // floor's report does carry the bomb.
        Assert.Null(hit.Body);
        // Falling 5 m: about sqrt(2 g h) = 9.9 m/s, downward relative to the floor.
        Assert.InRange(hit.RelativeSpeed, 9f, 10.5f);
        Assert.True(hit.RelativeVelocity.Y < 0f);
        Assert.True(hit.Normal.Y > 0.9f);
        Assert.Same(bomb, floorLog.Collisions[0].Body);
        // The sign is the receiver's velocity less the other's: -9.9 - 0 for the bomb, 0 - (-9.9)
        // for the floor.
        Assert.InRange(floorLog.Collisions[0].RelativeVelocity.Y, 9f, 10.5f);
    }

    [Fact]
    public void A_body_that_closes_in_and_turns_back_before_touching_reports_nothing()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        PhysicsFixtures.StaticBox(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The underside starts 10 cm above the floor, near enough for the next step to close most
        // of the gap.
        var box = PhysicsFixtures.DynamicBox(host, "Box", new Vector3(0, 0.6f, 0), Vector3.One);
        box.UseGravity = false;
        var log = box.SceneObject.AddComponent<ContactLog>();
        PhysicsFixtures.Steps(host, 1);
        box.Velocity = new Vector3(0, -4f, 0); // 8 cm in one step, stopping 2 cm short
        PhysicsFixtures.Steps(host, 1);
        // 0.6 - 4 * 0.02 = 0.52, which proves that the box did come close before it turned back.
        Assert.InRange(box.Position.Y, 0.51f, 0.53f);
        box.Velocity = new Vector3(0, 4f, 0);
        PhysicsFixtures.Steps(host, 20);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_body_passing_close_by_without_touching_reports_nothing()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        PhysicsFixtures.StaticBox(host, "Ledge", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        // The underside passes at 0.56 over a ledge top at 0.5, a gap of 6 cm.
        var ball = PhysicsFixtures.DynamicBox(host, "Ball", new Vector3(-6, 1.06f, 0), Vector3.One);
        ball.UseGravity = false;
        var log = ball.SceneObject.AddComponent<ContactLog>();
        PhysicsFixtures.Steps(host, 1);
        ball.Velocity = new Vector3(10, 0, 0);
        PhysicsFixtures.Steps(host, 100);
        Assert.Empty(log.Events);
        // Two seconds at 10 m/s lead from -6 towards 14, so this confirms that it crossed the
        // whole ledge, which ends at x = 2.
        Assert.True(ball.Position.X > 10f);
    }

    [Fact]
    public void The_layer_matrix_can_be_switched_at_run_time()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        PhysicsFixtures.StaticBox(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), TestLayers.SoftGround);
        var resting = PhysicsFixtures.DynamicBox(host, "Resting", new Vector3(0, 0.5f, 0), Vector3.One);
        resting.SceneObject.Layer = TestLayers.MarklessGround;
        PhysicsFixtures.Steps(host, 20);
        Assert.InRange(resting.Position.Y, 0.45f, 0.56f);
        host.Physics.SetLayersCollide(TestLayers.SoftGround, TestLayers.MarklessGround, false);
        // Asked with the layers in the opposite order from the call that set them: the matrix is
        // symmetric.
        Assert.False(host.Physics.LayersCollide(TestLayers.MarklessGround, TestLayers.SoftGround));
        // 0.6 s of free fall is about 1.8 m, from 0.5 to roughly -1.3. A box already at rest must
        // start falling too, not just new contacts.
        PhysicsFixtures.Steps(host, 30);
        Assert.True(resting.Position.Y < -1f, "falls through once the layers stop colliding");
        host.Physics.SetLayersCollide(TestLayers.SoftGround, TestLayers.MarklessGround, true);
        // A fresh box, since the first is already below the floor, set 3 m aside and dropped from
        // above to land on it.
        var second = PhysicsFixtures.DynamicBox(host, "Second", new Vector3(3, 2f, 0), Vector3.One);
        second.SceneObject.Layer = TestLayers.MarklessGround;
        PhysicsFixtures.Steps(host, 80);
        Assert.InRange(second.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void A_disabled_collider_stops_colliding_and_its_contacts_go_silently()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var floor = PhysicsFixtures.StaticBox(host, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = PhysicsFixtures.DynamicBox(host, "Box", new Vector3(0, 0.5f, 0), Vector3.One);
        var log = box.SceneObject.AddComponent<ContactLog>();
        PhysicsFixtures.Steps(host, 10);
        Assert.Equal(1, log.Count("CollisionEnter:Floor"));
        floor.Enabled = false;
        // 0.4 s of fall is about 0.8 m, taking the centre from 0.5 to below zero. Disabling the
        // floor ends the contact without an exit report.
        PhysicsFixtures.Steps(host, 20);
        Assert.True(box.Position.Y < 0f);
        Assert.Equal(0, log.Count("CollisionExit:Floor"));
    }
}

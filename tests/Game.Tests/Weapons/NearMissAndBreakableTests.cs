/*
 * Checks two effects of the world: RandomFakeImpact, which puts a bullet mark on the ground below
 * one of its points, and collidePhysics, which makes a prop give way when something strikes it.
 * The scenes are built by hand on a headless host, with Slab supplying both ground and props. A
 * host must be current while a test works with it. Knock hands its host back still open, so its
 * caller makes it current again and disposes of it.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Graphics.World;
using Islefall.Game.Pools;
using Islefall.Game.Weapons;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Weapons;

public class NearMissAndBreakableTests
{
    /// <summary>
    /// The position is the centre of the box, so its top face lies half the height above it.
    /// </summary>
    private static SceneObject Slab(GameHost host, Vector3 at, int layer, Vector3 size)
    {
        var o = host.CreateObject("Slab");
        o.Layer = layer;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    [Theory]
    [InlineData(GameLayers.Walkable, true)]
    [InlineData(Layers.Default, false)]      // only walkable ground takes marks
    [InlineData(GameLayers.SoftGround, false)]
    public void A_near_miss_marks_the_walkable_ground_under_a_point_around_the_player(int groundLayer, bool marked)
    {
        // The seed is fixed so that the random choice of points is the same on each run.
        using var host = HeadlessBackend.CreateHost(seed: 3);
        using var _ = host.MakeCurrent();
        var pool = host.CreateObject("Pool").AddComponent<PoolController>();
        pool.bulletMarkObj = new Template("Hole", o => o.AddComponent<AutoRecycleEffect>().effectType = PoolController.BulletMarkType);
        // A tilted slab, so the mark must follow the ground's normal.
        var ground = Slab(host, new Vector3(0, -0.5f, 0), groundLayer, new Vector3(40, 1, 40));
        ground.Transform.Rotation = MathEx.Euler(0f, 0f, 10f);
        var player = host.CreateObject("Player");
        var fake = player.AddComponent<RandomFakeImpact>();
        foreach (var x in new[] { -2f, 2f })
        {
            var p = host.CreateObject("Point", player.Transform);
            // The slab tilts about z, so its height changes with x only. A mark dropped straight
            // down keeps the x of -2 or 2 and the z of 1.
            p.Transform.LocalPosition = new Vector3(x, 3f, 1f);
            fake.Pos.Add(p.Transform);
        }
        host.Step(2);
        var seen = new HashSet<float>();
        // Twelve calls for two points leave ample chance for both to be chosen, which the set of
        // rounded x values confirms at the end.
        for (var i = 0; i < 12; i++)
        {
            fake.GetFakePos();
            // On ground that takes no marks the loop only makes the calls; the null check after it
            // covers all twelve.
            if (!marked) continue;
            var mark = fake.bulletMark!;
            Assert.True(mark.ActiveSelf);
            Assert.Equal(1f, mark.Transform.Position.Z, 2);
            seen.Add(MathF.Round(mark.Transform.Position.X));
            var normal = Vector3.Transform(Vector3.UnitY, ground.Transform.Rotation);
            Assert.True(Vector3.Dot(mark.Transform.Forward, normal) > 0.99f);
        }
        if (marked) Assert.Equal(new HashSet<float> { -2f, 2f }, seen);
        else Assert.Null(fake.bulletMark);
    }

    [Fact]
    public void A_near_miss_without_points_or_pool_does_nothing()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        var fake = host.CreateObject("Player").AddComponent<RandomFakeImpact>();
        fake.GetFakePos();
        var p = host.CreateObject("Point", fake.Transform);
        fake.Pos.Add(p.Transform);
        // With a point and walkable ground beneath it in place, the missing pool is the only thing
        // left to prevent a mark.
        Slab(host, new Vector3(0, -3f, 0), GameLayers.Walkable, new Vector3(10, 1, 10));
        host.Step(2);
        fake.GetFakePos();
        Assert.Null(fake.bulletMark);
    }

    /// <summary>A free body (no gravity) slides into the prop at <paramref name="speed"/>.</summary>
    private static (GameHost Host, collidePhysics Prop, SceneObject Ball) Knock(float speed, bool hedge, out Template? broken)
    {
        var host = HeadlessBackend.CreateHost();
        // Current only until this method returns, which is why the test calls MakeCurrent again.
        using var _ = host.MakeCurrent();
        var prop = Slab(host, new Vector3(0, 1f, 0), Layers.Default, new Vector3(1, 2, 1));
        var c = prop.AddComponent<collidePhysics>();
        broken = null;
        if (hedge)
        {
            c.thisIsHedgeHigh = true;
            broken = c.HedgeHighpBrokPref = new Template("Broken", o => o.Name = "Broken");
        }
        var ball = host.CreateObject("Ball");
        // The ball's edge starts at x -1.1 and the prop's face is at -0.5, a gap of 0.6. They
        // touch when the ball's centre reaches -0.9.
        ball.Transform.Position = new Vector3(-1.5f, 1f, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = ball.AddComponent<RigidBody>();
        body.UseGravity = false;
        // Without drag the ball arrives at the speed it was given; 0.9 and 1.1 lie so near the
        // limit of 1 that any loss could change the result.
        body.Drag = 0f;
        host.Step(1);
        body.Velocity = new Vector3(speed, 0, 0);
        return (host, c, ball);
    }

    [Theory]
    [InlineData(0.9f, false, false)]
    [InlineData(1.1f, false, true)]
    [InlineData(0.9f, true, false)]
    [InlineData(1.1f, true, true)]
    public void A_prop_gives_way_once_to_a_knock_faster_than_one_unit_a_second(float speed, bool hedge, bool breaks)
    {
        var (host, prop, ball) = Knock(speed, hedge, out _);
        using (host)
        using (host.MakeCurrent())
        {
            var o = prop.SceneObject;
            // At 60 steps a second the slower ball crosses the gap in about 40 steps, so 150 are
            // plenty.
            host.Step(150);
            Assert.True(ball.Transform.Position.X > -1.2f, "the ball never reached the prop");
            // A hedge is destroyed and replaced by its broken copy, while a plain prop stays and
            // sets collided, so either sign counts as giving way.
            Assert.Equal(breaks, prop.collided || o.IsDestroyed);
            if (hedge)
            {
                Assert.Equal(breaks, o.IsDestroyed);
                Assert.Equal(breaks ? 1 : 0, host.FindObjects(x => x.Name == "Broken").Count);
            }
            else
            {
                // A plain prop gives way by gaining a rigid body, which it did not have when it
                // was built.
                Assert.Equal(breaks, o.GetComponent<RigidBody>() != null);
                // Later knocks add nothing.
                host.Step(60);
                Assert.Equal(breaks ? 1 : 0, o.GetComponents<RigidBody>().Count());
            }
        }
    }
}

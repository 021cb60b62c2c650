/*
 * Tests when a projectile gets its trail and when its range ends its flight. Projectile builds the
 * object, and SetOriPoint then gives it the start point, the range and whether particles are off.
 */
using System.Numerics;
using Islefall.Game.Weapons;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Weapons;

public class ProjectileTests
{
    private static ProjectileScript Projectile(GameHost host, Vector3 velocity)
    {
        var o = host.CreateObject("Projectile");
        var body = o.AddComponent<RigidBody>();
        // Without gravity the path is a straight line, so distance is simply speed times time.
        body.UseGravity = false;
        body.Velocity = velocity;
        var p = o.AddComponent<ProjectileScript>();
        // The template adds nothing, as the tests look only at whether a trail object exists and
        // at its parent.
        p.projectileParticle = new Template("Trail", _ => { });
        return p;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_projectile_carries_a_trail_unless_seen_through_a_scope(bool scoped, bool trail)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var p = Projectile(host, Vector3.Zero);
        p.SetOriPoint(Vector3.Zero, 1000f, scoped);
        Assert.Equal(trail, p.projectileParticleCreate != null);
        if (trail) Assert.Same(p.Transform, p.projectileParticleCreate!.Transform.Parent);
    }

    [Fact]
    public void A_projectile_is_gone_once_past_its_range()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var p = Projectile(host, new Vector3(0f, 0f, 100f));
        p.SetOriPoint(Vector3.Zero, 50f, particlesOff: true);
        // At 100 units a second, 20 frames cover about 33 of the 50 units. The limit falls near
        // frame 30, and the bound of 70 below allows about 12 frames more.
        host.Step(20);
        Assert.False(p.SceneObject.IsDestroyed);
        Assert.True(host.RunUntil(() => p.SceneObject.IsDestroyed, 30));
        Assert.True(p.Transform.Position.Z is > 50f and < 70f, $"{p.Transform.Position}");
    }
}

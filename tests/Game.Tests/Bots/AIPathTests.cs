/*
 * Pins down how AIPath picks points for bots and how EnemyBehaviorState turns weapon models, poses
 * and deaths into animator parameters. The path tests share Build, whose grid makes a returned
 * position readable: z / 1000 is the zone and x / 100 the index within it. The animator tests
 * share PoseAnimator, whose controller declares just the parameters they read back. Each test
 * builds and disposes its own game, so no state passes from one to the next.
 */
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Match;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Bots;

public class AIPathTests
{
    /// <summary>A registry of zones 0..3 (zone number = index), each with points spread along x, and a safe area.</summary>
    private static (TestGame Game, AIPath Registry) Build()
    {
        var game = new TestGame();
        var host = game.Host;
        var root = host.CreateObject("AIPath");
        for (var z = 0; z < 4; z++)
        {
            var zone = new SceneObject("Zone" + z, root.Transform);
            for (var i = 0; i < 10; i++) new SceneObject("P" + i, zone.Transform).Transform.Position = new Vector3(100f * i, 0f, 1000f * z);
            zone.AddComponent<Paths>().triggerID = z;
        }
        var registry = root.AddComponent<AIPath>();
        // The centre stays at the origin and the edge lies 250 m along x, so the radius of 250
        // falls between the points at 200 and 300 and no point sits on the border.
        var safe = host.CreateObject("SafeArea").AddComponent<SafeArea>();
        safe.centerPoint = new SceneObject("c", safe.Transform).Transform;
        safe.edgePoint = new SceneObject("e", safe.Transform).Transform;
        safe.edgePoint.Position = new Vector3(250f, 0f, 0f);
        host.Step();
        return (game, registry);
    }

    [Fact]
    public void Zone_zero_draws_only_points_inside_the_safe_area_and_an_empty_attacker_list_gives_a_random_point()
    {
        var (game, r) = Build();
        // Build returns a tuple, which cannot be disposed itself, so the game is taken under using
        // here to end with the test.
        using var _ = game;
        Assert.Equal(40, r.paths.Count);
        var drawn = new HashSet<Transform>();
        for (var i = 0; i < 200; i++)
        {
            var p = r.GetRandomPathInCurZone(0)!;
            Assert.True(p.Position.Length() < 250f, $"{p.Position} is outside the safe area");
            drawn.Add(p);
            // With nobody to hide from, the zone argument decides: zone 2 lies at z = 2000,
            // although p belongs to zone 0.
            var escape = r.GetEscapePath(Array.Empty<Transform>(), p, 2)!;
            Assert.Equal(2000f, escape.Position.Z);
        }
        // Points at 0, 100 and 200 m are inside.
        Assert.Equal(3, drawn.Count);
    }

    [Fact]
    public void With_no_point_inside_the_safe_area_the_nearest_is_given_instead_of_drawing_forever()
    {
        var (game, r) = Build();
        using var _ = game;
        // Centre and edge are children and move along, so the radius stays 250 while zone 0 has no
        // point left inside. The one nearest to x = -5000 is P0, at the origin.
        game.Host.Instances.Get<SafeArea>()!.Transform.Position = new Vector3(-5000f, 0f, 0f);
        Assert.Equal(Vector3.Zero, r.GetRandomPathInCurZone(0)!.Position);
    }

    [Fact]
    public void An_escape_point_is_the_first_hidden_from_an_attacker()
    {
        var (game, r) = Build();
        using var _ = game;
        var attacker = new SceneObject("Attacker");
        attacker.Transform.Position = new Vector3(450f, 0f, 1100f);
        var wall = new SceneObject("Wall");
        // A long wall at x = 650 hides every point beyond it; the first of those in list order is at 700.
        wall.Transform.Position = new Vector3(650f, 0f, 1050f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 400f);
        game.Host.Step();
        // Points 0 to 6 stand on the attacker's side of the wall. The line from (450, 1100) to
        // (700, 1000) crosses x = 650 at z = 1020, within the wall's span of 850 to 1250, so index
        // 7 is hidden.
        Assert.Equal(new Vector3(700f, 0f, 1000f), r.GetEscapePath(new[] { attacker.Transform }, attacker.Transform, 1)!.Position);
    }

    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 0, true)]
    [InlineData(2, 2, false)]
    public void Zones_two_and_up_are_linked_with_each_other(int island, int targetZone, bool offLink)
    {
        var (game, r) = Build();
        using var _ = game;
        Assert.Equal(offLink, r.IsPathsOffLink(island, r.zonePaths[targetZone].m_Paths[4].Transform));
        // The position is about 4 m off the point, so the zone lookup cannot depend on an exact
        // match.
        Assert.Equal(targetZone, r.GetZoneID(r.zonePaths[targetZone].m_Paths[4].Transform.Position + new Vector3(3f, 0f, 3f)));
    }
}

public class EnemyBehaviorStateTests
{
    /// <summary>
    /// WeaponType starts at -1, which no row passes as a model, so the row for model 2 can show
    /// that its pose leaves the parameter alone.
    /// </summary>
    private static Animator PoseAnimator(SceneObject o)
    {
        var c = new AnimatorController("Pose").AddInt(BotNames.WeaponType, -1)
            .AddInt(EnemyBehaviorState.DeathTypeInt).AddBool(EnemyBehaviorState.DeathB)
            .AddBool(EnemyBehaviorState.ShootB).AddBool(EnemyBehaviorState.ReloadB).AddBool(EnemyBehaviorState.FullAutoB);
        c.AddLayer("Base").AddState("Idle", null);
        c.Compile();
        var animator = o.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    [Theory]
    // model, pose → WeaponType, Shoot_b, Reload_b, FullAuto_b (null: left alone)
    [InlineData(3, 4, 3, true, false, null)]
    [InlineData(3, 6, 3, false, true, null)]
    [InlineData(5, 23, 5, true, false, true)]
    [InlineData(4, 9, 4, true, true, false)]
    [InlineData(1, 15, 1, false, null, false)]
    [InlineData(2, 4, -1, null, null, null)]
    [InlineData(7, 99, 7, null, null, null)]
    public void Weapon_poses_set_the_animator_parameters_of_their_model(int model, int pose, int weaponType, bool? shoot, bool? reload, bool? fullAuto)
    {
        using var game = new TestGame();
        var o = game.Host.CreateObject("Bot");
        var animator = PoseAnimator(o);
        var pose2 = o.AddComponent<EnemyBehaviorState>();
        // Start from the opposite of every expectation so an untouched parameter shows.
        animator.SetBool(EnemyBehaviorState.ShootB, !(shoot ?? false));
        animator.SetBool(EnemyBehaviorState.ReloadB, !(reload ?? false));
        animator.SetBool(EnemyBehaviorState.FullAutoB, !(fullAuto ?? false));
        pose2.SetGunAnimation(model, pose);
        Assert.Equal(weaponType, animator.GetInteger(BotNames.WeaponType));
        // The XOR gives the expected value for all three cases. True: preset false, flipped to
        // true. False: preset true, flipped to false. Null: preset true and not flipped, so the
        // preset has to survive the call.
        Assert.Equal(!(shoot ?? false) ^ shoot.HasValue, animator.GetBool(EnemyBehaviorState.ShootB));
        Assert.Equal(!(reload ?? false) ^ reload.HasValue, animator.GetBool(EnemyBehaviorState.ReloadB));
        Assert.Equal(!(fullAuto ?? false) ^ fullAuto.HasValue, animator.GetBool(EnemyBehaviorState.FullAutoB));
    }

    [Theory]
    [InlineData(-2, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(9, 2)]
    public void Death_types_fold_into_one_and_two(int index, int type)
    {
        using var game = new TestGame();
        var o = game.Host.CreateObject("Bot");
        var animator = PoseAnimator(o);
        var pose = o.AddComponent<EnemyBehaviorState>();
        // An index of 0 or less gives type 1 and one of 2 or more gives type 2, so values outside
        // the range, such as -2 and 9, still select a usable type.
        pose.SetDeath(true, index);
        Assert.Equal(type, animator.GetInteger(EnemyBehaviorState.DeathTypeInt));
        Assert.True(animator.GetBool(EnemyBehaviorState.DeathB));
    }
}
